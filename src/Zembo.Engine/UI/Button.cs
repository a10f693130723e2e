using Zembo.Engine.Core;

namespace Zembo.Engine.UI;

/// <summary>
/// A pressable area: a press that starts and ends on it calls <see cref="OnClick"/>'s listeners.
/// While pressed, the target graphic is tinted by <see cref="PressedTint"/>.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public Color PressedTint = new(0.8f, 0.8f, 0.8f, 1f);
    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.7f);

    public UiEvent OnClick { get; } = new();

    /// <summary>True while the pointer that pressed it is held.</summary>
    public bool IsPressed { get; internal set; }
}
