// Placeholders for classes other engineers are building; each goes once main provides the real one.
using Zembo.Engine.Platform;

/// <summary>Placeholder: the analytics helper (ads engineer); design events go to the log until it lands.</summary>
public class GaHelper : MonoSingleton<GaHelper>
{
    public void LogDesignEvent(string eventId) => Log.Info("design event " + eventId);
}
