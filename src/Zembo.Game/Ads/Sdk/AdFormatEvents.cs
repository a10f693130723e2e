namespace Zembo.Game.Ads.Sdk;

/// <summary>
/// The events the ad SDK raises for one ad format. <see cref="SubscriptionOrder"/> keeps the names of
/// the events in the order listeners were added, since a placement's handlers must be in place, in a
/// fixed order, before its first load is asked for.
/// </summary>
public sealed class AdFormatEvents
{
    private readonly List<string> _subscriptionOrder = [];

    /// <param name="onSubscribed">Told "FORMAT event" for each listener added, so an SDK can keep one journal over all formats.</param>
    public AdFormatEvents(string format, Action<string>? onSubscribed = null)
    {
        Format = format;
        Action<string> added = name =>
        {
            _subscriptionOrder.Add(name);
            onSubscribed?.Invoke(format + " " + name);
        };
        Loaded = new("loaded", added);
        LoadFailed = new("load failed", added);
        Displayed = new("displayed", added);
        DisplayFailed = new("display failed", added);
        Clicked = new("clicked", added);
        Hidden = new("hidden", added);
        RewardReceived = new("reward received", added);
        RevenuePaid = new("revenue paid", added);
    }

    public string Format { get; }

    public AdEvent<AdInfo> Loaded { get; }
    public AdEvent<AdErrorInfo> LoadFailed { get; }
    public AdEvent<AdInfo> Displayed { get; }
    public AdEvent<AdDisplayFailure> DisplayFailed { get; }
    public AdEvent<AdInfo> Clicked { get; }
    public AdEvent<AdInfo> Hidden { get; }

    /// <summary>Raised for rewarded formats only.</summary>
    public AdEvent<AdRewardGrant> RewardReceived { get; }

    public AdEvent<AdInfo> RevenuePaid { get; }

    public IReadOnlyList<string> SubscriptionOrder => _subscriptionOrder;
}
