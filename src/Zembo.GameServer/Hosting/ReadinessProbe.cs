using System.Text.Json;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Hosting;

/// <summary>
/// What /readyz checks before a load balancer sends a node calls: the database answers, SQLite's writer is not
/// far behind, and, when the wallets live on a chain, its node answers and is not still syncing. The chain is
/// only read here, and only when asked.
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
            var syncing = await evm.Nodes.ReadAsync(node => node.Web3.Eth.Syncing.SendRequestAsync()).WaitAsync(patience.Token);
            return syncing.IsSyncing ? "syncing" : "ok";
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

    public static string Json(Verdict verdict) =>
        JsonSerializer.Serialize(new { status = verdict.Ready ? "ready" : "not ready", checks = verdict.Checks });
}
