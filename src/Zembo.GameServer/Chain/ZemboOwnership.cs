using System.Globalization;
using System.Numerics;
using Nethereum.RPC.Eth.DTOs;
using Nethereum.Util;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>
/// Who owns each Zembo, read from the ZemboNft contract's Transfer events since its deployment. Events of final blocks
/// are applied once, behind a cursor that remembers its block's hash (a chain that no longer has that block is read again
/// from the deployment); events of the blocks after them are read again every round, so a reorg there only changes what
/// the next round reads. A Zembo belongs to the player whose address owns its token: one sent away leaves its player (and
/// stops being the one in use), one sent in from elsewhere joins the player it was sent to.
/// </summary>
internal sealed class ZemboOwnership(EvmChain evm, Database db, ILogger log)
{
    private const long Span = 2_000;
    private const int SpansPerRound = 10;

    private static readonly string TransferTopic = "0x" + Sha3Keccack.Current.CalculateHash("Transfer(address,address,uint256)");

    public async Task<bool> FollowAsync(ChainView view, EvmChain.Connection ready, CancellationToken ct)
    {
        var name = $"follow:{evm.ChainId}:{ready.Zembo}";
        var (cursor, cursorHash) = await CursorAsync(name, ready, ct);
        var changed = false;
        for (var span = 0; span < SpansPerRound && cursor < view.FinalHeight; span++)
        {
            var to = Math.Min(view.FinalHeight, cursor + Span);
            var header = await evm.Nodes.ReadAsync(n => n.BlockAsync(to)) ?? throw new TimeoutException($"the node has no block {to}");
            var events = Events(await evm.Nodes.ReadAsync(n => n.LogsAsync(ready.Zembo, TransferTopic, cursor + 1, to)));
            var from = cursor;
            changed |= await db.InTransactionAsync(async tx =>
            {
                foreach (var (token, owner) in events)
                {
                    await tx.ExecAsync("INSERT INTO zembo_chain (token_id, final_owner, owner) VALUES (@t, @o, @o) ON CONFLICT (token_id) DO UPDATE SET final_owner = @o",
                        ("@t", token), ("@o", owner));
                }
                await ChainSettings.SetAsync(tx, name, $"{to}|{header.Hash}");
                var owners = new Dictionary<long, long>();
                foreach (var (token, owner) in events) owners[token] = await UserOfAsync(tx, owner);
                return await ApplyAsync(tx, owners);
            }, ct);
            (cursor, cursorHash) = (to, header.Hash);
            if (events.Count > 0) log.LogDebug("Zembo transfers of blocks {From} to {To}: {Count}", from + 1, to, events.Count);
        }
        if (cursor < view.FinalHeight) return true;
        // The blocks past the final one: what they say now, over what the final ones said.
        var recent = Events(await evm.Nodes.ReadAsync(n => n.LogsAsync(ready.Zembo, TransferTopic, cursor + 1, Math.Max(cursor, view.Head.Number))));
        return await db.InTransactionAsync(async tx =>
        {
            var wanted = new Dictionary<long, long>();
            foreach (var group in recent.GroupBy(e => e.Token))
            {
                var owner = group.Last().Owner;
                await tx.ExecAsync("INSERT INTO zembo_chain (token_id, final_owner, owner) VALUES (@t, NULL, @o) ON CONFLICT (token_id) DO UPDATE SET owner = @o",
                    ("@t", group.Key), ("@o", owner));
                wanted[group.Key] = await UserOfAsync(tx, owner);
            }
            // Tokens a recent event had moved that no recent event moves now: their final owner holds them again, and one never
            // minted in a final block goes back to the player it is minted for.
            var stale = await tx.ListAsync("SELECT token_id, final_owner FROM zembo_chain WHERE final_owner IS NULL OR owner <> final_owner",
                r => (Token: r.Long("token_id"), Final: r.TextOrNull("final_owner")));
            foreach (var (token, finalOwner) in stale.Where(s => !wanted.ContainsKey(s.Token)))
            {
                if (finalOwner is null)
                {
                    await tx.ExecAsync("DELETE FROM zembo_chain WHERE token_id = @t", ("@t", token));
                    wanted[token] = await tx.LongAsync("SELECT user_id FROM chain_outbox WHERE kind = @k AND ref = @r",
                        ("@k", OutboxRow.Mint), ("@r", token.ToString(CultureInfo.InvariantCulture))) ?? 0;
                    continue;
                }
                await tx.ExecAsync("UPDATE zembo_chain SET owner = final_owner WHERE token_id = @t", ("@t", token));
                wanted[token] = await UserOfAsync(tx, finalOwner);
            }
            return await ApplyAsync(tx, wanted);
        }, ct) || changed;
    }

