using Zembo.Engine.Core;

namespace Zembo.Engine.Resources;

/// <summary>A scene as data: its root objects, built in order when the scene loads.</summary>
public sealed class SceneAsset(string name, IReadOnlyList<Template> roots)
{
    public string Name { get; } = name;
    public IReadOnlyList<Template> Roots { get; } = roots;

    public void Build(World world)
    {
        foreach (var root in Roots) root.Instantiate(null, world);
    }

    /// <summary>A scene builder that finds scenes under "Scenes/NAME" in the world's resources.</summary>
    public static void BuildFromResources(World world, string name)
    {
        var scene = world.Resources.Load<SceneAsset>("Scenes/" + name)
            ?? throw new ResourceLoadException($"scene '{name}' not found (looked for Scenes/{name})");
        scene.Build(world);
    }
}
