/*
 * Guards the sound files and their use by reading both the SoundClips class and the game's source
 * text. Reflection collects the clip paths, and a regular expression finds the sound calls in the
 * source tree, which is located by walking up from the test binaries to the solution file. One
 * test ties the calls to named clips that load; the other measures peak levels to see that music
 * and two effects fit together. The tests therefore need the source checkout around the binaries.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Zembo.Engine.Resources;
using Zembo.Game.State;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.State;

/// <summary>Every clip the game plays is one of ours, is there, and leaves room in the mix.</summary>
public sealed partial class SoundClipTests : GameTest
{
    // The named clips and the rows of clips (the rising pops of a chain).
    private static IEnumerable<string> ClipPaths() =>
        typeof(SoundClips).GetFields(BindingFlags.Public | BindingFlags.Static)
            .SelectMany(f => f.IsLiteral && f.FieldType == typeof(string) ? [(string)f.GetRawConstantValue()!]
                : f.GetValue(null) as string[] ?? [])
            .Distinct();

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zembo.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Zembo.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Captures the first argument up to a comma or closing bracket: PlaySound(SoundClips.Bubble,
    /// 0.8f) yields SoundClips.Bubble. A method declaration matches as well, and State/Sound.cs is
    /// left out of the scan below.
    /// </summary>
    [GeneratedRegex(@"\b(?:PlaySound|SetBGM)\(\s*([^,)]+)")]
    private static partial Regex SoundCall();

    [Fact]
    public void The_game_asks_only_for_named_clips_and_every_one_of_them_loads()
    {
        var game = Path.Combine(RepositoryRoot(), "src", "Zembo.Game");
        var calls = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(Path.Combine("State", "Sound.cs"), StringComparison.Ordinal))
            .SelectMany(f => SoundCall().Matches(File.ReadAllText(f)).Select(m => (File: Path.GetFileName(f), Arg: m.Groups[1].Value.Trim())))
            .ToList();

        // Assert.All passes on an empty list, so a pattern that stopped matching would otherwise
        // go unnoticed.
        Assert.NotEmpty(calls);
        Assert.All(calls, c => Assert.True(c.Arg.StartsWith("SoundClips.", StringComparison.Ordinal), $"{c.File} plays {c.Arg}"));
        // Drops the prefix and stops at the first character that is no letter or digit, so an
        // indexed SoundClips.Row[2] would count as Row.
        var used = calls.Select(c => new string(c.Arg["SoundClips.".Length..].TakeWhile(char.IsLetterOrDigit).ToArray())).Distinct().ToList();
        var named = typeof(SoundClips).GetMembers(BindingFlags.Public | BindingFlags.Static).Select(m => m.Name).ToList();
        Assert.All(used, u => Assert.Contains(u, named));
        Assert.All(ClipPaths(), path => Assert.True(Host.World.Resources.Load<AudioClip>(path) is { Samples.Length: > 0 }, $"no clip at {path}"));
    }

    [Fact]
    public void Two_effects_at_once_over_the_music_stay_below_full_scale_and_no_clip_is_cut_off_at_the_rails()
    {
        // ToDictionary throws on a repeated key, so this relies on ClipPaths returning distinct
        // paths.
        var peaks = ClipPaths().ToDictionary(p => p, p =>
        {
            var clip = Host.World.Resources.Load<AudioClip>(p)!;
            // Widened to int first, because Math.Abs of -32768 overflows as a 16-bit value.
            var top = clip.Samples.Max(s => Math.Abs((int)s));
            // The generator writes full scale as 32000: a clip that gets there was cut off.
            Assert.True(top < 31000, $"{p} reaches the rail ({top})");
            return top / 32768f;
        });
        var music = peaks[SoundClips.Music];
        var loudest = peaks.Where(p => p.Key != SoundClips.Music).Max(p => p.Value);

        // Takes the worst case, the loudest effect twice at the moment the music peaks: 0.30 + 2 x
        // 0.30 = 0.90 passes, 0.35 + 2 x 0.31 = 0.97 fails.
        Assert.True(music + 2 * loudest <= 0.95f, $"music {music:0.00} + 2 x {loudest:0.00} would clip");
    }
}
