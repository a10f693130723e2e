using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Hosting;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Endpoints;

/// <summary>"nfts:myZembos" and the "game:*" calls: the Zembo in use, its stamina and what a level earns.</summary>
public static class ZemboEndpoints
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
        var (zembos, mints) = await call.Service<Database>().ReadAsync(async tx =>
            (await ZemboService.ListAsync(tx, call.UserId), await ChainStore.OfUserAsync(tx, call.UserId, OutboxRow.Mint)), call.Http.RequestAborted);
        return zembos.Select(z =>
        {
            var mint = mints.GetValueOrDefault(z.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return ZemboService.ToRecord(z) with { Minted = mint?.State == OutboxRow.Confirmed, MintTx = mint?.TxHash };
        }).ToList();
    }

    /// <summary>The ID of the Zembo in use; empty when the player has none in use.</summary>
    private static async Task<object?> GetUsing(CallContext call)
    {
        try
        {
            return (await call.Service<Database>().ReadAsync(tx => ZemboService.InUseAsync(tx, call.UserId), call.Http.RequestAborted)).Key;
        }
        catch (RefusalException refusal) when (refusal.Code == ResultCodes.NoZemboInUse)
        {
            return "";
        }
    }

    private static async Task<object?> SetUsing(CallContext call)
    {
        var key = call.Fields.Required("zembo", 128);
        return await call.Service<Database>().InTransactionAsync(async tx =>
        {
            await tx.LockUserAsync(call.UserId);
            var zembo = await ZemboService.OwnAsync(tx, call.UserId, key);
            await tx.ExecAsync("UPDATE users SET using_zembo = @z WHERE id = @u", ("@z", zembo.Id), ("@u", call.UserId));
            return zembo.Key;
        }, call.Http.RequestAborted);
    }

    private static async Task<object?> Stamina(CallContext call)
    {
        var zembos = call.Service<ZemboService>();
        var zembo = await call.Service<Database>().ReadAsync(tx => ZemboService.InUseAsync(tx, call.UserId), call.Http.RequestAborted);
        return zembos.Stamina(zembo).Value;
    }

    /// <summary>
    /// One completed level. Checked in this order: a Zembo in use, its health ("SD071"), its stamina
    /// ("SD072"), the shortest time between levels, the day's cap. The earning is drawn from the
    /// Zembo's efficiency range, cut to what the cap still allows, and costs one stamina.
    /// </summary>
    private static async Task<object?> EarnedCalculation(CallContext call)
    {
        var options = call.Service<IOptionsSnapshot<EconomyOptions>>().Value;
        var zembos = call.Service<ZemboService>();
        return await call.Service<Database>().InTransactionAsync(async tx =>
        {
            await tx.LockUserAsync(call.UserId);
            // Time is read under the lock, so a call that waited for it never finds the previous level in its future.
            var now = call.Service<IClock>().NowMs;
            var day = now / OwnedZembo.DayMs;
            var zembo = await ZemboService.InUseAsync(tx, call.UserId);
            if (zembo.HealthSpent(now)) throw new RefusalException(ResultCodes.HealthSpent, "this Zembo's health has run out; renew it to earn again");
            var (stamina, staminaAt) = zembos.Stamina(zembo);
            if (stamina <= 0) throw new RefusalException(ResultCodes.StaminaSpent, "this Zembo has no stamina left; rest or use a stamina potion");
            var last = await tx.LongAsync("SELECT MAX(created_at) FROM earnings WHERE user_id = @u", ("@u", call.UserId));
            if (last is not null && now - last.Value < options.MinSecondsBetweenEarnings * 1000)
                throw new RefusalException(ResultCodes.TooSoon, "levels are finished faster than anyone can play; try again shortly");
            var today = await tx.LongAsync("SELECT SUM(amount) FROM earnings WHERE user_id = @u AND day = @d", ("@u", call.UserId), ("@d", day)) ?? 0;
            var room = options.DailyEarningCap - today;
            if (room <= 0) throw new RefusalException(ResultCodes.DailyCapReached, "today's earning limit is reached; come back tomorrow");
            var earned = Math.Min(room, RandomNumberGenerator.GetInt32((int)zembo.EfficiencyMin, (int)zembo.EfficiencyMax + 1));
            await ZemboService.SetStaminaAsync(tx, zembo.Id, stamina - 1, stamina == zembo.StaminaMax ? now : staminaAt);
            await tx.ExecAsync("INSERT INTO earnings (user_id, zembo_id, amount, day, created_at) VALUES (@u, @z, @a, @d, @t)",
                ("@u", call.UserId), ("@z", zembo.Id), ("@a", earned), ("@d", day), ("@t", now));
            if (earned > 0)
                await call.Service<Ledger>().TransferAsync(tx, "level", Accounts.Rewards, Accounts.Spending(call.UserId), Accounts.Zuq, earned);
            return earned;
        }, call.Http.RequestAborted);
    }
}
