using Zembo.Engine.Core;

namespace Zembo.Engine.UI;

/// <summary>
/// A pressable area: a press that starts and ends on it calls <see cref="OnClick"/>'s listeners.
/// While pressed, the target graphic is tinted by <see cref="PressedTint"/>.
/// </summary>
/// <remarks>
/// A button that appears where the player is already tapping (a card that takes the place of another, a
/// panel that opens under the finger) sets <see cref="ArmSeconds"/>: each time it is enabled it takes no
/// press for that long, counted in unscaled time so a paused game arms it too, and its target graphic
/// brightens from <see cref="DisabledTint"/> to full while it arms, so the wait is seen. A press that began
/// before the button appeared never clicks it either: a click needs the press and the release on it.
/// </remarks>
public sealed class Button : Component
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public Color PressedTint = new(0.8f, 0.8f, 0.8f, 1f);
    public Color DisabledTint = new(0.6f, 0.6f, 0.6f, 0.7f);

    /// <summary>Seconds after each enabling before a press counts; 0 takes presses at once.</summary>
    public float ArmSeconds;

    private double _enabledAt;

    public UiEvent OnClick { get; } = new();

    /// <summary>True while the pointer that pressed it is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The button takes presses: its arming time since it was enabled has passed.</summary>
    public bool IsArmed => ArmSeconds <= 0 || World.Time.UnscaledTime - _enabledAt >= ArmSeconds;

    /// <summary>How far the arming has come, 0 when just enabled to 1 when armed.</summary>
    public float ArmProgress => IsArmed ? 1 : Math.Clamp((float)((World.Time.UnscaledTime - _enabledAt) / ArmSeconds), 0, 1);

    protected override void OnEnable() => Arm();

    /// <summary>Starts the arming again, as if the button had just appeared: its panel was shown anew under the pointer.</summary>
    public void Arm() => _enabledAt = World.Time.UnscaledTime;
}
