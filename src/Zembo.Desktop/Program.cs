/*
 * Picks the process's exit code by trying, in order, a probe run, a usage error, help, version and
 * finally the app.
 */
using Zembo.Desktop.App;
using Zembo.Desktop.Cli;
using Zembo.Engine.Platform;

namespace Zembo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Matches only when the probe argument stands alone; beside others it goes to the parser.
        if (args is [WindowProbe.Argument]) return WindowProbe.RunInChild();
        var (options, error) = CommandLine.Parse(args);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return CommandLine.UsageExitCode;
        }
        // Tested before the version, so help wins when both are set.
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"Zembo {BuildVersion.Text}");
            return 0;
        }
        return DesktopApp.Run(options, args);
    }
}
