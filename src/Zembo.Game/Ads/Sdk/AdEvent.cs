using Zembo.Engine.Platform;

namespace Zembo.Game.Ads.Sdk;

/// <summary>
/// One event of the ad SDK for one ad format, raised with the ad unit id it concerns. Listeners run in
/// the order added; a throwing listener is logged and the rest still hear the event, as each SDK
/// callback is delivered independently on the phone.
/// </summary>
public sealed class AdEvent<T>
{
    private readonly List<Action<string, T>> _listeners = [];
    private readonly Action<string>? _onListenerAdded;

    public AdEvent(string name, Action<string>? onListenerAdded = null)
    {
        Name = name;
        _onListenerAdded = onListenerAdded;
    }

    public string Name { get; }

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<string, T> listener)
    {
        _listeners.Add(listener);
        _onListenerAdded?.Invoke(Name);
    }

    public void RemoveListener(Action<string, T> listener) => _listeners.Remove(listener);

    /// <summary>Delivers the event; an SDK adapter calls this on the main thread only.</summary>
    public void Invoke(string adUnitId, T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(adUnitId, value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>An SDK-wide event (not tied to an ad unit), with the same delivery rules as <see cref="AdEvent{T}"/>.</summary>
public sealed class SdkEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
