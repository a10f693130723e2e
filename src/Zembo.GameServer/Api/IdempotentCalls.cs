using System.Text.Json;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Api;

/// <summary>
/// Runs the move of a call that moves money or buys, in one transaction. Without an <c>Idempotency-Key</c> that is
/// all. With one, the player's key, the digest of the call's fields and the reply are kept in that same transaction
/// (<see cref="KeptReplies"/>), behind the player's lock: a repeat of the key gets the first reply and moves nothing,
/// the key sent with other fields is refused, and calls racing with one key wait for each other and move once.
/// </summary>
/// <remarks>
/// A refusal the move reached (insufficient balance, cooling down, too soon) is final for that intent and kept as
/// well, so a retry hears the same; a refusal for the moment (busy: SD009, too many: SD005) and any fault are not,
/// so a retry can still succeed. A refusal of the request's own form (SD001 before the move) is the same on every
/// retry and needs no keeping.
/// </remarks>
internal sealed class IdempotentCalls(Database db, IClock clock)
{
    public async Task<object?> RunAsync(CallContext call, IReadOnlyList<string> fields, Func<Tx, Task<object?>> move)
    {
        var ct = call.Http.RequestAborted;
        var key = IdempotencyKey.Read(call.Http.Request);
        if (key is null) return await db.InTransactionAsync(move, ct);
        var userId = call.UserId;
        var digest = IdempotencyKey.Digest(call.Key, fields);
        // The kept reply when the key has one, else the reply made in the transaction and kept with it.
        Task<(KeptReplies.Reply Reply, bool Replayed)> OnceAsync(Func<Tx, Task<KeptReplies.Reply>> make) => db.InTransactionAsync(async tx =>
        {
            // On PostgreSQL the lock goes out with the look-up, which then sees what an earlier holder of the lock kept.
            tx.LockUserWithNextStatement(userId);
            if (await KeptReplies.FindAsync(tx, userId, key) is { } kept) return (kept, true);
            var reply = await make(tx);
            await KeptReplies.SaveAsync(tx, userId, key, reply, clock.NowMs);
            return (reply, false);
        }, ct);
        (KeptReplies.Reply Reply, bool Replayed) outcome;
        try
        {
            outcome = await OnceAsync(async tx =>
                new KeptReplies.Reply(call.Key, digest, ResultCodes.Ok, Envelope.OkMessage, JsonSerializer.Serialize(await move(tx), ApiRoutes.Json)));
        }
        catch (RefusalException refusal) when (IsFinal(refusal.Code))
        {
            // The move was refused and rolled back; its refusal is kept on its own, unless a call with the same key got there first.
            outcome = await OnceAsync(_ => Task.FromResult(new KeptReplies.Reply(call.Key, digest, refusal.Code, refusal.Message, null)));
        }
        return Answer(call, digest, outcome.Reply, outcome.Replayed);
    }

    /// <summary>
    /// Whether the call's key already has a reply kept: a call whose checks read beyond the database (a wallet's balance on
    /// chain) skips them then, since its move will not run again and the kept reply is what the retry hears.
    /// </summary>
    public async Task<bool> KeptAsync(CallContext call) =>
        IdempotencyKey.Read(call.Http.Request) is { } key &&
        await db.ReadAsync(tx => KeptReplies.FindAsync(tx, call.UserId, key), call.Http.RequestAborted) is not null;

    private static object Answer(CallContext call, string digest, KeptReplies.Reply reply, bool replayed)
    {
        if (reply.Digest != digest)
            throw new RefusalException(ResultCodes.KeyReused, $"this {IdempotencyKey.Header} was already used for another request; send a new key for a new request");
        if (replayed) call.Http.Response.Headers[IdempotencyKey.ReplayedHeader] = "true";
        return reply.Code == ResultCodes.Ok ? new RawJson(reply.Data ?? "null") : throw new RefusalException(reply.Code, reply.Msg);
    }

    private static bool IsFinal(string code) => code is not (ResultCodes.Unavailable or ResultCodes.TooMany or ResultCodes.Unauthorized or ResultCodes.Internal);
}