    /// <summary>The cursor and its block's hash; a chain that lost that block (a deep reorg, a reset node) is read again from the deployment.</summary>
    private async Task<(long Block, string? Hash)> CursorAsync(string name, EvmChain.Connection ready, CancellationToken ct)
    {
        var start = Math.Max(0, ready.ZemboDeployBlock - 1);
        var kept = await db.ReadAsync(tx => ChainSettings.GetAsync(tx, name), ct);
        if (kept is null) return (start, null);
        var bar = kept.IndexOf('|');
        var block = long.Parse(kept[..bar], CultureInfo.InvariantCulture);
        var hash = kept[(bar + 1)..];
        var now = await evm.Nodes.ReadAsync(n => n.BlockAsync(block));
        if (now is not null && string.Equals(now.Hash, hash, StringComparison.OrdinalIgnoreCase)) return (block, hash);
        log.LogWarning("reorg: block {Block}, up to which Zembo transfers were final, is no longer on the chain; Zembo ownership is read again from block {Start}", block, start + 1);
        await db.InTransactionAsync(async tx =>
        {
            await tx.ExecAsync("UPDATE zembo_chain SET final_owner = NULL");
            return await tx.ExecAsync("DELETE FROM chain_settings WHERE name = @n", ("@n", name));
        }, ct);
        return (start, null);
    }

    /// <summary>Each Transfer event as its token and the address it went to (checksummed, as wallets are kept), in chain order.</summary>
    private static List<(long Token, string Owner)> Events(FilterLog[] logs) => logs
        .Where(l => l.Topics is { Length: 4 } && l.Removed != true)
        .OrderBy(l => (long)l.BlockNumber.Value).ThenBy(l => (long)l.LogIndex.Value)
        .Select(l => ((long)new Nethereum.Hex.HexTypes.HexBigInteger(l.Topics[3].ToString()).Value,
            AddressUtil.Current.ConvertToChecksumAddress("0x" + l.Topics[2].ToString()![^40..])))
        .ToList();

    /// <summary>The player whose wallet <paramref name="address"/> is; 0, nobody, for an outside address (or the burn address).</summary>
    private static async Task<long> UserOfAsync(Tx tx, string address) =>
        address == AddressUtil.ZERO_ADDRESS ? 0 : await AccountService.FindByAddressAsync(tx, address) ?? 0;

    /// <summary>Gives each Zembo to the player who owns it now (0: nobody, an outside address does); true when one moved.</summary>
    private static async Task<bool> ApplyAsync(Tx tx, Dictionary<long, long> owners)
    {
        var moved = false;
        foreach (var (token, next) in owners)
        {
            var held = await tx.LongAsync("SELECT user_id FROM zembos WHERE id = @z", ("@z", token));
            if (held is null || next == held) continue;
            await tx.ExecAsync("UPDATE zembos SET user_id = @u WHERE id = @z", ("@u", next), ("@z", token));
            // A Zembo that left is no longer the one its old owner plays with.
            await tx.ExecAsync("UPDATE users SET using_zembo = NULL WHERE id = @u AND using_zembo = @z", ("@u", held), ("@z", token));
            moved = true;
        }
        return moved;
    }
}
