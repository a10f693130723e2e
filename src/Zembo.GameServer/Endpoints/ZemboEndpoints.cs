/*
 * Answers the player's Zembo calls by handing them to ZemboService and EarningService, and keeps
 * no state of its own. MapZemboApi ties each call name to a handler and registers it with token:
 * true, so the handlers act on call.UserId and take no player id from the request fields. A
 * refusal thrown by a service passes through to the caller, except in GetUsing, which turns one
 * refusal code into a normal answer.
 */
using Zembo.GameServer.Api;
using Zembo.GameServer.Economy;

namespace Zembo.GameServer.Endpoints;

/// <summary>"nfts:myZembos" and the "game:*" calls: the Zembo in use, its stamina and what a level earns.</summary>
internal static class ZemboEndpoints
{
    public static IEndpointRouteBuilder MapZemboApi(this IEndpointRouteBuilder app)
    {
        app.MapCall("nfts:myZembos", HttpMethods.Get, token: true, MyZembos);
        app.MapCall("game:getUsingZembo", HttpMethods.Get, token: true, GetUsing);
        app.MapCall("game:setUsingZembo", HttpMethods.Post, token: true, SetUsing);
        app.MapCall("game:earnedCalculation", HttpMethods.Post, token: true, EarnedCalculation);
        app.MapCall("game:stamina", HttpMethods.Get, token: true, Stamina);
        return app;
    }

    private static async Task<object?> MyZembos(CallContext call)
    {
        var zembos = call.Service<ZemboService>();
        // A Zembo with no mint entry is reported as not minted, with a null MintTx.
        return (await zembos.ListWithMintsAsync(call.UserId, call.Http.RequestAborted))
            .Select(z => zembos.ToRecordNow(z.Zembo) with { Minted = z.Mint?.Minted ?? false, MintTx = z.Mint?.TxHash }).ToList();
    }

    /// <summary>The ID of the Zembo in use; empty when the player has none in use.</summary>
    private static async Task<object?> GetUsing(CallContext call)
    {
        try
        {
            return (await call.Service<ZemboService>().InUseAsync(call.UserId, call.Http.RequestAborted)).Key;
        }
        catch (RefusalException refusal) when (refusal.Code == ResultCodes.NoZemboInUse)
        {
            // Only the NoZemboInUse code ends here; the filter lets other refusals through.
            // Stamina makes the same InUseAsync call without this catch, so there the refusal
            // reaches the client.
            return "";
        }
    }

    private static async Task<object?> SetUsing(CallContext call)
    {
        var key = call.Fields.Required("zembo", 128);
        return (await call.Service<ZemboService>().SetInUseAsync(call.UserId, key, call.Http.RequestAborted)).Key;
    }

    private static async Task<object?> Stamina(CallContext call)
    {
        var zembos = call.Service<ZemboService>();
        var zembo = await call.Service<ZemboService>().InUseAsync(call.UserId, call.Http.RequestAborted);
        return zembos.Stamina(zembo).Value;
    }

    /// <summary>One completed level: what it earned, in ZUQ.</summary>
    private static async Task<object?> EarnedCalculation(CallContext call) =>
        await call.Service<EarningService>().EarnAsync(call.UserId, call.Http.RequestAborted);
}
