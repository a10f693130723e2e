using Zembo.Engine.Platform;

namespace Zembo.Engine.Core;

public sealed partial class World
{
    private string? _pendingScene;

    /// <summary>Name of the scene loaded last.</summary>
    public string? SceneName { get; private set; }

    /// <summary>
    /// Builds a scene by name into the world (for example from a scene file); set by whoever
    /// knows where scenes live. The builder creates the scene's root objects.
    /// </summary>
    public Action<World, string>? SceneBuilder { get; set; }

    /// <summary>Loads a scene at the end of this frame: every root object not kept across scenes is destroyed, then the new scene is built.</summary>
    public void LoadScene(string name) => _pendingScene = name;

    /// <summary>Loads a scene now (used by hosts to build the first scene before the first frame).</summary>
    public void LoadSceneNow(string name)
    {
        var previous = _current;
        Current = this;
        try
        {
            foreach (var root in _roots.ToArray())
                if (!root.KeepAcrossScenes) DestroyImmediate(root);
            FlushDestroyed();
            SceneName = name;
            if (SceneBuilder == null) throw new InvalidOperationException($"no scene builder is set, cannot load scene '{name}'");
            SceneBuilder(this, name);
        }
        finally
        {
            if (previous != null) _current = previous;
        }
    }

    private void RunPendingSceneLoad()
    {
        if (_pendingScene == null) return;
        var name = _pendingScene;
        _pendingScene = null;
        try { LoadSceneNow(name); }
        catch (Exception e) { Log.Error($"scene '{name}' failed to load: {e}"); }
    }
}
