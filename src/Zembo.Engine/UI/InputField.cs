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

    /// <summary>Caret index into <see cref="Text"/>.</summary>
    public int CaretPosition { get; set; }

    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (CharacterLimit > 0 && v.Length > CharacterLimit) v = v[..CharacterLimit];
            if (v == _text) return;
            _text = v;
            CaretPosition = Math.Min(CaretPosition, _text.Length);
            UpdateLabel();
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>Sets the text without telling the listeners.</summary>
    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        CaretPosition = Math.Min(CaretPosition, _text.Length);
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
