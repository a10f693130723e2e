/*
 * Sets up and tears down the world that plug-in tests run in. The constructor resets the game's
 * static state, then builds Host with its assets and adds a log sink; Dispose removes the sink,
 * resets again and deletes DataFolder, so that this state is not carried into the next test. An
 * override of Dispose must call this one.
 */
using System.Reflection;
using Zembo.Engine.Hosting;
using Zembo.Engine.Platform;
using Zembo.Game.Ads.Sdk;
using Zembo.Game.App;
using Zembo.Game.Startup;

namespace Zembo.Desktop.Tests.Plugins;

/// <summary>
/// A headless world with the game's assets, fresh SDK stand-ins and singletons, a private data folder
/// and the log captured: the desktop plug-ins run here exactly as in the window, minus the drawing.
/// </summary>
public abstract class PluginTest : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _log = [];
    private readonly CapturingSink _sink;

    protected PluginTest(float frameTime = 0.1f)
    {
        ResetGame();
        Host = new HeadlessHost(frameTime: frameTime);
        GameAssets.Install(Host.World);
        // Only a path: the folder is not created here, so Dispose checks that it exists before
        // deleting it.
        DataFolder = Path.Combine(Path.GetTempPath(), "zembo-plugin-tests-" + Guid.NewGuid().ToString("N"));
        _sink = new CapturingSink(_log);
        Log.AddSink(_sink);
    }

    protected HeadlessHost Host { get; }

    protected string DataFolder { get; }

    protected IReadOnlyList<string> LogErrors
    {
        // CapturingSink locks the same list object, and the copy stays valid if another thread
        // logs later.
        get { lock (_log) return _log.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList(); }
    }

    protected IReadOnlyList<string> LogInfo
    {
        get { lock (_log) return _log.Where(l => l.Level == LogLevel.Info).Select(l => l.Message).ToList(); }
    }

    public virtual void Dispose()
    {
        Log.RemoveSink(_sink);
        ResetGame();
        if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true);
        GC.SuppressFinalize(this);
    }

    private static void ResetGame()
    {
        Sdks.Reset();
        Ports.Reset();
        LaunchOptions.Reset();
        foreach (var t in typeof(GameAssets).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.ContainsGenericParameters) continue;
            // Each closed MonoSingleton<T> has its own static _instance, which reflection on a
            // derived type does not return, so the base chain is searched. The field is found by
            // name; renaming it must be matched here.
            for (var b = t.BaseType; b != null; b = b.BaseType)
            {
                if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(MonoSingleton<>))
                    b.GetField("_instance", BindingFlags.Static | BindingFlags.NonPublic)?.SetValue(null, null);
            }
        }
    }

    private sealed class CapturingSink(List<(LogLevel, string)> lines) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            lock (lines) lines.Add((level, message));
        }
    }
}
