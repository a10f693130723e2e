namespace Zembo.Engine.UI;

public enum ContentType { Standard, IntegerNumber, DecimalNumber, EmailAddress, Password, Alphanumeric }

/// <summary>
/// An editable single- or multi-line text. It takes keyboard entry while focused (a click focuses
/// it); every change of <see cref="Text"/> tells <see cref="OnValueChanged"/>.
/// </summary>
public sealed partial class InputField : Zembo.Engine.Core.Component
{
    private string _text = "";

    public bool Interactable = true;
    public Text? TextComponent;
    public Text? Placeholder;
    public int CharacterLimit;
    public ContentType ContentType = ContentType.Standard;
    public bool MultiLine;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused { get; internal set; }

    private int _caret;

    /// <summary>Caret index into <see cref="Text"/>; moving it ends a selection.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = value;
            SelectionAnchor = -1;
        }
    }

    /// <summary>Where the selection began (it runs to the caret); -1 without one.</summary>
    public int SelectionAnchor { get; private set; } = -1;

    /// <summary>True while some text is selected, which typing, pasting or deleting replaces.</summary>
    public bool HasSelection => SelectionAnchor >= 0 && SelectionAnchor != _caret && _text.Length > 0;

    /// <summary>The selected part of <see cref="Text"/> as start and length; (caret, 0) without a selection.</summary>
    public (int Start, int Length) Selection
    {
        get
        {
            if (!HasSelection) return (Math.Clamp(_caret, 0, _text.Length), 0);
            var a = Math.Clamp(SelectionAnchor, 0, _text.Length);
            var b = Math.Clamp(_caret, 0, _text.Length);
            return (Math.Min(a, b), Math.Abs(a - b));
        }
    }

    /// <summary>Selects the whole text (Ctrl+A), the caret at its end.</summary>
    public void SelectAll()
    {
        _caret = _text.Length;
        SelectionAnchor = 0;
    }

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == _text) return;
            _text = v;
            CaretPosition = Math.Min(_caret, _text.Length);
            UpdateLabel();
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>Sets the text without telling the listeners.</summary>
    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        CaretPosition = Math.Min(_caret, _text.Length);
        UpdateLabel();
    }

    /// <summary>What the text graphic shows: the text, or one mask character per character for passwords.</summary>
    public string DisplayText => ContentType == ContentType.Password ? new string(PasswordChar, _text.Length) : _text;

    public char PasswordChar = '*';

    protected override void Awake() => UpdateLabel();

    /// <summary>Puts the text on the text graphic and shows the placeholder only while the text is empty.</summary>
    public void UpdateLabel()
    {
        if (TextComponent != null) TextComponent.Value = DisplayText;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }
}
