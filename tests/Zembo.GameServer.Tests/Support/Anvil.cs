using System.Diagnostics;
using Zembo.Testing.Server;

namespace Zembo.GameServer.Tests.Support;

/// <summary>
/// An anvil node on a loopback port as a live chain behaves for the server: blocks keep coming (one per transaction, and an
/// empty one every tenth of a second from a <see cref="BlockTicker"/>), and its finalized block is its newest but two (an
/// epoch of one slot), so a transfer is final a few blocks after its own.
/// </summary>
public sealed class LocalNode : IAsyncDisposable
{
    /// <summary>Anvil's options for a node whose finalized block is its newest but two.</summary>
    public static readonly string[] ShortEpoch = ["--slots-in-an-epoch", "1"];

    private LocalNode(Process process, string rpcUrl)
    {
        Process = process;
        RpcUrl = rpcUrl;
        Ticker = new BlockTicker(rpcUrl);
    }

    public Process Process { get; }

    public string RpcUrl { get; }

    public BlockTicker Ticker { get; }

    public static async Task<LocalNode> StartAsync(int port = 0, long chainId = 31337)
    {
        var (process, rpc) = await Anvil.StartAsync(port, chainId, ShortEpoch);
        return new LocalNode(process, rpc);
    }

    public async ValueTask DisposeAsync()
    {
        await Ticker.DisposeAsync();
        Anvil.Stop(Process);
    }
}

/// <summary>A <see cref="LocalNode"/> for one test class; without anvil the chain cases are skipped, except in CI, where they fail.</summary>
public sealed class AnvilFixture : IAsyncLifetime
{
    private LocalNode? _node;

    public string RpcUrl => _node?.RpcUrl ?? "";

    public BlockTicker Ticker => _node!.Ticker;

    /// <summary>The node's first dev account key, funded with ether (anvil's well-known test mnemonic).</summary>
    public const string DevKey = "0xac0974bec39a17e36ba4a6b4d238ff944bacb478cbed5efcae784d7bf4f2ff80";

    public async Task InitializeAsync()
    {
        if (Anvil.Path is null)
        {
            if (Anvil.Required) throw new InvalidOperationException("CI needs anvil: run `npm ci` in contracts/ or set ZEMBO_ANVIL");
            return;
        }
        _node = await LocalNode.StartAsync();
    }

    public async Task DisposeAsync()
    {
        if (_node is not null) await _node.DisposeAsync();
    }
}

/// <summary>A case that needs anvil; skipped with the reason when it is absent, except in CI.</summary>
public sealed class ChainFactAttribute : FactAttribute
{
    public ChainFactAttribute()
    {
        if (Anvil.SkipReason is { } reason) Skip = reason;
    }
}

public sealed class ChainTheoryAttribute : TheoryAttribute
{
    public ChainTheoryAttribute()
    {
        if (Anvil.SkipReason is { } reason) Skip = reason;
    }
}

/// <summary>A case that needs anvil and the PostgreSQL server named by ZEMBO_TEST_POSTGRES.</summary>
public sealed class ChainPostgresFactAttribute : FactAttribute
{
    public ChainPostgresFactAttribute()
    {
        if (Anvil.SkipReason is { } reason) Skip = reason;
        else if (StorageBackend.Postgres is null) Skip = $"{StorageBackend.Variable} is not set: no PostgreSQL server to test against";
    }
}
