using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;

namespace Zembo.Game.App;

/// <summary>
/// The one UI root: its scene object carries the app's canvas and every panel is one of its direct
/// children, drawn in child order. Unlike other scene services the newest root wins, so loading the
/// first scene again replaces every panel of the old one.
/// </summary>
public sealed class UIRoot : MonoSingleton<UIRoot>
{
    public const string LoadingUIPath = "UtilityUI/LoadingUI";

    /// <summary>The object of the UI camera, set in the scene; the game itself never reads it.</summary>
    public SceneObject? UICamera;

    /// <summary>The picture shown while the app starts; start-up hides it.</summary>
    public Image? Splash;

    protected override void Awake()
    {
        var old = _instance;
        if (old != null && old != this && !old.IsDestroyed) DestroyImmediate(old.SceneObject);
        _instance = this;
        SceneObject.KeepAcrossScenes = true;
        SceneObject.Name = "UIRoot";
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A root without its component is no root: its panels go with it.
        if (!SceneObject.IsDestroying) Destroy(SceneObject);
    }

    /// <summary>The first loaded panel of type <typeparamref name="T"/> among the root's direct children, hidden ones included.</summary>
    public T? FindUI<T>() where T : class
    {
        for (var i = 0; i < SceneObject.ChildCount; i++)
        {
            if (SceneObject.GetChild(i).GetComponent<T>() is { } panel) return panel;
        }
        return null;
    }

    /// <summary>
    /// Makes a new panel from the template at <paramref name="path"/> as the root's last child. None when
    /// there is no such template (nothing is made) or the panel lacks a <typeparamref name="T"/> (it stays).
    /// </summary>
    public T? LoadUI<T>(string path) where T : class
    {
        var template = World.Resources.Load<Template>(path);
        if (template == null) return null;
        return template.Instantiate(SceneObject).GetComponent<T>();
    }

    public void ShowLoadingUI()
    {
        var loading = FindUI<LoadingUI>() ?? LoadUI<LoadingUI>(LoadingUIPath)
            ?? throw new InvalidOperationException($"no loading panel template at '{LoadingUIPath}'");
        loading.Show();
    }

    public void HideLoadingUI() => FindUI<LoadingUI>()?.Close();
}
