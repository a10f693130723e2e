using System.ComponentModel;
using System.Diagnostics;

namespace Zembo.Desktop.Rendering;

/// <summary>The TrueType files the renderer uses; null means none was found (raylib's built-in font stands in for regular).</summary>
public sealed record FontChoice(string? Regular, string? Bold, string? Cjk);

/// <summary>
/// Finds fonts on this machine: fontconfig first, then the paths where common systems keep a sans
/// font, and none when nothing is there. Only .ttf and .otf files qualify, since raylib cannot read
/// font collections (.ttc).
/// </summary>
public static class FontDiscovery
{
    public static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    public static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    public static readonly string[] CjkPaths =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/truetype/arphic/uming.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansSC-Regular.otf",
        "/usr/share/fonts/noto-cjk/NotoSansSC-Regular.otf",
        "/System/Library/Fonts/Supplemental/Arial Unicode.ttf",
        @"C:\Windows\Fonts\simhei.ttf",
    ];

    /// <summary>Looks on this machine, asking fontconfig through its command-line tools.</summary>
    private static readonly Lazy<FontChoice> OnSystem = new(() => Find(RunFontconfig, File.Exists));

    /// <summary>This machine's fonts, looked up once a run (asking fontconfig takes a while).</summary>
    public static FontChoice FindOnSystem() => OnSystem.Value;

    /// <summary>
    /// Looks with the given fontconfig runner (arguments in, standard output out, null when the tool
    /// is missing or fails) and file test.
    /// </summary>
    public static FontChoice Find(Func<IReadOnlyList<string>, string?> fontconfig, Func<string, bool> exists)
    {
        bool Usable(string? path) => !string.IsNullOrWhiteSpace(path) && IsTrueType(path) && exists(path);

        string? Match(string pattern)
        {
            var file = fontconfig(["fc-match", "-f", "%{file}", pattern])?.Trim();
            return Usable(file) ? file : null;
        }

        var regular = Match("sans-serif:style=Regular") ?? RegularPaths.FirstOrDefault(Usable);

        // fc-match answers with its nearest font even when no bold face exists; the regular one again is no bold.
        var bold = Match("sans-serif:style=Bold");
        if (bold == regular) bold = null;
        bold ??= BoldPaths.FirstOrDefault(p => Usable(p) && p != regular);

        var cjk = (fontconfig(["fc-list", ":lang=zh-cn", "-f", "%{file}\n"]) ?? "")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(Usable)
            .OrderBy(p => p, StringComparer.Ordinal)
            .FirstOrDefault()
            ?? CjkPaths.FirstOrDefault(Usable);

        return new FontChoice(regular, bold, cjk);
    }

    public static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? RunFontconfig(IReadOnlyList<string> args)
    {
        try
        {
            var info = new ProcessStartInfo(args[0])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args.Skip(1)) info.ArgumentList.Add(a);
            using var process = Process.Start(info);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }
            return process.ExitCode == 0 ? output.GetAwaiter().GetResult() : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return null;
        }
    }
}
