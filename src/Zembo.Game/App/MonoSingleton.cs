using Zembo.Engine.Core;

namespace Zembo.Game.App;

/// <summary>
/// Base of the game's scene services. <see cref="Instance"/> finds the live one or makes a scene
/// object named after the type to carry it; a second copy arriving with a scene removes itself at
/// creation and the first keeps serving. Main thread only.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    protected static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                _instance = null;
                var o = new SceneObject(typeof(T).Name);
                // Awake of the new component registers it as the instance.
                o.AddComponent<T>();
            }
            return _instance!;
        }
    }

    /// <summary>The live instance without creating one.</summary>
    public static T? Current => _instance is { IsDestroyed: false } ? _instance : null;

    protected override void Awake()
    {
        if (_instance == null || _instance.IsDestroyed)
        {
            _instance = (T)this;
            SceneObject.KeepAcrossScenes = true;
            SceneObject.Name = GetType().Name;
        }
        else
        {
            DestroyImmediate(this);
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>True when this component is the registered instance (false for a removed duplicate).</summary>
    protected bool IsTheInstance => _instance == this;

    /// <summary>Forgets the instance (tests start each case from a fresh world).</summary>
    internal static void ResetForTests() => _instance = null;
}
