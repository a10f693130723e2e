using System.Collections.Concurrent;
using Zembo.Engine.Bridge;
using Zembo.Engine.Platform;

namespace Zembo.Desktop.Plugins.Vpn;

/// <summary>
/// The plug-in's attribution-event class "Event": the game names the token of each of the plug-in's
/// events, and the plug-in reports an event with its token when it happens (here: to the log).
/// </summary>
public sealed class Event : PluginClass
{
    public const string ClassName = "Event";

    private readonly ConcurrentDictionary<string, string> _tokens = new();
    private readonly ConcurrentQueue<(string Name, string Token)> _reported = new();

    public void setNameValue(string name, string value)
    {
        _tokens[name] = value;
    }

    public string? TokenOf(string name) => _tokens.GetValueOrDefault(name);

    /// <summary>Events reported so far, oldest first.</summary>
    public IReadOnlyList<(string Name, string Token)> Reported => _reported.ToArray();

    internal void Report(string name)
    {
        if (!_tokens.TryGetValue(name, out var token))
        {
            Log.Warning($"VPN plug-in: event '{name}' has no attribution token and is not reported");
            return;
        }
        _reported.Enqueue((name, token));
        Log.Info($"VPN plug-in: attribution event '{name}' reported with token {token}");
    }
}
