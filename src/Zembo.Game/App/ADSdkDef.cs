namespace Zembo.Game.App;

/// <summary>The ad SDK of the build; the name of <see cref="MAX"/> is what ad events report as the SDK.</summary>
public enum ADSdkDef
{
    None = 0,
    MAX = 1,
}
