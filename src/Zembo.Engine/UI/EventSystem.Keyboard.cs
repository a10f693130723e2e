/*
 * Routes a frame's typed text and key presses. While an input field has focus it receives
 * everything, otherwise only Esc matters and goes to one back handler. Process calls Keys in
 * frames that bring text or keys, after pointer handling, so a click that moves focus through
 * SetFocus already counts for that frame's typing.
 */
using Zembo.Engine.Core;
using Zembo.Engine.Platform;

namespace Zembo.Engine.UI;

public sealed partial class EventSystem
{
    /// <summary>The input field taking keyboard entry, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>
    /// Moves keyboard focus (none to drop it). The field losing focus tells <see cref="InputField.OnEndEdit"/>;
    /// the one gaining it puts its caret at the end.
    /// </summary>
    public void SetFocus(InputField? field)
    {
        // Focusing the same field again neither ends its edit nor moves its caret.
        if (ReferenceEquals(field, Focused)) return;
        var previous = Focused;
        // Cleared before OnEndEdit runs, so a listener that reads Focused no longer finds the old
        // field there.
        Focused = null;
        if (previous != null)
        {
            previous.IsFocused = false;
            if (previous.IsAlive) previous.OnEndEdit.Invoke(previous.Text);
        }
        if (field == null) return;
        Focused = field;
        field.IsFocused = true;
        field.CaretPosition = field.Text.Length;
    }

    private void Keys(InputState input)
    {
        var field = Focused;
        if (field != null && (!field.IsActiveAndEnabled || field.IsDestroying || !field.Interactable))
        {
            // A field that went away or was locked stops editing without an end-of-edit call.
            field.IsFocused = false;
            // Clearing the local too lets an Esc in this same frame fall through to Back.
            Focused = field = null;
        }
        if (field != null)
        {
            try
            {
                // Text goes in before keys: "a" and Backspace in one frame insert the letter, then
                // delete it.
                if (input.HasTypedText) field.Insert(input.TypedText);
                var keys = input.KeysPressed;
                // Focus is rechecked per key, so keys after an Enter that ended the edit are
                // dropped.
                for (var i = 0; i < keys.Count && Focused == field; i++) EditKey(field, keys[i]);
            }
            catch (Exception ex) { LogFailure(field, ex); }
            // Returns even if Esc just ended the edit, so one press does not also reach a back
            // handler.
            return;
        }
        if (input.WasPressed(Key.Escape)) Back();
    }

    private void EditKey(InputField field, Key key)
    {
        switch (key)
        {
            case Key.Backspace: field.DeleteBackward(); break;
            case Key.Delete: field.DeleteForward(); break;
            // Setting CaretPosition also drops the selection: with "abc" all selected, Left puts
            // the caret at 2.
            case Key.Left: field.CaretPosition = Math.Max(0, field.CaretPosition - 1); break;
            case Key.Right: field.CaretPosition = Math.Min(field.Text.Length, field.CaretPosition + 1); break;
            case Key.Home: field.CaretPosition = 0; break;
            case Key.End: field.CaretPosition = field.Text.Length; break;
            case Key.Paste: field.Insert(Ports.Clipboard.GetText()); break;
            case Key.SelectAll: field.SelectAll(); break;
            // Must stand before the plain Enter case, which ends the edit.
            case Key.Enter when field.MultiLine: field.Insert("\n"); break;
            case Key.Enter:
            case Key.Escape:
                SetFocus(null);
                break;
        }
    }

    /// <summary>Gives Esc to the top-most active back handler: the one over the latest drawn graphic, else the last one in the hierarchy.</summary>
    private void Back()
    {
        Refresh();
        for (var i = DrawList.Count - 1; i >= 0; i--)
        {
            for (var o = DrawList[i].Object; o != null; o = o.Parent)
            {
                if (FirstBackHandler(o) is { } handler)
                {
                    CallBack(handler);
                    return;
                }
            }
        }
        // Reached when no drawn graphic has a handler on itself or an ancestor.
        Component? last = null;
        var roots = _world.Roots;
        for (var i = 0; i < roots.Count; i++) LastBackHandler(roots[i], ref last);
        if (last != null) CallBack(last);
    }

    private static Component? FirstBackHandler(SceneObject o)
    {
        if (!o.ActiveInHierarchy || o.IsDestroying) return null;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IBackHandler && components[i].IsActiveAndEnabled) return components[i];
        return null;
    }

    /// <summary>
    /// Visits parents before children and overwrites the result: for root A with child B, then root
    /// C, all with handlers, C wins.
    /// </summary>
    private static void LastBackHandler(SceneObject o, ref Component? last)
    {
        if (!o.ActiveInHierarchy || o.IsDestroying) return;
        if (FirstBackHandler(o) is { } h) last = h;
        for (var i = 0; i < o.ChildCount; i++) LastBackHandler(o.GetChild(i), ref last);
    }

    private static void CallBack(Component handler)
    {
        try { ((IBackHandler)handler).OnBack(); }
        catch (Exception ex) { LogFailure(handler, ex); }
    }
}
