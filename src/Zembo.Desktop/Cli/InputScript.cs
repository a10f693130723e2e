/*
 * Reads a text of timed input lines into steps sorted by frame, and tells a replay which steps
 * belong to a given frame. Load reads the file and hands it to Parse, which sends each line that
 * is neither blank nor a comment through ParseLine and its small value readers. These throw
 * FormatException with only the reason, and Parse adds the place. The constructor is private and
 * called with sorted steps, the order that StepsAt and LastFrame depend on.
 */
using System.Globalization;
using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Desktop.Cli;

/// <summary>
/// The action decides which field of a step carries its data: Down and Move fill Position, Key
/// fills Key, Text and Screenshot fill Argument, Scroll fills Amount, and Up and Quit need only the
/// frame.
/// </summary>
public enum ScriptAction { Down, Move, Up, Key, Text, Scroll, Screenshot, Quit }

/// <summary>One scripted step: what happens at which frame.</summary>
public readonly record struct ScriptStep(int Frame, ScriptAction Action, Vector2 Position = default, Key Key = Key.None, string Argument = "", float Amount = 0);

/// <summary>A scripted input run for window checks: pointer, keys and screenshots at given frames.</summary>
public sealed class InputScript
{
    /// <summary>
    /// Ordered by rising Frame. StepsAt hands out segments over this same array, so a write through
    /// one would change the script.
    /// </summary>
    private readonly ScriptStep[] _steps;

    private InputScript(ScriptStep[] steps) => _steps = steps;

    public IReadOnlyList<ScriptStep> Steps => _steps;

    /// <summary>The last frame any step names.</summary>
    public int LastFrame => _steps.Length == 0 ? 0 : _steps[^1].Frame;

    /// <summary>
    /// The steps of one frame, in the order they were written: found by halving the frame-ordered steps,
    /// and handed out as a slice of them, since a replay asks once per frame of scripts thousands of steps long.
    /// </summary>
    public ArraySegment<ScriptStep> StepsAt(int frame)
    {
        // With steps at frames 1, 5, 5, 9, asking for 5 gives first = 1 and end = 3, a slice of
        // two. Asking for 6 gives first = 3, where the frame is 9, so the slice is empty; a frame
        // past the last step gives an empty slice too.
        var first = FirstAtOrAfter(frame);
        var end = first;
        while (end < _steps.Length && _steps[end].Frame == frame) end++;
        return new ArraySegment<ScriptStep>(_steps, first, end - first);
    }

    private int FirstAtOrAfter(int frame)
    {
        int lo = 0, hi = _steps.Length;
        // Steps before lo are earlier than the wanted frame, and steps from hi on are at or after
        // it. When the two meet, that is the first match, or the array's length if there is none.
        // Moving hi on an equal frame is what finds the first of several.
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_steps[mid].Frame < frame) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>
    /// The path doubles as the name in parse errors; errors from reading the file pass through
    /// unchanged.
    /// </summary>
    public static InputScript Load(string file) => Parse(File.ReadAllText(file), file);

    /// <summary>Parses script text; a bad line throws with its file and line number.</summary>
    public static InputScript Parse(string text, string sourceName = "script")
    {
        var steps = new List<ScriptStep>();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before blank and comment lines are skipped, so the number matches what an
            // editor shows.
            lineNumber++;
            // Trimming also removes the "\r" that Windows line endings leave after the split.
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try
            {
                steps.Add(ParseLine(line));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{sourceName}:{lineNumber}: {e.Message} in '{line}'");
            }
        }
        // A stable sort keeps same-frame steps in the order they were written.
        return new InputScript(steps.OrderBy(s => s.Frame).ToArray());
    }

    private static ScriptStep ParseLine(string line)
    {
        // At most four parts, so everything after the action stays together: "at 12 text hello big
        // world" keeps "hello big world" as one argument.
        var parts = line.Split((char[]?)null, 4, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || parts[0] != "at") throw new FormatException("expected 'at FRAME ACTION ...'");
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw new FormatException($"frame '{parts[1]}' is not a whole number from 1");
        // A missing argument becomes empty text, which up and quit require and the other actions
        // refuse with their own message.
        var rest = parts.Length > 3 ? parts[3] : "";
        return parts[2].ToLowerInvariant() switch
        {
            "down" => new ScriptStep(frame, ScriptAction.Down, Point(rest)),
            "move" => new ScriptStep(frame, ScriptAction.Move, Point(rest)),
            "up" => NoArgument(rest, new ScriptStep(frame, ScriptAction.Up)),
            "key" => new ScriptStep(frame, ScriptAction.Key, Key: KeyName(rest)),
            "text" => rest.Length > 0 ? new ScriptStep(frame, ScriptAction.Text, Argument: rest) : throw new FormatException("text needs something to type"),
            "scroll" => new ScriptStep(frame, ScriptAction.Scroll, Amount: Number(rest)),
            "screenshot" => rest.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? new ScriptStep(frame, ScriptAction.Screenshot, Argument: rest) : throw new FormatException("screenshot needs a file name ending in .png"),
            "quit" => NoArgument(rest, new ScriptStep(frame, ScriptAction.Quit)),
            var other => throw new FormatException($"unknown action '{other}'"),
        };
    }

    private static ScriptStep NoArgument(string rest, ScriptStep step) =>
        rest.Length == 0 ? step : throw new FormatException($"{step.Action.ToString().ToLowerInvariant()} takes nothing after it");

    private static Vector2 Point(string rest)
    {
        var xy = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (xy.Length != 2) throw new FormatException("expected X Y");
        return new Vector2(Number(xy[0]), Number(xy[1]));
    }

    /// <summary>
    /// The finite check turns away "NaN", "Infinity" and values too large for a float, which would
    /// otherwise parse. Signs and exponents are fine: "-40.5" and "1e2" both work.
    /// </summary>
    private static float Number(string s) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"'{s}' is not a number");

    /// <summary>
    /// The whole rest of the line is the name, so "key left left" is an unknown key and not two
    /// presses. A name added here also belongs in the list in CommandLine.Usage.
    /// </summary>
    private static Key KeyName(string name) => name.Trim().ToLowerInvariant() switch
    {
        "escape" or "esc" => Key.Escape,
        "backspace" => Key.Backspace,
        "delete" => Key.Delete,
        "enter" or "return" => Key.Enter,
        "left" => Key.Left,
        "right" => Key.Right,
        "home" => Key.Home,
        "end" => Key.End,
        "tab" => Key.Tab,
        "paste" => Key.Paste,
        "selectall" or "ctrl+a" => Key.SelectAll,
        "f3" => Key.F3,
        "f11" => Key.F11,
        "f12" => Key.F12,
        var other => throw new FormatException($"unknown key '{other}'"),
    };
}
