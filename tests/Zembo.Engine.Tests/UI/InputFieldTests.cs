/*
 * Drives an InputField through a HeadlessHost with clicks, typed text and key presses, then checks
 * its text, caret, selection, focus and events. Field builds the object under test on a new canvas
 * and hooks its two events to _changes and _ends, which gather the output of each field a test
 * makes. Typing reaches a field only once a click has focused it, so the tests click before they
 * type. Ports is shared static state, so it is reset before and after each test.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using static Zembo.Engine.Tests.UI.UiFixture;

namespace Zembo.Engine.Tests.UI;

public class InputFieldTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so both lists start empty.
    /// </summary>
    private readonly List<string> _changes = [];
    private readonly List<string> _ends = [];

    public InputFieldTests() => Ports.Reset();

    public void Dispose() => Ports.Reset();

    /// <summary>
    /// The listeners are attached last, so nothing the setup does is recorded. A limit of 0 leaves
    /// the length unlimited.
    /// </summary>
    private InputField Field(Vector2 at, ContentType type = ContentType.Standard, int limit = 0)
    {
        var canvas = Canvas("C");
        var field = Panel(canvas, "Field", at, new Vector2(400, 80)).SceneObject.AddComponent<InputField>();
        field.TextComponent = new SceneObject("Text", field.SceneObject).AddComponent<Text>();
        // The text lies over the field's panel. Taken out of raycasts, it can't catch a click
        // meant for the field.
        field.TextComponent.RaycastTarget = false;
        field.Placeholder = new SceneObject("Placeholder", field.SceneObject).AddComponent<Text>();
        field.ContentType = type;
        field.CharacterLimit = limit;
        field.OnValueChanged.AddListener(_changes.Add);
        field.OnEndEdit.AddListener(_ends.Add);
        return field;
    }

    [Theory]
    [InlineData("typed", "typed", "")]
    [InlineData("paste", "pasted", "pasted")]
    [InlineData("backspace", "", "")]
    [InlineData("delete", "", "")]
    public void Select_all_takes_the_whole_text_which_the_next_edit_replaces(string edit, string after, string clipboard)
    {
        // The typed text has eight characters, so the selection runs from 0 to 8. Typing and paste
        // put their text in its place, while both delete keys leave an empty string with the caret
        // at 0.
        var field = Field(Vector2.Zero);
        _host.Click(Vector2.Zero);
        _host.TypeText("89.05121");
        Ports.Clipboard.SetText(clipboard);

        _host.PressKey(Key.SelectAll);
        Assert.True(field.HasSelection);
        Assert.Equal((0, 8), field.Selection);
        switch (edit)
        {
            case "typed": _host.TypeText("typed"); break;
            case "paste": _host.PressKey(Key.Paste); break;
            case "backspace": _host.PressKey(Key.Backspace); break;
            default: _host.PressKey(Key.Delete); break;
        }

        Assert.Equal(after, field.Text);
        Assert.Equal(after.Length, field.CaretPosition);
        Assert.False(field.HasSelection);
    }

    [Fact]
    public void A_caret_move_ends_the_selection_and_the_draw_list_carries_it_while_it_lasts()
    {
        var field = Field(Vector2.Zero);
        _host.Click(Vector2.Zero);
        _host.TypeText("abc");
        _host.PressKey(Key.SelectAll);
        var list = new UiDrawList(_host.World);
        list.Build();
        // Single also proves that the text is drawn exactly once, since it throws on none or
        // several.
        var drawn = list.Items.ToArray().Single(i => ReferenceEquals(i.Graphic, field.TextComponent));
        Assert.Equal((0, 3), (drawn.SelectionStart, drawn.SelectionLength));

        // Left moves from the caret at 3, not from the start of the selection. The caret lands at
        // 2, so the "x" goes between "b" and "c".
        _host.PressKey(Key.Left);
        Assert.False(field.HasSelection);
        _host.TypeText("x");
        Assert.Equal("abxc", field.Text);
    }

    [Fact]
    public void Click_focuses_typing_edits_at_the_caret_and_enter_ends_the_edit()
    {
        var field = Field(Vector2.Zero);
        // Nothing has focus yet, so this text is dropped.
        _host.TypeText("ignored");
        Assert.Equal("", field.Text);

        _host.Click(Vector2.Zero);
        Assert.True(field.IsFocused);
        Assert.Same(field, _host.World.EventSystem.Focused);
        _host.TypeText("helo");
        // Left takes the caret from 4 to 3. The "l" goes in there, making "hello" and putting the
        // caret back at 4.
        _host.PressKey(Key.Left);
        _host.TypeText("l");
        Assert.Equal("hello", field.Text);
        Assert.Equal(4, field.CaretPosition);
        // End and Backspace drop the "o", then Home and Delete drop the "h", which leaves "ell".
        _host.PressKey(Key.End);
        _host.PressKey(Key.Backspace);
        _host.PressKey(Key.Home);
        _host.PressKey(Key.Delete);
        Assert.Equal("ell", field.Text);
        Assert.Equal("ell", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);

        // Enter ends the edit of a single-line field: focus goes, and the end event carries the
        // final text once.
        _host.PressKey(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["ell"], _ends);
        Assert.Equal(["helo", "hello", "hell", "ell"], _changes); // one change per frame of typing
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_and_esc_leaves_the_field_without_going_back()
    {
        var field = Field(Vector2.Zero);
        var backs = 0;
        // The handler sits on the field's own object, so a zero count shows that the focused field
        // used up the first Escape itself.
        field.SceneObject.AddComponent<BackCounter>().OnBackCalled = () => backs++;
        _host.Click(Vector2.Zero);
        _host.TypeText("a");
        // The field is 80 units high around y = 0, so it ends at 40 and a press at 500 misses it.
        _host.Click(new Vector2(0, 500));
        Assert.False(field.IsFocused);
        Assert.Equal(["a"], _ends);

        _host.Click(Vector2.Zero);
        _host.PressKey(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal(0, backs);
        _host.PressKey(Key.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Paste_takes_the_clipboard_through_the_filter_and_limit()
    {
        // The filter drops the letter and the line break, leaving 12345678, and the limit cuts
        // that to 123456. At the limit a further digit is refused.
        var field = Field(Vector2.Zero, ContentType.IntegerNumber, limit: 6);
        Ports.Clipboard.SetText("12a34\n5678");
        _host.Click(Vector2.Zero);
        _host.PressKey(Key.Paste);
        Assert.Equal("123456", field.Text);
        Assert.Equal(6, field.CaretPosition);
        _host.TypeText("9");
        Assert.Equal("123456", field.Text);
    }

    [Theory]
    [InlineData(ContentType.Standard, "", "a b\n!", "a b!")]
    [InlineData(ContentType.IntegerNumber, "", "-1-2.3x", "-123")]
    [InlineData(ContentType.IntegerNumber, "-5", "7", "-57")]
    [InlineData(ContentType.DecimalNumber, "", "-1.2.5", "-1.25")]
    [InlineData(ContentType.DecimalNumber, "3.1", ".4", "3.14")]
    [InlineData(ContentType.Alphanumeric, "", "ab-C_9 é", "abC9")]
    [InlineData(ContentType.EmailAddress, "", ".a..b@c@d.e f", "a.b@cd.ef")]
    [InlineData(ContentType.Password, "", "p@ss word", "p@ss word")]
    public void Content_type_filters_typed_characters(ContentType type, string start, string typed, string expected)
    {
        // Characters are judged against the text already there. After "3.1" a second point is
        // dropped, so ".4" adds just the 4. In the email case the leading dot, the doubled dot,
        // the second @ and the space all go.
        var field = Field(Vector2.Zero, type);
        field.Text = start;
        _host.Click(Vector2.Zero);
        _host.TypeText(typed);
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Nothing_goes_in_front_of_a_leading_minus()
    {
        // With the caret at 0, a digit would give "1-5" and a minus "--5", so both are refused.
        var field = Field(Vector2.Zero, ContentType.IntegerNumber);
        field.Text = "-5";
        _host.Click(Vector2.Zero);
        _host.PressKey(Key.Home);
        _host.TypeText("1-");
        Assert.Equal("-5", field.Text);
    }

    [Fact]
    public void Password_shows_masks_multi_line_takes_enter_and_the_placeholder_follows_emptiness()
    {
        var secret = Field(Vector2.Zero, ContentType.Password);
        Assert.True(secret.Placeholder!.Enabled);
        _host.Click(Vector2.Zero);
        _host.TypeText("abc");
        Assert.Equal("abc", secret.Text);
        Assert.Equal("***", secret.TextComponent!.Value);

        // Both fields report to _ends. Clicking the second one ends the password edit, and the
        // event carries the real text, not the mask.
        var notes = Field(new Vector2(0, 300));
        notes.MultiLine = true;
        _host.Click(new Vector2(0, 300));
        Assert.Equal(["abc"], _ends);
        _host.TypeText("a");
        // In a multi-line field Enter adds a line break and keeps the focus.
        _host.PressKey(Key.Enter);
        _host.TypeText("b");
        Assert.True(notes.IsFocused);
        Assert.Equal("a\nb", notes.Text);
    }

    [Fact]
    public void A_field_that_is_deactivated_while_focused_stops_taking_keys()
    {
        var field = Field(Vector2.Zero);
        _host.Click(Vector2.Zero);
        // Deactivation clears the focus in both the field and the event system, but raises no end
        // event.
        field.SceneObject.SetActive(false);
        _host.TypeText("x");
        Assert.Equal("", field.Text);
        Assert.False(field.IsFocused);
        Assert.Null(_host.World.EventSystem.Focused);
        Assert.Empty(_ends);
    }

    private sealed class BackCounter : Component, IBackHandler
    {
        /// <summary>
        /// Starts as an empty action because AddComponent creates the component before the test can
        /// set its callback.
        /// </summary>
        public Action OnBackCalled = () => { };
        public void OnBack() => OnBackCalled();
    }
}
