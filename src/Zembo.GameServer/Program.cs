using Zembo.GameServer.Hosting;

namespace Zembo.GameServer;

public static class Program
{
    public static async Task Main(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        builder.AddGameServer(args);
        await using var app = builder.Build();
        await app.InitializeGameServerAsync();
        app.MapGameServer();
        await app.RunAsync();
    }
}
