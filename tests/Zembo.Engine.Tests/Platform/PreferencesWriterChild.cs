using Zembo.Engine.Platform;

namespace Zembo.Engine.Tests.Platform;

/// <summary>
/// The killed writer: saves ever-new large values in a loop until it is killed. Every generation
/// writes the same letter throughout "big" and its number under "generation", so a reader can tell
/// a whole save from a mix of two.
/// </summary>
internal static class PreferencesWriterChild
{
    public const string Mode = "prefs-writer";
    public const int BigLength = 4 * 1024 * 1024;

    public static int Run(string path)
    {
        Log.SetSinks();
        var prefs = new FilePreferences(path);
        for (var generation = 1; ; generation++)
        {
            prefs.SetInt("generation", generation);
            prefs.SetString("big", new string((char)('a' + generation % 26), BigLength));
            prefs.SetFloat("half", generation + 0.5f);
            prefs.Save();
            if (generation == 1)
            {
                prefs.Flush();
                Console.WriteLine("saved");
                Console.Out.Flush();
            }
        }
    }

    public const string BurstMode = "prefs-burst";
    public const int BurstLength = 2000;

    /// <summary>
    /// Saves <see cref="BurstLength"/> records as fast as it can, says so, and then idles until it is
    /// killed: whatever the writer behind it was doing, the newest record must reach the file.
    /// </summary>
    public static int RunBurst(string path)
    {
        Log.SetSinks();
        var prefs = new FilePreferences(path);
        for (var n = 1; n <= BurstLength; n++)
        {
            prefs.SetInt("n", n);
            prefs.SetString("record", $"{{\"money\":{n}}}");
            prefs.Save();
        }
        Console.WriteLine("burst");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }

    public static char LetterOf(int generation) => (char)('a' + generation % 26);
}
