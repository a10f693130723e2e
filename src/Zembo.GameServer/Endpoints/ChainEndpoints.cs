using Zembo.GameServer.Api;
using Zembo.GameServer.Economy;

namespace Zembo.GameServer.Endpoints;

/// <summary>"sys:chain": which chain backs the wallets and where its contracts are, for tools and players to check.</summary>
internal static class ChainEndpoints
{
    public static IEndpointRouteBuilder MapChainApi(this IEndpointRouteBuilder app)
    {
        app.MapCall("sys:chain", HttpMethods.Get, token: false, call => Task.FromResult<object?>(call.Service<IChain>().Describe()));
        return app;
    }
}
