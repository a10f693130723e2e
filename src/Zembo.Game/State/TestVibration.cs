using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Game.State;

/// <summary>The vibration test screen: each button plays one plug-in pattern for its own duration.</summary>
public sealed class TestVibration : Component
{
    public Button? ClickButton;
    public int ClickMilliseconds = 100;
    public Button? DoubleClickButton;
    public int DoubleClickMilliseconds = 100;
    public Button? HeavyClickButton;
    public int HeavyClickMilliseconds = 100;
    public Button? TickButton;
    public int TickMilliseconds = 50;
    public Button? MinAmplitudeButton;
    public int MinAmplitudeMilliseconds = 500;
    public Button? MaxAmplitudeButton;
    public int MaxAmplitudeMilliseconds = 500;
    public Button? CustomAmplitudeButton;
    public int CustomAmplitudeMilliseconds = 500;

    /// <summary>
    /// Must stay within 1 to 255, because VibrateWithAmplitude throws for anything outside that
    /// range; 120 passes.
    /// </summary>
    public const int CustomAmplitude = 120;

    protected override void Awake()
    {
        // The lambdas read the duration fields at click time, so a value changed after Awake
        // applies to the next click.
        Bind(ClickButton, () => VibrateClick(ClickMilliseconds));
        Bind(DoubleClickButton, () => VibrateDoubleClick(DoubleClickMilliseconds));
        Bind(HeavyClickButton, () => VibrateHeavyClick(HeavyClickMilliseconds));
        Bind(TickButton, () => VibrateTick(TickMilliseconds));
        Bind(MinAmplitudeButton, () => VibrateMinAmplitude(MinAmplitudeMilliseconds));
        Bind(MaxAmplitudeButton, () => VibrateMaxAmplitude(MaxAmplitudeMilliseconds));
        Bind(CustomAmplitudeButton, () => VibrateCustomAmplitude(CustomAmplitudeMilliseconds));
    }

    public void VibrateClick(int milliseconds) => VibrationHelper.VibrateClick(milliseconds);

    public void VibrateDoubleClick(int milliseconds) => VibrationHelper.VibrateDoubleClick(milliseconds);

    public void VibrateHeavyClick(int milliseconds) => VibrationHelper.VibrateHeavyClick(milliseconds);

    public void VibrateTick(int milliseconds) => VibrationHelper.VibrateTick(milliseconds);

    public void VibrateMinAmplitude(int milliseconds) => VibrationHelper.VibrateWithAmplitude(milliseconds, VibrationHelper.minAmplitude);

    public void VibrateMaxAmplitude(int milliseconds) => VibrationHelper.VibrateWithAmplitude(milliseconds, VibrationHelper.maxAmplitude);

    public void VibrateCustomAmplitude(int milliseconds) => VibrationHelper.VibrateWithAmplitude(milliseconds, CustomAmplitude);

    /// <summary>
    /// A button left unassigned is skipped, so a layout may leave out some of them.
    /// </summary>
    private static void Bind(Button? button, Action action) => button?.OnClick.AddListener(action);
}
