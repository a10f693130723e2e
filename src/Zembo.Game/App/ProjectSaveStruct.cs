namespace Zembo.Game.App;

/// <summary>The settings as a plain record, for keeping them outside the asset (tools, backups).</summary>
public sealed class ProjectSaveStruct
{
    public Setting Setting = new();
    public VodIvuvAbout VodIvuvAbout = new();
}
