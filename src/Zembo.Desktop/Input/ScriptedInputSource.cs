using System.Numerics;
using Zembo.Desktop.Cli;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Input;

/// <summary>
/// Replays a script's pointer, keys and host steps frame by frame; after its last frame the live
/// source takes over. While the script runs, the real keyboard's F3 and F12 still reach the window.
/// </summary>
internal sealed class ScriptedInputSource(InputScript script, IInputSource live) : IInputSource
{
    private readonly PointerEvents _pointer = new();
    private Vector2 _position;

    // What the live source reads while the script runs: thrown away each frame, so one serves every frame.
    private readonly InputState _discarded = new();

    public void Read(int frame, CanvasMapping mapping, InputState game, HostRequests host)
    {
        if (frame > script.LastFrame)
        {
            live.Read(frame, mapping, game, host);
            return;
        }
        // The live events are taken so they do not pile up; only the window's own keys are kept.
        _discarded.Clear();
        live.Read(frame, mapping, _discarded, host);
        foreach (var step in script.StepsAt(frame)) Apply(step, game, host);
        var (held, at) = _pointer.Next(_position);
        game.SetPointer(held, at);
    }

    private void Apply(ScriptStep step, InputState game, HostRequests host)
    {
        switch (step.Action)
        {
            case ScriptAction.Down: _position = step.Position; _pointer.Press(step.Position); break;
            case ScriptAction.Move: _position = step.Position; break;
            case ScriptAction.Up: _pointer.Release(_position); break;
            case ScriptAction.Key when step.Key == Key.F3: host.ToggleOverlay = !host.ToggleOverlay; break;
            case ScriptAction.Key when step.Key == Key.F11: host.ToggleFullScreen = !host.ToggleFullScreen; break;
            case ScriptAction.Key when step.Key == Key.F12: host.Captures++; break;
            case ScriptAction.Key: game.AddKey(step.Key); break;
            case ScriptAction.Text: game.AddText(step.Argument); break;
            case ScriptAction.Scroll: game.AddScroll(step.Amount); break;
            case ScriptAction.Screenshot: host.ScreenshotFile = step.Argument; break;
            case ScriptAction.Quit: host.Quit = true; break;
        }
    }
}
