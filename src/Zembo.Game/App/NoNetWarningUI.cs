using Zembo.Engine.UI;

namespace Zembo.Game.App;

/// <summary>
/// The no-network warning. Its own canvas overrides sorting, so the template's sort order keeps it
/// above panels that were loaded after it.
/// </summary>
public sealed class NoNetWarningUI : Zembo.Engine.Core.Component, UIInterface
{
    public const string Path = "UtilityUI/NoNetWarningUI";

    protected override void Start()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.OverrideSorting = true;
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void Close() => Destroy(SceneObject);
}
