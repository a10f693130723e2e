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
        var builder = WebApplication.CreateBuilder(args);
        builder.AddGameServer(args);
        ServerCommandLine.QuietFailedStart(builder.Logging);
        await using var app = builder.Build();
        try
        {
            await app.InitializeGameServerAsync();
        }
        catch (Chain.ChainStartException fault)
        {
            await Console.Error.WriteLineAsync("zembo server: " + fault.Message);
            return 2;
        }
        catch (DataFolderException fault)
        {
            await Console.Error.WriteLineAsync("zembo server: " + fault.Message);
            return 1;
        }
        if (OperatorCommands.IsCommand(args)) return await OperatorCommands.RunAsync(app.Services, args, Console.Out);
        app.MapGameServer();
        try
        {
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
