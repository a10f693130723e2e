using Zembo.Desktop.Cli;
using Zembo.Desktop.Input;
using Zembo.Desktop.Platform;
using Zembo.Desktop.Plugins;
using Zembo.Desktop.Rendering;
using Zembo.Desktop.Scenes;
using Zembo.Engine.Core;
using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.Game.Startup;

namespace Zembo.Desktop.App;

/// <summary>Start-up and shut-down of the desktop game: data folder, ports, server, window, world, first scene.</summary>
public static class DesktopApp
{
    public const string FirstScene = "Init";

    public static int Run(DesktopOptions options, IReadOnlyList<string> arguments)
    {
        using var stop = new StopSignals();
        Log.SetSinks(new TerminalLogSink(options.Verbose));
        OwnerOnlyFiles.ForNewFiles();
        var dataFolder = DataFolders.Resolve(options.DataDir);
        if (OpenDataFolder(dataFolder) is not { } logFile) return 1;
        using var _ = logFile;
        Log.AddSink(logFile);
        var (instance, held) = InstanceLock.Take(dataFolder);
        using var __ = instance;
        try
        {
            Log.Info($"Zembo {BuildVersion.Text} starting; data folder {dataFolder}");
            if (held != null)
            {
                Log.Error(held);
                return 1;
            }
            if (OwnerOnlyFiles.Tighten(dataFolder) is > 0 and var opened)
                Log.Warning($"{opened} files and folders in the data folder {dataFolder} were open to other users; now only you can read them");
            if (options.Test) LaunchOptions.Test = true;
            InputScript? script = null;
            if (options.ScriptFile != null)
            {
                try { script = InputScript.Load(options.ScriptFile); }
                catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Script not usable: {e.Message}");
                    return CommandLine.UsageExitCode;
                }
            }
            // Without a display there is nothing to start a server for.
            if (GameWindow.DisplayProblem(Environment.GetEnvironmentVariable) is { } noDisplay)
            {
                Log.Error(noDisplay);
                return 1;
            }
            var windowProblem = WindowProbe.Start(Environment.GetEnvironmentVariable);

            // What the window does not need gets ready on workers while it opens: fonts, the input hooks, the JSON reader,
            // the ports, the bundled server's port, the world and its first scene. The bundled server itself
            // starts once the first frame is on the screen.
            FontLibrary.BakeAhead();
            GlfwCallbacks.FindAhead();
            Task.Run(JsonMapper.WarmUp);
            var firstFrame = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var preparing = Task.Run(() => Prepare(options, dataFolder, arguments, firstFrame.Task));
            try
            {
                // The world gets ready while the window check runs; the bundled server waits for the first frame either way.
                var cannotOpen = windowProblem.GetAwaiter().GetResult();
                if (cannotOpen != null) Log.Error(cannotOpen);
                using var window = cannotOpen == null ? GameWindow.Open(options, dataFolder) : null;
                var world = preparing.GetAwaiter().GetResult().World;
                if (world == null) return 1;
                if (window == null)
                {
                    DestroyAll(world);
                    return 1;
                }
                var code = window.Run(world, script, () => stop.Requested, firstFrame.SetResult);
                DestroyAll(world);
                return code;
            }
            finally
            {
                // Also when the window failed while the workers were still at it.
                if (preparing.ContinueWith(t => t.IsCompletedSuccessfully ? t.Result.Server : null, TaskScheduler.Default).GetAwaiter().GetResult() is { } server)
                    server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        catch (Exception e)
        {
            Log.Error($"Zembo desktop stopped: {e}");
            return 1;
        }
        finally
        {
            // Saves are written behind the frame thread: the last ones must be on disk before the process ends.
            Ports.Preferences.Flush();
            Log.RemoveSink(logFile);
        }
    }

    /// <summary>Creates the data folder and opens its log; null, after one line on the error stream naming the cause, when it cannot.</summary>
    private static FileLogSink? OpenDataFolder(string folder)
    {
        string problem;
        try
        {
            DataFolders.EnsureExists(folder);
            try
            {
                return new FileLogSink(Path.Combine(folder, "logs", "zembo.log"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"nothing can be written in it ({e.Message})";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var existing = folder;
            while (!Path.Exists(existing) && Path.GetDirectoryName(existing) is { } parent) existing = parent;
            problem = File.Exists(existing)
                ? existing == folder ? "it is a file, not a folder" : $"{existing} is a file, not a folder"
                : $"no folder can be made in {existing} ({e.Message})";
        }
        Console.Error.WriteLine($"Zembo: the data folder {folder} cannot be used: {problem}");
        return null;
    }

    /// <summary>
    /// The ports, the game server of this run (the bundled one waits for <paramref name="startServerAfter"/>)
    /// and the world; the world is null when its first scene cannot be loaded.
    /// </summary>
    private static (EmbeddedServer? Server, World? World) Prepare(DesktopOptions options, string dataFolder, IReadOnlyList<string> arguments, Task startServerAfter)
    {
        Ports.UseFiles(dataFolder);
        Ports.Network = new SystemNetworkReachability();
        Ports.UrlOpener = new SystemUrlOpener();
        var server = EmbeddedServer.Start(options.ServerUrl, dataFolder, options.Test, startServerAfter);
        try
        {
            return (server, LoadWorld(options.Scene, new DesktopPluginContext(dataFolder, arguments)));
        }
        catch
        {
            server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw;
        }
    }

    /// <summary>A new current world with the game's assets, scenes and plug-ins, its first scene loaded; null when that scene cannot be.</summary>
    private static World? LoadWorld(string? scene, DesktopPluginContext plugins)
    {
        var world = new World().MakeCurrent();
        GameAssets.Install(world);
        DesktopScenes.Install(world);
        DesktopPlugins.Install(world, plugins);
        return LoadFirstScene(world, scene) ? world : null;
    }

    /// <summary>The asked-for scene; without one, "Init", or the render check while the game has no "Init" scene.</summary>
    private static bool LoadFirstScene(World world, string? asked)
    {
        var name = asked ?? FirstScene;
        try
        {
            world.LoadSceneNow(name);
            return true;
        }
        catch (Exception e) when (asked == null)
        {
            Log.Warning($"Scene {name} could not be loaded ({e.Message}); showing {RenderCheckScene.Name} instead");
            world.LoadSceneNow(RenderCheckScene.Name);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Scene {name} could not be loaded: {e.Message}");
            return false;
        }
    }

    // Objects get their disable and destroy steps on exit, so services can save what they hold.
    private static void DestroyAll(World world)
    {
        foreach (var root in world.Roots.ToArray())
        {
            try { world.DestroyImmediate(root); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
