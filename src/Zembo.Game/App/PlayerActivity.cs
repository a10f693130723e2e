using Zembo.Engine.Bridge;

namespace Zembo.Game.App;

/// <summary>The app's current activity, read from the player plug-in class the way the phone exposes it.</summary>
public static class PlayerActivity
{
    /// <summary>Simple name of the engine's player class on the bridge.</summary>
    public const string PlayerClass = "Player";

    /// <summary>
    /// The activity held in the player class's "currentActivity", read on every call; none where the
    /// platform has no player class (the desktop has no activity).
    /// </summary>
    public static PluginObject? Current() =>
        PluginHost.TryFindClass(PlayerClass)?.GetStatic<PluginObject>("currentActivity");
}
