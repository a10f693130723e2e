using System.Globalization;
using System.Numerics;
using Zembo.Desktop.Ui;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Plugins.Ads;

/// <summary>
/// The simulated rewarded video: a full-window panel that takes every press, a countdown to the
/// reward with a progress bar, and a close button. The reward is earned once when the countdown
/// reaches zero; closing (the button or Esc) ends the video either way. Counts on unscaled time.
/// </summary>
public sealed class RewardedVideoOverlay : Component, IBackHandler
{
    /// <summary>
    /// The callbacks and drawn parts are filled in by Open after the component is added, so an
    /// overlay has to be made through Open: ShowCountdown and Update use the text and image without
    /// a null check.
    /// </summary>
    private Action? _onRewardEarned;
    private Action? _onClosed;
    private Text _countdown = null!;
    private Image _progress = null!;
    private Text _closeLabel = null!;
    private bool _closed;

    public float DurationSeconds { get; private set; }

    public float RemainingSeconds { get; private set; }

    public bool RewardEarned { get; private set; }

    public Button CloseButton { get; private set; } = null!;

    /// <summary>The line under the video: the seconds left, then that the reward is earned.</summary>
    public string CountdownText => _countdown.Value;

    internal static RewardedVideoOverlay Open(SceneObject canvas, string adUnitId, double seconds, Action onClicked, Action onRewardEarned, Action onClosed)
    {
        var root = UiBuilder.Backdrop(canvas, "RewardedVideoOverlay", new Color(0.04f, 0.05f, 0.09f, 0.97f)).SceneObject;

        Line(root, "Title", "Rewarded video", 68, new Vector2(0, 700), new Color(1, 1, 1));
        Line(root, "Subtitle", "Simulated ad: nothing real is shown", 36, new Vector2(0, 610), new Color(0.7f, 0.74f, 0.85f));

        var video = UiBuilder.Panel(root, "Video", new Vector2(0, 80), new Vector2(900, 900), new Color(0.35f, 0.22f, 0.75f), 48).SceneObject;
        // A press on the video counts as an ad click and leaves the overlay open; the countdown
        // goes on.
        UiBuilder.Button(video, null, onClicked);
        Line(video, "Play", "AD", 260, new Vector2(0, 60), new Color(1, 0.85f, 0.25f));
        Line(video, "Unit", adUnitId, 34, new Vector2(0, -300), new Color(0.9f, 0.9f, 1f));

        var bar = UiBuilder.Panel(root, "ProgressBar", new Vector2(0, -470), new Vector2(900, 36), new Color(1, 1, 1, 0.18f), 18, raycastTarget: false);
        var progress = UiBuilder.Backdrop(bar.SceneObject, "Fill", new Color(0.3f, 0.85f, 0.45f), 18, raycastTarget: false);
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0;

        var countdown = Line(root, "Countdown", "", 56, new Vector2(0, -580), new Color(1, 1, 1));

        var close = UiBuilder.Panel(root, "CloseButton", new Vector2(-40, -60), new Vector2(260, 110), new Color(1, 1, 1, 0.9f), 55);
        // Anchors and pivot sit in the top right corner, so the offset (-40, -60) places the panel
        // 40 units in from the right edge and 60 below the top.
        close.Transform.AnchorMin = close.Transform.AnchorMax = close.Transform.Pivot = new Vector2(1, 1);
        var closeButton = UiBuilder.Button(close.SceneObject, close, null);
        var closeLabel = Line(close.SceneObject, "Label", "Close", 44, Vector2.Zero, new Color(0.1f, 0.1f, 0.15f));

        var overlay = root.AddComponent<RewardedVideoOverlay>();
        overlay.DurationSeconds = overlay.RemainingSeconds = (float)seconds;
        overlay._onRewardEarned = onRewardEarned;
        overlay._onClosed = onClosed;
        overlay._countdown = countdown;
        overlay._progress = progress;
        overlay._closeLabel = closeLabel;
        overlay.CloseButton = closeButton;
        closeButton.OnClick.AddListener(overlay.Close);
        // The label was created empty; this fills it before the first Update.
        overlay.ShowCountdown();
        return overlay;
    }

    protected override void Update()
    {
        // Once the reward is earned the text must stay as set below, and after Close no reward may
        // be earned, even if another update comes.
        if (RewardEarned || _closed) return;
        RemainingSeconds = MathF.Max(0, RemainingSeconds - Time.UnscaledDeltaTime);
        ShowCountdown();
        if (RemainingSeconds > 0) return;
        // Set before the callback runs, so the reward is already visible to it and cannot be given
        // twice.
        RewardEarned = true;
        _countdown.Value = "Reward earned! Close to collect it.";
        _closeLabel.Value = "Collect";
        _onRewardEarned?.Invoke();
    }

    /// <summary>Ends the video: before the end it goes without a reward.</summary>
    public void Close()
    {
        // The flag is set before the callback, so a second press, Esc or a call from within the
        // callback returns here and the closed callback runs once.
        if (_closed) return;
        _closed = true;
        Destroy(SceneObject);
        _onClosed?.Invoke();
    }

    public void OnBack() => Close();

    private void ShowCountdown()
    {
        // Rounded up, so zero shows only when the time is really over: of 5 seconds with 4.7 left,
        // the text says 5 seconds and the bar stands at 0.06. A duration of zero gives a full bar
        // instead of a division by zero.
        var seconds = (int)MathF.Ceiling(RemainingSeconds);
        _countdown.Value = "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + (seconds == 1 ? " second" : " seconds");
        _progress.FillAmount = DurationSeconds <= 0 ? 1 : 1 - RemainingSeconds / DurationSeconds;
    }

    /// <summary>A bold line of text, 1000 units wide.</summary>
    private static Text Line(SceneObject parent, string name, string value, int size, Vector2 at, Color color) =>
        UiBuilder.Label(parent, name, at, new Vector2(1000, size * 1.5f), value, size, color, bold: true);
}
