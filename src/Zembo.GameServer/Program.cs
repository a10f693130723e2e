/*
 * Checks the arguments, builds the server, then either runs one operator command or serves until
 * shutdown. Help and a normal shutdown exit with 0, unknown arguments with 2, a recognized start
 * failure with 1, and an operator command with its own result. RunAsync turns known setting and
 * storage faults into StartProblem, which Main catches and prints; exceptions no filter recognizes
 * go on unhandled.
 */
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Hosting;

namespace Zembo.GameServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (ServerCommandLine.WantsHelp(args))
        {
            Console.WriteLine(ServerCommandLine.Help);
            return 0;
        }
        if (ServerCommandLine.Unknown(args) is { } unknown)
        {
            await Console.Error.WriteLineAsync($"zembo server: {unknown}\n\n{ServerCommandLine.Help}");
            return 2;
        }
        // The program's own folder holds appsettings.json, whatever folder a service manager starts it from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        builder.AddGameServer(args);
        ServerCommandLine.QuietFailedStart(builder.Logging);
        try
        {
            StartChecks.CheckUrls(builder.Configuration);
            await using var app = builder.Build();
            // Awaited inside the try, so app is disposed only after the run ends and a
            // StartProblem reaches the catch below.
            return await RunAsync(app, args);
        }
        catch (StartProblem problem)
        {
            await Console.Error.WriteLineAsync("zembo server: " + problem.Message);
            return 1;
        }
    }

    private static async Task<int> RunAsync(WebApplication app, string[] args)
    {
        StartChecks.CheckSettings(app.Services);
        try
        {
            await app.InitializeGameServerAsync();
        }
        catch (Exception fault) when (fault is Chain.ChainStartException or DataFolderException)
        {
            // A chain or data folder setting that cannot work is a setting like any other: one line, exit code 1.
            throw new StartProblem(fault.Message, fault);
        }
        catch (Exception fault) when (StartChecks.StorageProblem(fault, app.Services) is { } problem)
        {
            throw new StartProblem(problem, fault);
        }
        // Placed after initialization, so commands work on a prepared server, and before mapping,
        // so they return without starting the web host.
        if (OperatorCommands.IsCommand(args)) return await OperatorCommands.RunAsync(app.Services, args, Console.Out, Console.Error);
        app.MapGameServer();
        try
        {
            // When ListenProblem gives null the filter does not match, and the exception keeps its
            // way up.
            await ServerCommandLine.StartAsync(app);
        }
        catch (Exception e) when (ServerCommandLine.ListenProblem(e) is { } problem)
        {
            await Console.Error.WriteLineAsync(problem);
            return 1;
        }
        await app.WaitForShutdownAsync();
        return 0;
    }
}
