/*
 * Feeds mouse, key and character events to a WindowEvents recorder and checks what the game makes
 * of them. Frames.Run is the shared path: Drain moves the recorded events into a RawInputFrame,
 * InputMapper.Apply turns that into the world's InputState, and RunFrame lets the UI act on it.
 * Map stops before the frame and RunKeys stops at the raw keys, for tests that look at those
 * stages. Events must be reported before the Run that is to see them, and the tests give a burst
 * several Runs before checking its result.
 */
using System.Numerics;
using Zembo.Desktop.Input;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Tests.Input;

/// <summary>The window's input path from the callbacks' events to the game: recorder, raw frame, mapper, UI.</summary>
public class WindowEventsTests
{
    /// <summary>
    /// Key codes in GLFW's numbering, where a letter's code is that of its upper-case character: 65
    /// is 'A'.
    /// </summary>
    private const int KeyF12 = 301;
    private const int KeyBackspace = 259;
    private const int KeyA = 65;
    private static readonly Vector2 Window = new(540, 960);
    private static readonly CanvasMapping Mapping = new(Window, new Vector2(1080, 1920));

    private sealed class Frames
    {
        public readonly WindowEvents Events = new();
        public readonly HeadlessHost Host = new();
        private readonly RawInputFrame _raw = new();

        /// <summary>Runs one game frame on what the window reported since the last one, with the mouse now at <paramref name="mouse"/>.</summary>
        public void Run(Vector2 mouse)
        {
            Map(mouse);
            Host.World.RunFrame(Host.FrameTime);
        }

        /// <summary>The game's input for the coming frame, before the frame runs and clears it.</summary>
        public InputState Map(Vector2 mouse)
        {
            // The raw frame is reused, so the events of the last drain must go first or they would
            // be applied twice.
            _raw.Clear();
            Events.Drain(_raw, mouse);
            InputMapper.Apply(_raw, Mapping, Host.World.Input);
            return Host.World.Input;
        }

        public List<Key> RunKeys()
        {
            _raw.Clear();
            Events.Drain(_raw, Vector2.Zero);
            return [.. _raw.Keys];
        }
    }

    private static Button CentreButton(Action onClick)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Play", canvas);
        // At two canvas units to the window pixel the button covers 200 by 100 pixels round the
        // centre, x 170 to 370 and y 430 to 530.
        o.Transform.SizeDelta = new Vector2(400, 200);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Clicks_that_press_and_release_inside_one_frame_each_click_the_button_once(int clicksInOneFrame)
    {
        var frames = new Frames();
        var clicks = 0;
        CentreButton(() => clicks++);
        var centre = Window / 2;
        frames.Run(centre);

        for (var i = 0; i < clicksInOneFrame; i++)
        {
            frames.Events.MouseButton(WindowEvents.LeftButton, WindowEvents.PressAction, centre);
            frames.Events.MouseButton(WindowEvents.LeftButton, WindowEvents.ReleaseAction, centre);
        }
        // With 3 clicks this runs 9 frames: one for each of the 6 presses and releases, should
        // they be spread out, and 3 spare. The spare ones also show that no click is counted
        // twice.
        for (var i = 0; i < 2 * clicksInOneFrame + 3; i++) frames.Run(centre);

        Assert.Equal(clicksInOneFrame, clicks);
    }

    [Fact]
    public void A_quick_click_counts_where_it_happened_even_if_the_mouse_moved_on_before_the_frame()
    {
        var frames = new Frames();
        var clicks = 0;
        CentreButton(() => clicks++);
        // Outside the button, so the click counts only if the position stored with the event is
        // used and not the mouse position given to Run.
        var offButton = new Vector2(20, 20);

        frames.Events.MouseButton(WindowEvents.LeftButton, WindowEvents.PressAction, Window / 2);
        frames.Events.MouseButton(WindowEvents.LeftButton, WindowEvents.ReleaseAction, Window / 2);
        frames.Events.MouseButton(1, WindowEvents.PressAction, Window / 2); // the right button is not the finger
        for (var i = 0; i < 4; i++) frames.Run(offButton);

        Assert.Equal(1, clicks);
        // The right button above is pressed and not released, so a mapper that took it for the
        // finger would still hold the pointer here.
        Assert.False(frames.Host.World.Input.PointerHeld);
    }

    [Fact]
    public void Key_taps_count_once_each_in_order_and_repeats_count_again()
    {
        var frames = new Frames();
        frames.Events.KeyEvent(KeyF12, WindowEvents.PressAction, 0);
        frames.Events.KeyEvent(KeyF12, WindowEvents.ReleaseAction, 0);
        frames.Events.KeyEvent(KeyBackspace, WindowEvents.PressAction, 0);
        frames.Events.KeyEvent(KeyBackspace, WindowEvents.RepeatAction, 0);
        frames.Events.KeyEvent(KeyBackspace, WindowEvents.ReleaseAction, 0);
        frames.Events.KeyEvent(KeyA, WindowEvents.PressAction, 0); // letters arrive as typed text, not keys
        frames.Events.KeyEvent(KeyF12, WindowEvents.PressAction, 0);

        // Press and repeat each give a key and release gives none: F12 once, Backspace twice,
        // nothing for A, then F12 again.
        Assert.Equal([Key.F12, Key.Backspace, Key.Backspace, Key.F12], frames.RunKeys());
        // Drain empties the recorder, so a second drain finds nothing.
        Assert.Empty(frames.RunKeys());
    }

