namespace Zembo.Game.Ads.Sdk;

/// <summary>What the ad SDK tells about a served ad.</summary>
/// <param name="Placement">The placement name the ad was shown under; none when shown without one.</param>
/// <param name="Revenue">Revenue of the impression in US dollars, as the network estimates it.</param>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string? Placement = null, double Revenue = 0);

/// <summary>Why a load or a display failed: the SDK's error code and its message.</summary>
public sealed record AdErrorInfo(int Code, string Message);

/// <summary>A display failure: the error and the ad that could not be shown.</summary>
public sealed record AdDisplayFailure(AdErrorInfo Error, AdInfo AdInfo);

/// <summary>The reward of a rewarded ad as configured at the network.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>A reward the player earned, with the ad that earned it.</summary>
public sealed record AdRewardGrant(AdReward Reward, AdInfo AdInfo);

/// <summary>What the SDK reports once it is initialised.</summary>
public sealed record AdSdkConfiguration(bool IsSuccessfullyInitialized, string CountryCode = "");

/// <summary>Where a banner or medium rectangle is placed on the screen.</summary>
public enum AdViewPosition { TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>Error codes the ad SDK reports.</summary>
public static class AdErrorCodes
{
    public const int Unspecified = -1;
    public const int NoFill = 204;
    public const int NetworkTimeout = -1001;
    public const int AdNotReady = -24;
    public const int FullscreenAdAlreadyShowing = -23;
}
