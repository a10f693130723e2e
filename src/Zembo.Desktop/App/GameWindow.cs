using System.Numerics;
using Raylib_cs;
using Zembo.Desktop.Cli;
using Zembo.Desktop.Input;
using Zembo.Desktop.Platform;
using Zembo.Desktop.Plugins.Vibration;
using Zembo.Desktop.Rendering;
using Zembo.Engine.Audio;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;

namespace Zembo.Desktop.App;

/// <summary>
/// The program's one window and its frame loop: sample input, run one engine frame (which draws
/// through the render hook), overlays and screenshots, present. Owns what it loads from raylib and
/// frees it on close.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int DefaultScreenshotFrames = 60;
    private static readonly Vector2 DefaultReference = new(1080, 1920);

    private readonly DesktopOptions _options;
    private readonly string _dataFolder;
    private readonly RaylibInputSource _input = new();
    private readonly DebugOverlay _overlay = new();
    private readonly UiRenderer _renderer;
    private readonly RaylibAudioBackend? _audio;
    private bool _closed;

    public GameWindow(DesktopOptions options, string dataFolder)
    {
        _options = options;
        _dataFolder = dataFolder;
        // Raylib crashes the process when it finds no display, so ask before it looks.
        if (OperatingSystem.IsLinux() && !HasDisplay(Environment.GetEnvironmentVariable))
            throw new InvalidOperationException("no display to open the window on: set DISPLAY (X11 or XWayland), or run under xvfb-run");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Zembo");
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (is there a display with OpenGL?)");
        try
        {
            Raylib.SetWindowMinSize(180, 320);
            Raylib.SetTargetFPS(60);
            // Esc belongs to the game (back / close panel), not to raylib's quit.
            Raylib.SetExitKey(KeyboardKey.Null);
            _renderer = new UiRenderer(FontDiscovery.FindOnSystem());
            _audio = RaylibAudioBackend.TryOpen();
            if (_audio != null) AudioOutput.Backend = _audio;
            Ports.Clipboard = new RaylibClipboard();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>Runs frames until the window closes, the frame budget is spent or the script quits; returns the exit code.</summary>
    public int Run(World world, InputScript? script)
    {
        // Ctrl+C in the terminal closes the window like its close button, so the game still shuts down cleanly.
        var interrupted = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            Volatile.Write(ref interrupted, true);
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            return RunFrames(world, script, () => Volatile.Read(ref interrupted));
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }

    private int RunFrames(World world, InputScript? script, Func<bool> interrupted)
    {
        var screen = Vector2.Zero;
        world.RenderHook = w =>
        {
            // A vibration shows as the picture shaking; the camera moves everything the renderer draws.
            var shake = WindowShake.Offset;
            if (shake == Vector2.Zero)
            {
                _renderer.Draw(w, screen);
                return;
            }
            Raylib.BeginMode2D(new Camera2D(shake, Vector2.Zero, 0, 1));
            _renderer.Draw(w, screen);
            Raylib.EndMode2D();
        };
        var lastFrame = _options.Frames ?? (_options.ScreenshotFile != null ? DefaultScreenshotFrames : (int?)null);
        var pointerHeld = false;
        var pointer = Vector2.Zero;
        var exitCode = 0;
        var hostKeys = new List<Key>();
        for (var frame = 1; !Raylib.WindowShouldClose() && !interrupted(); frame++)
        {
            var dt = _options.FixedDt ?? Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            world.ScreenSize = ((int)screen.X, (int)screen.Y);
            var reference = MainReference(world);
            var raw = _input.Sample();
            var quit = false;
            string? scriptShot = null;
            hostKeys.Clear();
            hostKeys.AddRange(raw.Keys);
            if (script != null && frame <= script.LastFrame)
            {
                foreach (var step in script.StepsAt(frame))
                {
                    switch (step.Action)
                    {
                        case ScriptAction.Down: pointerHeld = true; pointer = step.Position; break;
                        case ScriptAction.Move: pointer = step.Position; break;
                        case ScriptAction.Up: pointerHeld = false; break;
                        case ScriptAction.Key when step.Key is Key.F3 or Key.F12: hostKeys.Add(step.Key); break;
                        case ScriptAction.Key: world.Input.AddKey(step.Key); break;
                        case ScriptAction.Text: world.Input.AddText(step.Argument); break;
                        case ScriptAction.Scroll: world.Input.AddScroll(step.Amount); break;
                        case ScriptAction.Screenshot: scriptShot = step.Argument; break;
                        case ScriptAction.Quit: quit = true; break;
                    }
                }
                world.Input.SetPointer(pointerHeld, pointer);
            }
            else
            {
                InputMapper.Apply(raw, new CanvasMapping(screen, reference), world.Input);
            }
            if (hostKeys.Contains(Key.F3)) _overlay.Visible = !_overlay.Visible;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            UiRenderer.DrawBackdrop(screen, reference);
            world.RunFrame(dt);
            _overlay.Record(Raylib.GetFrameTime());
            _overlay.Draw(world, _renderer, screen);

            if (scriptShot != null && !Screenshot.Save(scriptShot)) exitCode = 1;
            if (hostKeys.Contains(Key.F12)) Screenshot.Save(Screenshot.NextFileIn(_dataFolder));
            var last = lastFrame is { } n && frame >= n;
            if (last && _options.ScreenshotFile != null && !Screenshot.Save(_options.ScreenshotFile)) exitCode = 1;
            Raylib.EndDrawing();
            _audio?.Update();
            if (quit || last) break;
        }
        return exitCode;
    }

    internal static bool HasDisplay(Func<string, string?> getEnv) =>
        !string.IsNullOrEmpty(getEnv("DISPLAY")) || !string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY"));

    /// <summary>The reference size of the first root canvas: the pointer is reported in its units.</summary>
    private static Vector2 MainReference(World world)
    {
        foreach (var root in world.Roots)
            if (root.ActiveInHierarchy && root.GetComponent<Canvas>() is { } canvas) return canvas.ReferenceResolution;
        return DefaultReference;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _renderer.Dispose();
        if (_audio != null)
        {
            AudioOutput.Backend = new SilentAudioBackend();
            _audio.Dispose();
        }
        Ports.Clipboard = new InMemoryClipboard();
        Raylib.CloseWindow();
    }
}
