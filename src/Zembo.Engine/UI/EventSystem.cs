using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;

namespace Zembo.Engine.UI;

/// <summary>
/// Turns each frame's input into UI events, at the start of the frame: a press goes to the top-most
/// raycast target under the pointer and bubbles up to the nearest object that handles it; a click
/// (button, toggle, drop-down, <see cref="IPointerClickHandler"/>) fires on release over the same
/// object, unless the press turned into a scroll drag. Keys go to the focused input field, or Esc to
/// the top-most <see cref="IBackHandler"/>. Input is not consumed: game code still reads it.
/// </summary>
public sealed partial class EventSystem
{
    /// <summary>Canvas units the pointer must travel before a press inside a scroll view becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly World _world;
    private bool _listFresh;
    private SceneObject? _clickTarget;
    private SceneObject? _upTarget;
    private Button? _pressedButton;
    private bool _eligibleForClick;
    private Vector2 _pressPosition;

    public EventSystem(World world)
    {
        _world = world;
        DrawList = new UiDrawList(world);
    }

    /// <summary>The list raycasts are made against; rebuilt only in frames that need a raycast.</summary>
    public UiDrawList DrawList { get; }

    /// <summary>Set false to stop all UI events (input is then left to game code alone).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The object a press is held on that will be clicked if released over it.</summary>
    public SceneObject? PressedObject => _clickTarget;

    /// <summary>
    /// The top-most raycast target the latest press went down on, or null for a press on no UI: game code
    /// that reads the pointer itself (drawing on a playfield) leaves a press on a button or panel alone.
    /// </summary>
    public SceneObject? PressHit { get; private set; }

    internal void Process()
    {
        var input = _world.Input;
        if (input.PointerDown) PressHit = null;
        if (!Enabled) return;
        _listFresh = false;
        if (input.PointerDown) Press(input.PointerPosition);
        else if (input.PointerHeld) Hold(input.PointerPosition);
        if (input.PointerUp) Release(input.PointerPosition);
        if (input.Scroll != 0) Wheel(input.PointerPosition, input.Scroll);
        if (input.HasTypedText || input.KeysPressed.Count > 0) Keys(input);
    }

    /// <summary>Lays out and lists the UI as it stands, once per frame at most.</summary>
    private void Refresh()
    {
        if (_listFresh) return;
        _world.UiLayout.Run();
        DrawList.Build();
        _listFresh = true;
    }

    private SceneObject? HitAt(Vector2 point, out bool interactable)
    {
        Refresh();
        var i = DrawList.RaycastIndex(point);
        interactable = i >= 0 && DrawList.IsInteractable(i);
        return i < 0 ? null : DrawList[i].Object;
    }

    private void Press(Vector2 p)
    {
        ReleasePress();
        var hit = HitAt(p, out var interactable);
        PressHit = hit;
        _pressPosition = p;
        _eligibleForClick = true;
        var e = new PointerEvent(p, p, hit);

        if (Nearest<IPointerDownHandler>(hit) is { } down) Tell(down, PointerCall.Down, e);
        _upTarget = Nearest<IPointerUpHandler>(hit);
        _clickTarget = interactable ? NearestClickable(hit) : null;
        // A button still arming takes no press: the tap was meant for what stood there a moment ago.
        if (_clickTarget?.GetComponent<Button>() is { IsArmed: false }) _clickTarget = null;

        if (_clickTarget?.GetComponent<Button>() is { Interactable: true } button)
        {
            button.IsPressed = true;
            _pressedButton = button;
        }
        var field = _clickTarget?.GetComponent<InputField>();
        SetFocus(field is { Interactable: true } ? field : null);
        BeginScrollPress(hit);
    }

    private void Hold(Vector2 p)
    {
        if (!DragScroll(p)) return;
        // A press that became a scroll drag no longer clicks what it started on.
        _eligibleForClick = false;
        if (_pressedButton != null) _pressedButton.IsPressed = false;
    }

    private void Release(Vector2 p)
    {
        var e = new PointerEvent(p, _pressPosition, _upTarget);
        if (_upTarget is { IsDestroying: false }) Tell(_upTarget, PointerCall.Up, e);
        var target = _clickTarget;
        var eligible = _eligibleForClick;
        ReleasePress();
        if (target == null || !eligible) return;
        var hit = HitAt(p, out var interactable);
        if (interactable && ReferenceEquals(NearestClickable(hit), target)) Click(target, e with { Target = target });
    }

    private void ReleasePress()
    {
        if (_pressedButton != null) _pressedButton.IsPressed = false;
        _pressedButton = null;
        _clickTarget = null;
        _upTarget = null;
        EndScrollPress();
    }

    private static void Click(SceneObject target, PointerEvent e)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (c)
                {
                    case Button { Interactable: true } b: b.OnClick.Invoke(); break;
                    case Toggle { Interactable: true } t: t.IsOn = !t.IsOn; break;
                    case Dropdown { Interactable: true } d: d.IsExpanded = !d.IsExpanded; break;
                }
                if (c is IPointerClickHandler h) h.OnPointerClick(e);
            }
            catch (Exception ex) { LogFailure(c, ex); }
        }
    }

    /// <summary>The object itself or its nearest ancestor that a click does something on.</summary>
    private static SceneObject? NearestClickable(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Button or Toggle or Dropdown or InputField or IPointerClickHandler && components[i].IsActiveAndEnabled)
                    return o;
        }
        return null;
    }

    private static SceneObject? Nearest<T>(SceneObject? o) where T : class
    {
        for (; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private enum PointerCall : byte { Down, Up }

    private static void Tell(SceneObject o, PointerCall call, PointerEvent e)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (call == PointerCall.Down && c is IPointerDownHandler down) down.OnPointerDown(e);
                else if (call == PointerCall.Up && c is IPointerUpHandler up) up.OnPointerUp(e);
            }
            catch (Exception ex) { LogFailure(c, ex); }
        }
    }

    // A failing handler is logged; the frame and the other handlers go on.
    private static void LogFailure(Component c, Exception e) =>
        Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' failed handling input: {e}");
}
