/// <summary>
/// The events the ad SDK raises for one ad format. <see cref="SubscriptionOrder"/> keeps the names of
/// the events in the order listeners were added, since a placement's handlers must be in place, in a
/// fixed order, before its first load is asked for.
/// </summary>
public sealed class AdFormatEvents
{
    private readonly List<string> _subscriptionOrder = [];

    public AdFormatEvents(string format)
    {
        Format = format;
        Loaded = new("loaded", _subscriptionOrder.Add);
        LoadFailed = new("load failed", _subscriptionOrder.Add);
        Displayed = new("displayed", _subscriptionOrder.Add);
        DisplayFailed = new("display failed", _subscriptionOrder.Add);
        Clicked = new("clicked", _subscriptionOrder.Add);
        Hidden = new("hidden", _subscriptionOrder.Add);
        RewardReceived = new("reward received", _subscriptionOrder.Add);
        RevenuePaid = new("revenue paid", _subscriptionOrder.Add);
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
