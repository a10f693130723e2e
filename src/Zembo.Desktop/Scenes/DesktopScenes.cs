using Zembo.Engine.Core;

namespace Zembo.Desktop.Scenes;

/// <summary>Scenes the desktop program builds itself (debug screens); every other name goes to the game's scene files.</summary>
public static class DesktopScenes
{
    public static void Install(World world)
    {
        var fromFiles = world.SceneBuilder;
        world.SceneBuilder = (w, name) =>
        {
            if (name == RenderCheckScene.Name) RenderCheckScene.Build(w);
            else if (name == AtlasCheckScene.Name) AtlasCheckScene.Build(w);
            else if (fromFiles != null) fromFiles(w, name);
            else throw new InvalidOperationException($"no scene builder knows scene '{name}'");
        };
    }
}
