using System.Numerics;
using System.Text.Json;
using Microsoft.Extensions.Options;
using Nethereum.RPC.Eth.DTOs;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Hosting;

/// <summary>
/// What /readyz checks before a load balancer sends a node calls: the database answers, SQLite's writer is not
/// far behind, and, when the wallets live on a chain, its node answers and is not still syncing. The chain is
/// only read here (with <see cref="OperatorFigures"/>, the host's one reader of it).
/// </summary>
internal sealed class ReadinessProbe(Database db, IChain chain, IOptions<MetricsOptions> options)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    public sealed record Verdict(bool Ready, Dictionary<string, string> Checks);

    public async Task<Verdict> CheckAsync(CancellationToken ct)
    {
        var checks = new Dictionary<string, string>();
        checks["database"] = await PassesAsync(c => db.ReadAsync(tx => tx.LongAsync("SELECT 1"), c), ct) ? "ok" : "unreachable";
        var queued = db.SqliteWriterQueue;
        checks["writerQueue"] = queued < options.Value.ReadyWriterQueue ? "ok" : $"{queued} waiting";
        if (chain is EvmChain evm) checks["chain"] = await ChainStateAsync(evm, ct);
        return new Verdict(checks.Values.All(v => v == "ok"), checks);
    }

    private static async Task<string> ChainStateAsync(EvmChain evm, CancellationToken ct)
    {
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(ct);
        patience.CancelAfter(Patience);
        try
        {
            return (await evm.Node.Web3.Eth.Syncing.SendRequestAsync().WaitAsync(patience.Token)).IsSyncing ? "syncing" : "ok";
        }
        catch (Exception fault) when (fault is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            return "unreachable";
        }
    }

    private static async Task<bool> PassesAsync<T>(Func<CancellationToken, Task<T>> check, CancellationToken ct)
    {
        using var patience = CancellationTokenSource.CreateLinkedTokenSource(ct);
        patience.CancelAfter(Patience);
        try
        {
            await check(patience.Token).WaitAsync(patience.Token);
            return true;
        }
        catch (Exception fault) when (fault is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            return false;
        }
    }

    /// <summary>Seconds since the node's newest block, and the treasury's ether once the chain is set up.</summary>
    public static async Task<(double HeadAge, double? TreasuryEther)> ChainFiguresAsync(EvmChain evm)
    {
        var head = await evm.Node.Web3.Eth.Blocks.GetBlockWithTransactionsHashesByNumber.SendRequestAsync(BlockParameter.CreateLatest());
        var age = Math.Max(0, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - (double)head.Timestamp.Value);
        if (evm.Ready is not { } ready) return (age, null);
        var wei = await evm.Node.EtherAsync(ready.Treasury.Address);
        return (age, (double)(wei / BigInteger.Pow(10, 9)) / 1e9);
    }

    public static string Json(Verdict verdict) =>
        JsonSerializer.Serialize(new { status = verdict.Ready ? "ready" : "not ready", checks = verdict.Checks });
}
