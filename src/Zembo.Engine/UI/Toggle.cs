namespace Zembo.Engine.UI;

/// <summary>An on/off switch; a click flips it and tells the listeners.</summary>
public sealed class Toggle : Zembo.Engine.Core.Component
{
    private bool _isOn;

    public bool Interactable = true;
    public Graphic? Checkmark;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            if (Checkmark != null) Checkmark.Enabled = value;
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (Checkmark != null) Checkmark.Enabled = value;
    }
}
