using Zembo.Game.Ads.Sdk;

namespace Zembo.Desktop.Plugins.Ads;

// Showing a rewarded video: the overlay counts down; watching to the end earns the reward, and the
// close button ends the video (before the end without a reward).
public sealed partial class AdSimulator
{
    private RewardedVideoOverlay? _overlay;
    private float _timeScaleBeforeVideo = 1;

    /// <summary>The rewarded video on screen, if any.</summary>
    public RewardedVideoOverlay? Overlay => _overlay is { IsDestroying: false } ? _overlay : null;

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null)
    {
        if (Overlay != null)
        {
            FailDisplay(adUnitId, AdErrorCodes.FullscreenAdAlreadyShowing, "Another full-screen ad is already showing", null);
            return;
        }
        if (!_readyRewarded.Remove(adUnitId, out var loaded))
        {
            FailDisplay(adUnitId, AdErrorCodes.AdNotReady, "Ad not ready", null);
            return;
        }
        var info = loaded with { Placement = placement };
        if ((Settings.Fail & AdFailures.Display) != 0)
        {
            FailDisplay(adUnitId, AdErrorCodes.Unspecified, "Simulated display failure (--ads fail=display)", info);
            return;
        }

        // A phone pauses the game while the ad's own activity covers it; the level clock must not run out behind the video.
        _timeScaleBeforeVideo = _world.Time.TimeScale;
        _world.Time.TimeScale = 0;
        _overlay = RewardedVideoOverlay.Open(Root, adUnitId, Settings.RewardSeconds,
            onClicked: () => Rewarded.Clicked.Invoke(adUnitId, info),
            onRewardEarned: () => Rewarded.RewardReceived.Invoke(adUnitId, new AdRewardGrant(new AdReward("coins", 1), info)),
            onClosed: () =>
            {
                _overlay = null;
                _world.Time.TimeScale = _timeScaleBeforeVideo;
                Rewarded.Hidden.Invoke(adUnitId, info);
            });
        // The SDK reports the display after the show call has returned, never inside it.
        After(0, needsInit: false, () =>
        {
            Rewarded.Displayed.Invoke(adUnitId, info);
            ReportRevenue(Rewarded, adUnitId, info);
        });
    }

    private void FailDisplay(string adUnitId, int code, string message, AdInfo? info) =>
        After(0, needsInit: false, () => Rewarded.DisplayFailed.Invoke(adUnitId,
            new AdDisplayFailure(new AdErrorInfo(code, message), info ?? new AdInfo(adUnitId, Rewarded.Format, NetworkName))));
}
