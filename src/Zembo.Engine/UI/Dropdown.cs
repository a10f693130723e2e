namespace Zembo.Engine.UI;

/// <summary>A choice among options: the caption shows the chosen one; a click opens the list.</summary>
public sealed class Dropdown : Zembo.Engine.Core.Component
{
    private int _value;

    public sealed class OptionData
    {
        public string Text = "";
        public Zembo.Engine.Resources.Sprite? Image;
    }

    public bool Interactable = true;
    public Text? CaptionText;
    public List<OptionData> Options = [];

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>True while the option list is open.</summary>
    public bool IsExpanded { get; set; }

    public int Value
    {
        get => _value;
        set
        {
            var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value) { RefreshShownValue(); return; }
            _value = v;
            RefreshShownValue();
            OnValueChanged.Invoke(v);
        }
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Value = Options.Count > _value ? Options[_value].Text : "";
    }
}