    /// <summary>Two fields, A above B, and a button under them; A has the focus.</summary>
    private sealed class Form
    {
        public readonly Frames Frames = new();
        public readonly InputField A, B;
        public int Clicks;
        private readonly Dictionary<string, Vector2> _at = [];

        public Form()
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            A = Field(canvas, "A", 400);
            B = Field(canvas, "B", 0);
            var go = Place(canvas, "Go", -400);
            go.AddComponent<Button>().OnClick.AddListener(() => Clicks++);
            Frames.Run(Window / 2);
            // The mouse passed to Run rests at the window's centre, which is on B, so A gets the
            // focus only through the click's own position.
            Click("A");
            for (var i = 0; i < 3; i++) Frames.Run(Window / 2);
        }

        private InputField Field(SceneObject canvas, string name, float y)
        {
            var field = Place(canvas, name, y).AddComponent<InputField>();
            field.TextComponent = new SceneObject("Text", field.SceneObject).AddComponent<Text>();
            // Otherwise the text, a child of the field, could take the pointer hit in place of the
            // field's own image.
            field.TextComponent.RaycastTarget = false;
            return field;
        }

        // Canvas units are twice the window's pixels, y up from the centre.
        private SceneObject Place(SceneObject canvas, string name, float y)
        {
            var o = new SceneObject(name, canvas);
            o.Transform.AnchoredPosition = new Vector2(0, y);
            o.Transform.SizeDelta = new Vector2(400, 80);
            o.AddComponent<Image>();
            // Window y runs down, so the offset is halved and subtracted: A at y 400 is clicked at
            // (270, 280), B at (270, 480) and Go at (270, 680).
            _at[name] = Window / 2 - new Vector2(0, y / 2);
            return o;
        }

        public void Click(string name)
        {
            Frames.Events.MouseButton(WindowEvents.LeftButton, WindowEvents.PressAction, _at[name]);
            Frames.Events.MouseButton(WindowEvents.LeftButton, WindowEvents.ReleaseAction, _at[name]);
        }
    }

    // What the window system reported inside one poll, with A focused: "click:X" is a press and release
    // on X, "Backspace" that key, anything else typed characters (each with its key event first, as the
    // window system reports them). Then A's text, B's text and the button's clicks.
    [Theory]
    [InlineData("50 click:Go", "50", "", 1)]
    [InlineData("5 click:Go 0", "5", "", 1)]
    [InlineData("click:B 7", "", "7", 0)]
    [InlineData("12 click:B 34", "12", "34", 0)]
    [InlineData("12 click:B 34 click:A 5", "125", "34", 0)]
    [InlineData("ab Backspace c", "ac", "", 0)]
    [InlineData("ab Backspace Backspace Backspace xy click:Go", "xy", "", 1)]
    public void Typing_clicks_and_keys_inside_one_poll_reach_the_fields_in_the_order_they_happened(string happened, string a, string b, int clicks)
    {
        var form = new Form();
        foreach (var step in happened.Split(' '))
        {
            if (step.StartsWith("click:", StringComparison.Ordinal)) form.Click(step["click:".Length..]);
            else if (step == "Backspace") form.Frames.Events.KeyEvent(KeyBackspace, WindowEvents.PressAction, 0);
            else
            {
                foreach (var c in step)
                {
                    // Upper-casing gives a letter's key code, 'a' to 65, and leaves digits as they
                    // are. This event must add nothing to the text, or each character would come
                    // twice.
                    form.Frames.Events.KeyEvent(char.ToUpperInvariant(c), WindowEvents.PressAction, 0);
                    form.Frames.Events.Typed(c);
                }
            }
        }
        for (var i = 0; i < 12; i++) form.Frames.Run(Window / 2);

        // In "12 click:B 34 click:A 5" the 5 lands behind 12 because A has the focus again; in "5
        // click:Go 0" the 0 is lost because the click on Go took the focus from A.
        Assert.Equal((a, b, clicks), (form.A.Text, form.B.Text, form.Clicks));
    }

    [Theory]
    [InlineData(WindowEvents.ControlModifier, true)]
    [InlineData(WindowEvents.SuperModifier, true)]
    [InlineData(0, false)]
    public void Control_or_command_with_V_is_paste(int modifiers, bool paste)
    {
        var frames = new Frames();
        frames.Events.KeyEvent(WindowEvents.KeyV, WindowEvents.PressAction, modifiers);

        // Map goes as far as the game's KeysPressed; a plain V gives no key there, since letters
        // count only as typed text.
        Assert.Equal(paste ? [Key.Paste] : [], frames.Map(Vector2.Zero).KeysPressed);
    }

    [Theory]
    [InlineData(WindowEvents.ControlModifier, true)]
    [InlineData(WindowEvents.SuperModifier, true)]
    [InlineData(0, false)]
    public void Control_or_command_with_A_is_select_all(int modifiers, bool selectAll)
    {
        var frames = new Frames();
        frames.Events.KeyEvent(WindowEvents.KeyA, WindowEvents.PressAction, modifiers);

        Assert.Equal(selectAll ? [Key.SelectAll] : [], frames.RunKeys());
    }
}
