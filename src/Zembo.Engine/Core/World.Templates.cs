namespace Zembo.Engine.Core;

public sealed partial class World
{
    /// <summary>A root for a copy under construction: not in the scene and inactive until <see cref="Commit"/>.</summary>
    internal SceneObject CreateSuspended(string name) => new(this, name, suspended: true);

    /// <summary>Places a finished copy under its parent; creation and enable steps run now, top down.</summary>
    internal void Commit(SceneObject root, SceneObject? parent) => root.Resume(parent);
}
