using System.Globalization;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;
using Zembo.Game.State;

namespace Zembo.Game.Ads;

/// <summary>
/// What every placement reports the same way: ad events with the SDK name and the player's level read
/// at the moment of the event, error events, and revenue handed to the attribution SDK.
/// </summary>
internal static class AdReporting
{
    public static string SdkName => ADSdkDef.MAX.ToString();

    public static string CurrentPlacement => User.Instance.Data.level.ToString(CultureInfo.InvariantCulture);

    public static void LogAd(GAAdType adType, GAAdAction action) =>
        GaHelper.Instance.LogAd(SdkName, CurrentPlacement, adType, action);

    /// <summary>An error event from a format with {0} the level and {1} the SDK's message.</summary>
    public static void LogLoadError(string format, string message) =>
        GaHelper.Instance.LogGAError(string.Format(CultureInfo.InvariantCulture, format, User.Instance.Data.level, message), GAErrorSeverity.Error);

    public static void ForwardRevenue(AdInfo adInfo)
    {
        try
        {
            Sdks.Attribution.TrackAdRevenue(AttributionAdRevenueSource.AppLovinMax, adInfo.Placement);
        }
        catch (Exception)
        {
            // Revenue reporting must never disturb the ad flow; a failed report is simply lost.
        }
    }
}
