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
/// The program's one window and its frame loop: read the input source, run one engine frame (which
/// draws through the render hook), overlays and screenshots, present, pump the audio. Owns what it
/// loads from raylib and frees it on close.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private static readonly Vector2 DefaultReference = new(1080, 1920);
    private const int TargetFps = 60;

    private readonly DesktopOptions _options;
    private readonly string _dataFolder;
    private readonly DebugOverlay _overlay = new();
    private readonly HostRequests _host = new();
    private readonly ShakingCamera _camera = new();
    private readonly Action<World> _drawWorld;
    private Vector2 _screen;
    private readonly UiRenderer _renderer;
    private readonly RaylibAudioBackend? _audio;
    private bool _closed;
    private WindowPlacement? _windowed;

    /// <summary>Opens the window; null, after an error line in the log, when it cannot be opened.</summary>
    public static GameWindow? Open(DesktopOptions options, string dataFolder)
    {
        try
        {
            return new GameWindow(options, dataFolder);
        }
        catch (WindowNotOpened e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private GameWindow(DesktopOptions options, string dataFolder)
    {
        _options = options;
        _dataFolder = dataFolder;
        _drawWorld = PrepareWorld;
        // Raylib crashes the process when it finds no display, so ask before it looks.
        if (DisplayProblem(Environment.GetEnvironmentVariable) is { } noDisplay) throw new WindowNotOpened(noDisplay);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var kept = options.SizeGiven ? null : WindowPlacement.Load(dataFolder);
        Raylib.InitWindow(kept?.Width ?? options.Width, kept?.Height ?? options.Height, $"Zembo {BuildVersion.Text}");
        if (!Raylib.IsWindowReady())
            throw new WindowNotOpened("the window could not be opened (is there a display with OpenGL?)");
        try
        {
            if (!options.SizeGiven) WindowPlacement.Apply(kept, new Vector2(options.Width, options.Height));
            if (kept is { FullScreen: true }) ToggleFullScreen();
            Raylib.SetWindowMinSize(180, 320);
            Raylib.SetTargetFPS(TargetFps);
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

    /// <summary>
    /// Runs frames until the window closes, the frame budget is spent, the script quits or
    /// <paramref name="stopRequested"/> turns true; returns the exit code. <paramref name="firstFrameShown"/>
    /// is called once the first frame is on the screen and more follow (a run of one frame never calls it).
    /// </summary>
    public int Run(World world, InputScript? script, Func<bool> stopRequested, Action? firstFrameShown = null)
    {
        IInputSource input = new RaylibInputSource();
        if (script != null) input = new ScriptedInputSource(script, input);
        var capture = FrameCapture.For(_options, _dataFolder);
        world.RenderHook = _drawWorld;
        var exitCode = 0;
        for (var frame = 1; !Raylib.WindowShouldClose() && !stopRequested(); frame++)
        {
            var sinceLast = _pacer.BeginFrame();
            var dt = _options.FixedDt ?? Math.Clamp(sinceLast, 0f, 0.1f);
            var mapping = MeasureScreen(world);
            ReportFocus(world);
            _host.Clear();
            input.Read(frame, mapping, world.Input, _host);
            if (_host.ToggleOverlay) _overlay.Visible = !_overlay.Visible;
            if (_host.ToggleFullScreen) ToggleFullScreen();
            _prepared = false;
            world.RunFrame(dt);
            _overlay.Record(sinceLast);
            var forced = capture.IsDue(frame, _host) || _overlay.Visible || WindowShake.Offset != Vector2.Zero;
            if (_pacer.ShouldDraw(HashCode.Combine(_renderer.Fingerprint, _prepared, world.Letterbox), forced))
            {
                DrawFrame(world, mapping);
                if (!capture.SaveDue(frame, _host)) exitCode = 1;
                Raylib.EndDrawing();
            }
            else
            {
                _pacer.EndUndrawnFrame();
            }
            _audio?.Update();
            if (_host.Quit || capture.IsLastFrame(frame)) break;
            if (frame == 1) firstFrameShown?.Invoke();
        }
        Log.Info($"Window closed after {_pacer.Drawn + _pacer.Skipped} frames, {_pacer.Drawn} of them drawn (the others showed what was on the screen)");
        return exitCode;
    }

    private static bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless full screen on the window's monitor, or back to the window's last place and size.</summary>
    private void ToggleFullScreen()
    {
        if (!FullScreen) _windowed = WindowPlacement.OfWindow(fullScreen: false);
        Raylib.ToggleBorderlessWindowed();
    }

    // The next start opens as this one ends; a check that saves a screenshot and quits leaves the player's window alone.
    private void KeepPlacement()
    {
        if (_options.ScreenshotFile != null) return;
        var placement = FullScreen && _windowed != null ? _windowed with { FullScreen = true } : WindowPlacement.OfWindow(fullScreen: false);
        placement.Save(_dataFolder);
    }

    // A window that never had the focus (a display without a window manager, as under Xvfb) is not "in the background".
    private void ReportFocus(World world)
    {
        var focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        if (_everFocused) world.SetFocus(focused);
    }

    private bool _everFocused;

    private CanvasMapping MeasureScreen(World world)
    {
        _screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        world.ScreenSize = ((int)_screen.X, (int)_screen.Y);
        return new CanvasMapping(_screen, MainReference(world));
    }

    /// <summary>
    /// Draws the frame the world prepared and leaves it open for screenshots: under the canvas the letterbox's
    /// colours and the canvas backdrop, each only where no opaque item of the frame covers it.
    /// </summary>
    private void DrawFrame(World world, CanvasMapping mapping)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var canvas = new RectF(mapping.Offset.X, mapping.Offset.Y, mapping.ReferenceResolution.X * mapping.Scale, mapping.ReferenceResolution.Y * mapping.Scale);
        var covered = _prepared && _renderer.Covers(canvas);
        UiRenderer.DrawLetterbox(_screen, world.Letterbox, canvas);
        if (!covered) UiRenderer.DrawBackdrop(_screen, mapping.ReferenceResolution);
        _camera.Begin();
        if (_prepared) _renderer.DrawPrepared();
        _camera.End();
        _overlay.Draw(world, _renderer, mapping);
    }

    // The world's render step plans its picture; whether and when it is drawn is the frame loop's choice.
    private void PrepareWorld(World world)
    {
        _renderer.Prepare(world, _screen);
        _prepared = true;
    }

    private bool _prepared;
    private readonly FramePacer _pacer = new(TargetFps);

    /// <summary>Why no window can be opened here, as far as the environment tells, or null; only Linux is asked (elsewhere a desktop is always there).</summary>
    internal static string? DisplayProblem(Func<string, string?> getEnv)
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(getEnv("DISPLAY"))) return null;
        // raylib's GLFW speaks X11 only: a Wayland desktop serves it through XWayland.
        return string.IsNullOrEmpty(getEnv("WAYLAND_DISPLAY"))
            ? "no display to open the window on: set DISPLAY (X11 or XWayland), or run under xvfb-run"
            : "a Wayland session without X11: the game draws through X11, so turn on XWayland (apt install xwayland) so that DISPLAY is set";
    }

    private sealed class WindowNotOpened(string message) : Exception(message);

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
        KeepPlacement();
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
