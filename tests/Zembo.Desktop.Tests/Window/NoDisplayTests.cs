/*
 * Runs the desktop program with no display variables set and checks that it names the cause, exits
 * with 1 and leaves no screenshot, using a temporary folder that is deleted after the test.
 */
namespace Zembo.Desktop.Tests.Window;

public class NoDisplayTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zembo-nodisplay-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [LinuxFact]
    public void WithoutADisplay_TheProgramSaysSoAndExitsWithAnError()
    {
        var (exit, output) = WindowRunner.Run(withDisplay: false,
            "--data-dir", _folder, "--server", "http://127.0.0.1:9/", "--screenshot", Path.Combine(_folder, "x.png"), "--frames", "2");

        Assert.True(exit == 1, $"exit code {exit}:\n{output}");
        Assert.Contains("no display to open the window on", output);
        Assert.False(File.Exists(Path.Combine(_folder, "x.png")));
    }
}
