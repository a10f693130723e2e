using System.Globalization;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Chain;

/// <summary>
/// The chain's own rows of settings: deployed addresses, the treasury's next nonce, the worker's lease, what the outbox
/// knows it minted of each token, and which assets an operator must look at before their transfers go on.
/// </summary>
internal static class ChainSettings
{
    public static Task<string?> GetAsync(Tx tx, string name) =>
        tx.TextAsync("SELECT value FROM chain_settings WHERE name = @n", ("@n", name));

    /// <summary>Keeps the first value written under <paramref name="name"/> and returns the one that is kept.</summary>
    public static async Task<string> OnceAsync(Tx tx, string name, string value)
    {
        await tx.ExecAsync("INSERT INTO chain_settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING", ("@n", name), ("@v", value));
        return (await GetAsync(tx, name))!;
    }

    /// <summary>A setting read under its row lock, so nodes that share the database take turns with it (the treasury's next nonce).</summary>
    public static async Task<string?> LockedAsync(Tx tx, string name, string initial)
    {
        await tx.ExecAsync("INSERT INTO chain_settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING", ("@n", name), ("@v", initial));
        return await tx.TextAsync("SELECT value FROM chain_settings WHERE name = @n" + tx.ForUpdate, ("@n", name));
    }

    public static Task<int> DeleteAsync(Tx tx, string name, string value) =>
        tx.ExecAsync("DELETE FROM chain_settings WHERE name = @n AND value = @v", ("@n", name), ("@v", value));

    public static Task<int> SetAsync(Tx tx, string name, string value) =>
        tx.ExecAsync("INSERT INTO chain_settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO UPDATE SET value = @v", ("@n", name), ("@v", value));

    /// <summary>
    /// Takes or renews the lease that lets one node at a time sign for the treasury, so nodes sharing a
    /// database never hand out the same nonce twice. Wall-clock milliseconds, shared by every node.
    /// </summary>
    public static async Task<bool> TakeLeaseAsync(Tx tx, string name, string owner, long nowMs, long leaseMs)
    {
        var current = await LockedAsync(tx, name, "|0") ?? "|0";
        var bar = current.LastIndexOf('|');
        var holder = current[..bar];
        var until = long.Parse(current[(bar + 1)..], CultureInfo.InvariantCulture);
        if (holder != owner && until > nowMs) return false;
        await SetAsync(tx, name, owner + "|" + (nowMs + leaseMs).ToString(CultureInfo.InvariantCulture));
        return true;
    }

    public static string MintedName(long chainId, string asset) => $"minted:{chainId}:{asset}";

    /// <summary>What the outbox knows it minted of <paramref name="asset"/>: the sum of its successful, included or final withdrawals.</summary>
    public static async Task<decimal> MintedAsync(Tx tx, long chainId, string asset) =>
        await GetAsync(tx, MintedName(chainId, asset)) is { } text ? decimal.Parse(text, NumberStyles.Number, CultureInfo.InvariantCulture) : 0m;

    /// <summary>Moves the minted sum of <paramref name="asset"/> by <paramref name="delta"/>, in the transaction that moves the row.</summary>
    public static async Task AddMintedAsync(Tx tx, long chainId, string asset, decimal delta)
    {
        var name = MintedName(chainId, asset);
        var current = await LockedAsync(tx, name, "0") ?? "0";
        var next = decimal.Parse(current, NumberStyles.Number, CultureInfo.InvariantCulture) + delta;
        await SetAsync(tx, name, next.ToString(CultureInfo.InvariantCulture));
    }

    public static string PausedName(string asset) => "paused:" + asset;

    /// <summary>The stored pause of <paramref name="asset"/> (see <see cref="ReadPause"/>), or null when its transfers go on.</summary>
    public static Task<string?> PausedAsync(Tx tx, string asset) => GetAsync(tx, PausedName(asset));

    /// <summary>Every paused asset with its reason.</summary>
    public static async Task<Dictionary<string, string>> AllPausedAsync(Tx tx) =>
        (await tx.ListAsync("SELECT name, value FROM chain_settings WHERE name LIKE 'paused:%'", r => (r.Text("name")["paused:".Length..], ReadPause(r.Text("value")).Reason)))
        .ToDictionary(p => p.Item1, p => p.Item2);

    /// <summary>Pauses <paramref name="asset"/> over a supply <paramref name="difference"/>; false when it was paused already (the first reason is kept).</summary>
    public static async Task<bool> PauseAsync(Tx tx, string asset, decimal difference, string reason) =>
        await tx.ExecAsync("INSERT INTO chain_settings (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING",
            ("@n", PausedName(asset)), ("@v", difference.ToString(CultureInfo.InvariantCulture) + "|" + reason)) == 1;

    /// <summary>A pause's stored value: the difference it was paused over and its reason.</summary>
    public static (decimal Difference, string Reason) ReadPause(string value)
    {
        var bar = value.IndexOf('|');
        return bar < 0 ? (0m, value) : (decimal.Parse(value[..bar], NumberStyles.Number, CultureInfo.InvariantCulture), value[(bar + 1)..]);
    }

    public static string AcceptedName(long chainId, string asset) => $"accepted:{chainId}:{asset}";

    /// <summary>Differences an operator has resumed over: what the chain holds beyond the outbox's sum by the operator's word.</summary>
    public static async Task<decimal> AcceptedAsync(Tx tx, long chainId, string asset) =>
        await GetAsync(tx, AcceptedName(chainId, asset)) is { } text ? decimal.Parse(text, NumberStyles.Number, CultureInfo.InvariantCulture) : 0m;

    public static async Task<bool> ResumeAsync(Tx tx, string asset) =>
        await tx.ExecAsync("DELETE FROM chain_settings WHERE name = @n", ("@n", PausedName(asset))) == 1;
}
