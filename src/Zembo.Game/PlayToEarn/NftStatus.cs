using System.Globalization;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn;

/// <summary>
/// A panel's status line: what a call is doing ("Reading your balance..."), how long a slow one has taken
/// so far, or what failed, with a RETRY button beside it. It never shows a figure: the figures it stands
/// for show "-" until they are known.
/// </summary>
public sealed class NftStatus : Component
{
    /// <summary>A call out this long is slow, and the line starts counting the seconds.</summary>
    public const double SlowSeconds = 4;

    public Text? Line;
    public Button? RetryBtn;

    private string _working = "";
    private double _since = -1;
    private int _shownSeconds = -1;

    /// <summary>True while a call is out.</summary>
    public bool IsWorking => _since >= 0;

    /// <summary>True while a failure is shown with its retry.</summary>
    public bool CanRetry => RetryBtn != null && RetryBtn.SceneObject.ActiveSelf;

    /// <summary>What the line says now.</summary>
    public string Shown => Line?.Value ?? "";

    /// <summary>A call is out: says <paramref name="what"/>, and once it has taken <see cref="SlowSeconds"/> how long.</summary>
    public void Working(string what)
    {
        _working = what;
        _since = Now;
        _shownSeconds = -1;
        Set(what, null);
    }

    /// <summary>Says <paramref name="text"/>, with RETRY running <paramref name="retry"/> when one is given.</summary>
    public void Failed(string text, Action? retry)
    {
        _since = -1;
        Set(text, retry);
    }

    /// <summary>Says <paramref name="text"/> with no call out and nothing to retry.</summary>
    public void Say(string text) => Failed(text, null);

    public void Clear() => Failed("", null);

    /// <summary>The working line once the call has been out <paramref name="seconds"/>.</summary>
    public static string Slow(string what, int seconds) =>
        what + " " + string.Format(CultureInfo.InvariantCulture, PlayerTexts.StillWaiting, seconds);

    protected override void Update()
    {
        if (_since < 0) return;
        var seconds = (int)(Now - _since);
        if (seconds < SlowSeconds || seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        if (Line != null) Line.Value = Slow(_working, seconds);
    }

    private double Now => World.Time.UnscaledTime;

    private void Set(string text, Action? retry)
    {
        if (Line != null) Line.Value = text;
        if (RetryBtn == null) return;
        RetryBtn.OnClick.RemoveAllListeners();
        if (retry != null)
        {
            RetryBtn.OnClick.AddListener(() =>
            {
                if (CanRetry) retry();
            });
        }
        RetryBtn.SceneObject.SetActive(retry != null);
    }
}
