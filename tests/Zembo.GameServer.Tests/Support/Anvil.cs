using System.Diagnostics;
using Zembo.Testing.Server;

namespace Zembo.GameServer.Tests.Support;

/// <summary>
/// A local anvil node on a free loopback port for one test class; without anvil the chain cases are skipped,
/// except in CI, where they fail.
/// </summary>
public sealed class AnvilFixture : IAsyncLifetime
{
    private Process? _process;

    public string RpcUrl { get; private set; } = "";

    /// <summary>The node's first dev account key, funded with ether (anvil's well-known test mnemonic).</summary>
    public const string DevKey = "0xac0974bec39a17e36ba4a6b4d238ff944bacb478cbed5efcae784d7bf4f2ff80";

    public async Task InitializeAsync()
    {
        if (Anvil.Path is null)
        {
            if (Anvil.Required) throw new InvalidOperationException("CI needs anvil: run `npm ci` in contracts/ or set ZEMBO_ANVIL");
            return;
        }
        (_process, RpcUrl) = await Anvil.StartAsync();
    }

    public Task DisposeAsync()
    {
        Anvil.Stop(_process);
        return Task.CompletedTask;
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
