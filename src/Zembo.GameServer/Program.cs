using Zembo.GameServer.Hosting;

namespace Zembo.GameServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.AddGameServer(args);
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
        if (OperatorCommands.IsCommand(args)) return await OperatorCommands.RunAsync(app.Services, args, Console.Out);
        app.MapGameServer();
        await app.RunAsync();
        return 0;
    }
}
