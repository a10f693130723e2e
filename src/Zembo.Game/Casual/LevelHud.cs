using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Game.Casual;

/// <summary>
/// Shows how many bubbles the level still wants and the seconds left before it is replaced, so the
/// player knows what clears a level. Presentation only; the texts come from a table made once.
/// </summary>
public sealed class LevelHud : Component
{
    private const int MaxShown = 99;

    public GameUI? gameUI;
    public Text? QuotaText;
    public Text? ClockText;

    /// <summary>The run of clears without a time-out, shown from two on beside its flame.</summary>
    public Text? StreakText;
    public SceneObject? StreakIcon;
    public Color ClockColor = Color.White;
    public Color HurryColor = Color.FromHex("#FF6B6B");

    /// <summary>Seconds left at which the clock turns to <see cref="HurryColor"/>.</summary>
    public int HurrySeconds = 3;

    private static readonly string[] QuotaTexts = MakeTable(MaxShown, n => n == 1 ? "POP 1 MORE" : $"POP {n} MORE");
    private static readonly string[] ClockTexts = MakeTable(MaxShown, n => $"{n}s");
    private static readonly string[] StreakTexts = MakeTable(MaxShown, n => $"x{n}");

    protected override void Update()
    {
        var ui = gameUI;
        // Behind the celebration of a clear the next level waits unseen: its quota and clock wait with it.
        var shown = ui is { IsGame: true, isNext: true } && !ui.OverlayShowing;
        if (QuotaText != null) QuotaText.Enabled = shown;
        if (ClockText != null) ClockText.Enabled = shown;
        ShowStreak(ui is { IsGame: true });
        if (!shown) return;
        var left = Math.Clamp(ui!.fingerControl.maxNum, 0, MaxShown);
        if (QuotaText != null) QuotaText.Value = QuotaTexts[left];
        var seconds = Math.Clamp((int)MathF.Ceiling(GameUI.LevelSeconds - ui._time), 0, MaxShown);
        if (ClockText != null)
        {
            ClockText.Value = ClockTexts[seconds];
            ClockText.Color = seconds <= HurrySeconds ? HurryColor : ClockColor;
        }
    }

    private void ShowStreak(bool playing)
    {
        var streak = playing ? Zembo.Game.State.PlayerProgress.Instance.Data.streak : 0;
        var on = streak >= 2;
        if (StreakIcon != null && StreakIcon.ActiveSelf != on) StreakIcon.SetActive(on);
        if (StreakText == null) return;
        StreakText.Enabled = on;
        if (on) StreakText.Value = StreakTexts[Math.Min(streak, MaxShown)];
    }

    private static string[] MakeTable(int max, Func<int, string> text)
    {
        var table = new string[max + 1];
        for (var i = 0; i <= max; i++) table[i] = text(i);
        return table;
    }
}
