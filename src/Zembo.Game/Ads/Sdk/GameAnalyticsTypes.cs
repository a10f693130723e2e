namespace Zembo.Game.Ads.Sdk;

/// <summary>Ad types of the game-analytics SDK; the name is what ad events and the log show.</summary>
public enum GAAdType { Undefined, Video, RewardedVideo, Playable, Interstitial, OfferWall, Banner }

/// <summary>Ad actions of the game-analytics SDK.</summary>
public enum GAAdAction { Undefined, Clicked, Show, FailedShow, RewardReceived, Request, Loaded }

/// <summary>Severities of the game-analytics SDK's error events.</summary>
public enum GAErrorSeverity { Undefined, Debug, Info, Warning, Error, Critical }

/// <summary>Status of a progression event.</summary>
public enum GAProgressionStatus { Undefined, Start, Complete, Fail }

/// <summary>The four answers to a tracking-authorization request of the game-analytics SDK.</summary>
public interface IGameAnalyticsATTListener
{
    void GameAnalyticsATTListenerNotDetermined();
    void GameAnalyticsATTListenerRestricted();
    void GameAnalyticsATTListenerDenied();
    void GameAnalyticsATTListenerAuthorized();
}
