using System.Runtime.CompilerServices;

namespace Zembo.Engine.Tests.Platform;

/// <summary>
/// Lets a test re-launch this very assembly as a helper process: when ZEMBO_TEST_CHILD names a
/// mode, the module initializer runs that mode and exits before the test framework's entry point.
/// </summary>
internal static class ChildProcessMode
{
    public const string ModeVariable = "ZEMBO_TEST_CHILD";
    public const string ArgumentVariable = "ZEMBO_TEST_CHILD_ARG";

#pragma warning disable CA2255 // this assembly is an executable test host, not a library
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RunIfChild()
    {
        var mode = Environment.GetEnvironmentVariable(ModeVariable);
        if (string.IsNullOrEmpty(mode)) return;
        var argument = Environment.GetEnvironmentVariable(ArgumentVariable) ?? "";
        var code = mode switch
        {
            PreferencesWriterChild.Mode => PreferencesWriterChild.Run(argument),
            PreferencesWriterChild.BurstMode => PreferencesWriterChild.RunBurst(argument),
            _ => 2,
        };
        Environment.Exit(code);
    }

    /// <summary>Starts this test assembly in the given helper mode with its standard output redirected.</summary>
    public static System.Diagnostics.Process Start(string mode, string argument)
    {
        var assembly = typeof(ChildProcessMode).Assembly.Location;
        var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Under "dotnet test" the host process is dotnet itself; under a native test host it is not.
        if (!Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.FileName = "dotnet";
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(assembly);
        // The helper is killed, so the runtime could not remove its debugger and diagnostics pipes from the temp folder.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.Environment[ModeVariable] = mode;
        start.Environment[ArgumentVariable] = argument;
        return System.Diagnostics.Process.Start(start)!;
    }
}
