using System.Reflection;
using Zembo.Engine.Hosting;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;
using Zembo.Game.Startup;
using Zembo.Game.State;

namespace Zembo.Game.Tests.Support;

/// <summary>
/// Base of game tests: a fresh headless world with the game's assets, and every singleton of the
/// game forgotten, so each case starts as a new process would.
/// </summary>
public abstract class GameTest : IDisposable
{
    protected GameTest(float frameTime = 1f / 60f)
    {
        ResetSingletons();
        Zembo.Engine.Platform.Ports.Reset();
        LaunchOptions.Reset();
        DeviceStatics.ResetForTests();
        Sdks.Reset();
        NFT.ServerClientStatics.ResetForTests();
        Zembo.Engine.Bridge.PluginHost.Register(VibrationHelper.PluginClassName, VibrationPlugin);
        Vpn.EmptyVpnPlugin.Install();
        Host = new HeadlessHost(frameTime: frameTime);
        RealHttp = new TrackedHttpPort(new Zembo.Engine.Platform.HttpClientPort(Host.World.MainThread));
        Zembo.Engine.Platform.Ports.Http = RealHttp;
        GameAssets.Install(Host.World);
    }

    protected HeadlessHost Host { get; }

    /// <summary>The machine's HTTP port of this case, which knows the requests still open.</summary>
    protected TrackedHttpPort RealHttp { get; }

    /// <summary>The vibration plug-in of this case.</summary>
    protected FakeVibrationPlugin VibrationPlugin { get; } = new();

    public virtual void Dispose()
    {
        Zembo.Engine.Bridge.PluginHost.Unregister(VibrationHelper.PluginClassName);
        RealHttp.Dispose();
        DeviceStatics.ResetForTests();
        ResetSingletons();
        Zembo.Engine.Platform.Ports.Reset();
        LaunchOptions.Reset();
    }

    /// <summary>Clears the static instance of every scene and plain singleton type in the game assembly.</summary>
    public static void ResetSingletons()
    {
        foreach (var t in typeof(GameAssets).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.ContainsGenericParameters) continue;
            for (var b = t.BaseType; b != null; b = b.BaseType)
            {
                if (!b.IsGenericType) continue;
                var def = b.GetGenericTypeDefinition();
                var field = def == typeof(MonoSingleton<>) ? "_instance" : def == typeof(Singleton<>) ? "instance" : null;
                if (field == null) continue;
                b.GetField(field, BindingFlags.Static | BindingFlags.NonPublic)?.SetValue(null, null);
            }
        }
    }
}
