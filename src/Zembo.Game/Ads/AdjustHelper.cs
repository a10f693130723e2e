/*
 * Reads the app token from the project settings in the Start hook, starts the attribution SDK with
 * it, then asks for tracking authorization.
 */
using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;

namespace Zembo.Game.Ads;

/// <summary>Starts the attribution SDK with the build's app token once before its first frame.</summary>
public sealed class AdjustHelper : MonoSingleton<AdjustHelper>
{
    protected override void Start() => InitAdjust(Project.Instance!.Setting.AdjustAppToken);

    public void InitAdjust(string adjustAppToken)
    {
        // Environment and log level are fixed here, so each build reports to Production with
        // Verbose logging.
        var config = new AttributionConfig(adjustAppToken, AttributionEnvironment.Production, AllowSuppressLogLevel: true)
        {
            LogLevel = AttributionLogLevel.Verbose,
            SendInBackground = true,
        };
        Sdks.Attribution.Start(config);
        Sdks.Attribution.RequestTrackingAuthorization(status => Log.Info("Adjust tracking authorization status: " + status));
    }
}
