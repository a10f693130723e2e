/*
 * Turns the program's argument list into a DesktopOptions record, or into one message about the
 * first argument it cannot accept. Parse walks the list once, replacing the record with a changed
 * copy for each option and passing values through small checkers such as Size and ServerUrl. A
 * checker that refuses a value throws the private UsageException, which Parse catches and returns
 * as text, so a bad option reaches Parse's caller as a result and not as an exception. Nothing
 * here opens files, contacts the server or keeps state between calls.
 */
using System.Globalization;

namespace Zembo.Desktop.Cli;

/// <summary>Reads the desktop program's options; anything it does not know is an error, never ignored.</summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// Nothing ties this text to the switch in Parse, so an option added, renamed or given another
    /// default must be changed in both places. The indentation of the closing quotes is cut from
    /// each line, and a text line indented less than that does not compile.
    /// </summary>
    public const string Usage = """
        Usage: Zembo.Desktop [options]

          --data-dir DIR         keep saves, logs and screenshots in DIR (default: the user's data folder)
          --server URL           use the game server at URL (its /api/v1/ root) instead of the bundled one;
                                 it wins over --test for the root
          --test                 run as the test build (shows the "test version" label); without --server
                                 it uses the configured test server instead of the bundled one, with
                                 --server it keeps the test key and game id for a server that publishes none
          --scene NAME           start the scene NAME instead of the first scene
          --screenshot FILE      after --frames frames, save the window as a PNG to FILE and exit
          --frames N             number of frames to run with --screenshot (default 60) or --script
          --fixed-dt SECONDS     advance the game by SECONDS per frame instead of the real frame time
          --script FILE          drive the pointer and keys from FILE (see below)
          --size WxH             window size in pixels (default: the last one, else 540x960 times the
                                 monitor's scale)
          --ads SETTINGS         how the simulated ad network behaves (read by the ad plug-in)
          --vpn SETTINGS         how the simulated VPN tunnel behaves (read by the VPN plug-in)
          --verbose              print every log line on the terminal, not only warnings and errors
                                 (the log file in the data folder keeps every line either way)
          --version              print the version and exit
          --help                 show this text

        Script lines (blank lines and lines starting with # are skipped), FRAME counts from 1,
        X and Y are canvas units (origin at the canvas centre, y up):
          at FRAME down X Y      press the pointer at X Y
          at FRAME move X Y      move the pointer (held or not)
          at FRAME up            release the pointer
          at FRAME key NAME      press a key: escape backspace delete enter left right home end tab paste selectall f3 f11 f12
          at FRAME text WORDS    type the rest of the line
          at FRAME scroll N      turn the wheel N notches
          at FRAME screenshot FILE   save the window as a PNG (FILE ends in .png)
          at FRAME quit          close the program (exit code 0)

        Keys while running: F11 switches full screen on and off, F12 saves a screenshot into the data
        folder, F3 shows frame times. The window's size, place and full screen are kept for the next start.
        """;

    /// <summary>The options, or an error message naming the offending argument.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Options may come in any order, and a repeated one overwrites the earlier value, so
        // "--frames 5 --frames 9" runs with 9.
        var o = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the current option and moves i onto it, so the loop's own
            // i++ then steps past it. Call it at most once per option. A following argument that
            // starts with "--" counts as a missing value: "--scene --test" fails on --scene
            // instead of starting a scene called "--test". A single dash is let through and left
            // to the checkers.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {arg} needs a value");
                return args[++i];
            }

            try
            {
                switch (arg)
                {
                    // Help and version only set a flag and the loop goes on, so "--help --bogus"
                    // still ends in the error for --bogus.
                    case "--help" or "-h": o = o with { ShowHelp = true }; break;
                    case "--version": o = o with { ShowVersion = true }; break;
                    case "--verbose": o = o with { Verbose = true }; break;
                    case "--test": o = o with { Test = true }; break;
                    case "--data-dir": o = o with { DataDir = Folder(arg, Value()) }; break;
                    case "--server": o = o with { ServerUrl = ServerUrl(Value()) }; break;
                    case "--scene": o = o with { Scene = SceneName(Value()) }; break;
                    case "--screenshot": o = o with { ScreenshotFile = PngFile(arg, Value()) }; break;
                    // The plug-ins read their own options from the raw arguments; they are only checked for a value here.
                    case "--ads": o = o with { AdsMode = Value() }; break;
                    // The "=" form takes the rest of the argument as it stands, without Value(),
                    // so it can carry settings that are empty or begin with "--". Only --ads and
                    // --vpn have it; "--scene=Menu" ends as an unknown option.
                    case var a when a.StartsWith("--ads=", StringComparison.Ordinal): o = o with { AdsMode = a["--ads=".Length..] }; break;
                    case "--vpn": o = o with { VpnMode = Value() }; break;
                    case var a when a.StartsWith("--vpn=", StringComparison.Ordinal): o = o with { VpnMode = a["--vpn=".Length..] }; break;
                    case "--script": o = o with { ScriptFile = Value() }; break;
                    case "--frames": o = o with { Frames = PositiveInt(arg, Value()) }; break;
                    case "--fixed-dt": o = o with { FixedDt = FrameTime(arg, Value()) }; break;
                    case "--size":
                        var (w, h) = Size(arg, Value());
                        // Width and Height have defaults and are never null, so SizeGiven is what
                        // tells an explicit "--size 540x960" from no --size.
                        o = o with { Width = w, Height = h, SizeGiven = true };
                        break;
                    default: throw new UsageException($"unknown option '{arg}'");
                }
            }
            catch (UsageException e)
            {
                return (null, e.Message);
            }
        }
        // Checked after the loop because --frames may stand before the option it depends on.
        if (o.Frames != null && o.ScreenshotFile == null && o.ScriptFile == null)
            return (null, "--frames needs --screenshot or --script");
        return (o, null);
    }

    /// <summary>The client root under <paramref name="value"/>: the URL itself when it already names ".../api/v1/", else that path appended.</summary>
    internal static string ServerUrl(string value)
    {
        // A bare "localhost:8080" is refused too, since it does not parse as an http or https URL.
        // A query or fragment is refused because the API path has to be added at the end.
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host) || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new UsageException($"--server needs an http or https URL without query, got '{value}'");
        var root = uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
        if (!root.EndsWith("/api/v1", StringComparison.Ordinal)) root += "/api/v1";
        return root + "/";
    }

    // Scene names become resource paths, so they may not climb out of the scenes folder.
    private static string SceneName(string value)
    {
        // An empty argument does get this far, because Value() only looks for a missing one or a
        // leading "--". Two dots are refused anywhere in the name, so "a..b" fails as well.
        if (value.Length == 0 || value.Contains('/') || value.Contains('\\') || value.Contains(".."))
            throw new UsageException($"--scene needs a plain scene name, got '{value}'");
        return value;
    }

    // An empty value would quietly mean the default folder, which is not what was asked for.
    private static string Folder(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new UsageException($"{option} needs a folder, got '{value}'") : value;

    /// <summary>
    /// Only the ending is checked, in either case; the disk is not touched, so a folder that does
    /// not exist is not noticed here.
    /// </summary>
    private static string PngFile(string option, string value) =>
        value.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? value
            : throw new UsageException($"{option} needs a file name ending in .png, got '{value}'");

    /// <summary>
    /// NumberStyles.None allows digits only, so "+5", "-5" and " 5" fail, and a number too large
    /// for int fails with the same message.
    /// </summary>
    private static int PositiveInt(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new UsageException($"{option} needs a whole number above 0, got '{value}'");

    /// <summary>
    /// The invariant culture makes "0.016" read the same on a system that writes decimals with a
    /// comma. Exactly 1 is accepted and 0 is not; NaN fails as well, since it is not greater than
    /// 0.
    /// </summary>
    private static float FrameTime(string option, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s <= 1
            ? s
            : throw new UsageException($"{option} needs seconds between 0 and 1, got '{value}'");

    private static (int, int) Size(string option, string value)
    {
        // "800x600" gives two parts and passes. "800X600" stays one part and "800x600x2" makes
        // three, so both are refused. Both limits are inclusive.
        var parts = value.Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 100 and <= 8192 && h is >= 100 and <= 8192)
            return (w, h);
        throw new UsageException($"{option} needs WIDTHxHEIGHT between 100 and 8192 pixels, got '{value}'");
    }

    /// <summary>
    /// Private to this class, so code that calls ServerUrl directly, not through Parse, cannot
    /// catch it by its own type.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);
}
