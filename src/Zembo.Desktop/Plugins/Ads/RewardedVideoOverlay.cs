using System.Globalization;
using System.Numerics;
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
        var root = new SceneObject("RewardedVideoOverlay", canvas);
        Stretch(root);
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = new Color(0.04f, 0.05f, 0.09f, 0.97f);

        Label(root, "Title", "Rewarded video", 68, new Vector2(0, 700), new Color(1, 1, 1));
        Label(root, "Subtitle", "Simulated ad: nothing real is shown", 36, new Vector2(0, 610), new Color(0.7f, 0.74f, 0.85f));

        var video = new SceneObject("Video", root);
        video.Transform.SizeDelta = new Vector2(900, 900);
        video.Transform.AnchoredPosition = new Vector2(0, 80);
        var art = video.AddComponent<Image>();
        art.Color = new Color(0.35f, 0.22f, 0.75f);
        art.CornerRadius = 48;
        video.AddComponent<Button>().OnClick.AddListener(onClicked);
        Label(video, "Play", "AD", 260, new Vector2(0, 60), new Color(1, 0.85f, 0.25f));
        Label(video, "Unit", adUnitId, 34, new Vector2(0, -300), new Color(0.9f, 0.9f, 1f));

        var bar = new SceneObject("ProgressBar", root);
        bar.Transform.SizeDelta = new Vector2(900, 36);
        bar.Transform.AnchoredPosition = new Vector2(0, -470);
        var barBack = bar.AddComponent<Image>();
        barBack.Color = new Color(1, 1, 1, 0.18f);
        barBack.CornerRadius = 18;
        barBack.RaycastTarget = false;
        var fill = new SceneObject("Fill", bar);
        Stretch(fill);
        var progress = fill.AddComponent<Image>();
        progress.Color = new Color(0.3f, 0.85f, 0.45f);
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0;
        progress.CornerRadius = 18;
        progress.RaycastTarget = false;

        var countdown = Label(root, "Countdown", "", 56, new Vector2(0, -580), new Color(1, 1, 1));

        var close = new SceneObject("CloseButton", root);
        close.Transform.AnchorMin = close.Transform.AnchorMax = close.Transform.Pivot = new Vector2(1, 1);
        close.Transform.SizeDelta = new Vector2(260, 110);
        close.Transform.AnchoredPosition = new Vector2(-40, -60);
        var closeImage = close.AddComponent<Image>();
        closeImage.Color = new Color(1, 1, 1, 0.9f);
        closeImage.CornerRadius = 55;
        var closeButton = close.AddComponent<Button>();
        closeButton.TargetGraphic = closeImage;
        var closeLabel = Label(close, "Label", "Close", 44, Vector2.Zero, new Color(0.1f, 0.1f, 0.15f));

        var overlay = root.AddComponent<RewardedVideoOverlay>();
        overlay.DurationSeconds = overlay.RemainingSeconds = (float)seconds;
        overlay._onRewardEarned = onRewardEarned;
        overlay._onClosed = onClosed;
        overlay._countdown = countdown;
        overlay._progress = progress;
        overlay._closeLabel = closeLabel;
        overlay.CloseButton = closeButton;
        closeButton.OnClick.AddListener(overlay.Close);
        overlay.ShowCountdown();
        return overlay;
    }

    protected override void Update()
    {
        if (RewardEarned || _closed) return;
        RemainingSeconds = MathF.Max(0, RemainingSeconds - Time.UnscaledDeltaTime);
        ShowCountdown();
        if (RemainingSeconds > 0) return;
        RewardEarned = true;
        _countdown.Value = "Reward earned! Close to collect it.";
        _closeLabel.Value = "Collect";
        _onRewardEarned?.Invoke();
    }

    /// <summary>Ends the video: before the end it goes without a reward.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Destroy(SceneObject);
        _onClosed?.Invoke();
    }

    public void OnBack() => Close();

    private void ShowCountdown()
    {
        var seconds = (int)MathF.Ceiling(RemainingSeconds);
        _countdown.Value = "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + (seconds == 1 ? " second" : " seconds");
        _progress.FillAmount = DurationSeconds <= 0 ? 1 : 1 - RemainingSeconds / DurationSeconds;
    }

    private static void Stretch(SceneObject o)
    {
        o.Transform.AnchorMin = Vector2.Zero;
        o.Transform.AnchorMax = Vector2.One;
        o.Transform.SizeDelta = Vector2.Zero;
    }

    private static Text Label(SceneObject parent, string name, string value, int size, Vector2 position, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.SizeDelta = new Vector2(1000, size * 1.5f);
        o.Transform.AnchoredPosition = position;
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Bold = true;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }
}
