using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Engine.Tests.UI;

/// <summary>Small builders for UI trees in canvas units.</summary>
internal static class UiFixture
{
    public static SceneObject Canvas(string name, int sortingOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return o;
    }

    /// <summary>An object centred at <paramref name="pos"/> in its parent, with an image of the given size.</summary>
    public static Image Panel(SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.AnchoredPosition = pos;
        o.Transform.SizeDelta = size;
        return o.AddComponent<Image>();
    }

    public static Button ButtonAt(SceneObject parent, string name, Vector2 pos, Vector2 size, Action? onClick = null)
    {
        var image = Panel(parent, name, pos, size);
        var b = image.SceneObject.AddComponent<Button>();
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    public static string[] Names(UiDrawList list)
    {
        var names = new string[list.Count];
        for (var i = 0; i < list.Count; i++) names[i] = list[i].Object.Name;
        return names;
    }
}
