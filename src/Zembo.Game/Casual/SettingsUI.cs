/*
 * Edits the shared PlayerSettings: a switch or volume button passes a small edit to Change, which
 * hands it to PlayerSettings and then has Refresh redraw the whole panel. The panel keeps no copy
 * of the values, so labels, colours and the volume bar are derived from the stored data on each
 * Refresh. Widgets may be null, and a missing one is skipped.
 */
using System.Globalization;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

/// <summary>
/// The settings panel: music, sound effects and vibration switches and the volume, stored as they
/// change and applied at once. Opened from the pause panel and the menu; Esc or Close closes it.
/// </summary>
public sealed class SettingsUI : Component, UIInterface, IBackHandler
{
    public Button? Button_Music, Button_Sfx, Button_Vibration;
    public Text? Text_Music, Text_Sfx, Text_Vibration;
    public Button? Button_VolumeDown, Button_VolumeUp;
    public Text? Text_Volume;
    public Image? Image_Volume;
    public Button? Button_Close;

    protected override void Awake()
    {
        Bind(Button_Music, () => Change(d => d.music = !d.music));
        Bind(Button_Sfx, () => Change(d => d.sfx = !d.sfx));
        Bind(Button_Vibration, () => Change(d => d.vibration = !d.vibration));
        Bind(Button_VolumeDown, () => Change(d => d.volume -= PlayerSettings.VolumeStep));
        Bind(Button_VolumeUp, () => Change(d => d.volume += PlayerSettings.VolumeStep));
        Bind(Button_Close, Close);
        Refresh();
    }

    private static void Bind(Button? button, Action onClick)
    {
        button?.OnClick.AddListener(GameUI.PlayClick);
        button?.OnClick.AddListener(onClick);
    }

    private void Change(Action<SettingsData> change)
    {
        PlayerSettings.Instance.Change(change);
        // Rereads the stored data, so the panel shows what PlayerSettings holds after the edit,
        // not what the button asked for.
        Refresh();
    }

    public void Refresh()
    {
        var d = PlayerSettings.Instance.Data;
        Mark(Button_Music, Text_Music, d.music);
        Mark(Button_Sfx, Text_Sfx, d.sfx);
        Mark(Button_Vibration, Text_Vibration, d.vibration);
        // Rounded because a bare cast truncates: a volume of 0.6999999 would read 69% instead of
        // 70%.
        var percent = (int)MathF.Round(d.volume * 100);
        if (Text_Volume != null) Text_Volume.Value = percent.ToString(CultureInfo.InvariantCulture) + "%";
        if (Image_Volume != null) Image_Volume.FillAmount = d.volume;
    }

    private static readonly Color OnColor = Color.FromHex("#3DDC84");
    private static readonly Color OnLip = Color.FromHex("#1E9E5A");
    private static readonly Color OffColor = Color.FromHex("#5A5F8A");
    private static readonly Color OffLip = Color.FromHex("#363A60");

    // The face and the darker lip under it change together, so an OFF switch shows no green edge.
    private static void Mark(Button? button, Text? text, bool on)
    {
        if (text != null) text.Value = on ? "ON" : "OFF";
        if (button == null) return;
        if (button.TargetGraphic is { } face) face.Color = on ? OnColor : OffColor;
        // The Image on the button's own object may itself be the target graphic; without the
        // reference check the lip colour would then overwrite the face colour just set.
        if (button.GetComponent<Image>() is { } lip && !ReferenceEquals(lip, button.TargetGraphic)) lip.Color = on ? OnLip : OffLip;
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        // Settings may have changed while the panel was hidden, and Awake's Refresh does not run
        // again on reopening.
        Refresh();
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>
    /// Only deactivates, so the listeners bound in Awake are still there for the next Show.
    /// </summary>
    public void Close() => SceneObject.SetActive(false);

    public void OnBack() => Close();
}
