using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Engine.UI;

public sealed partial class EventSystem
{
    private ScrollRect? _scroll;
    private Vector2 _scrollStart;
    private bool _dragging;

    /// <summary>True while a press is dragging a scroll view's content.</summary>
    public bool IsDragging => _dragging;

    private void BeginScrollPress(SceneObject? hit)
    {
        _scroll = NearestScrollRect(hit);
        _scrollStart = _scroll?.Content?.AnchoredPosition ?? Vector2.Zero;
        _dragging = false;
    }

    /// <summary>Follows the held pointer with the pressed scroll view's content; true while dragging.</summary>
    private bool DragScroll(Vector2 p)
    {
        if (_scroll is not { Content: not null } scroll || !scroll.IsActiveAndEnabled) return false;
        if (!_dragging)
        {
            var travel = p - _pressPosition;
            var along = new Vector2(scroll.Horizontal ? travel.X : 0, scroll.Vertical ? travel.Y : 0);
            if (along.Length() < DragThreshold) return false;
            _dragging = true;
        }
        scroll.MoveContentTo(_scrollStart + scroll.DragOffset(_pressPosition, p));
        return true;
    }

    private void EndScrollPress()
    {
        _scroll = null;
        _dragging = false;
    }

    private void Wheel(Vector2 p, float notches)
    {
        var scroll = NearestScrollRect(HitAt(p, out _));
        if (scroll == null) return;
        // A positive notch shows what lies above (or to the left), so the content moves the other way.
        var distance = notches * scroll.ScrollSensitivity;
        scroll.ScrollBy(scroll.Vertical ? new Vector2(0, -distance) : new Vector2(distance, 0));
    }

    private static ScrollRect? NearestScrollRect(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
            if (o.GetComponent<ScrollRect>() is { Content: not null } s && s.IsActiveAndEnabled) return s;
        return null;
    }
}
