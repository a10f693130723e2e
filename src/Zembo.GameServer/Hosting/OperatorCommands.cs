/*
 * Runs one operator command to its end and gives an exit code: 0 when done, 2 when a command is
 * refused here. IsCommand tells from the first argument whether there is a command at all, and
 * RunAsync then picks the handler by that same word. Both handlers here turn the PLAYER argument
 * into rows through FindAsync. Refusals travel as CommandException up to RunAsync, which alone
 * writes them out, so the handlers never touch the error writer.
 */
using System.Globalization;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Hosting;

/// <summary>
/// Commands an operator runs instead of the server, against the same data folder or database:
/// <c>accounts PLAYER</c> finds players by id, wallet address or e-mail, and <c>credit PLAYER ASSET AMOUNT</c>
/// posts a grant from the rewards account to a player's spending account (only while Dev:Enabled is true); the chain's
/// commands (<c>held</c>, <c>release</c>, <c>reject</c>, <c>resume</c>) are <see cref="ChainCommands"/>.
/// Results go to the output, every error to the error writer with exit code 2.
/// </summary>
internal static class OperatorCommands
{
    public const int Failed = 2;

    private const string CreditUsage = "usage: credit PLAYER ZUQ|USDC AMOUNT   (PLAYER: a user id, a wallet address or an e-mail address)";
    private const string AccountsUsage = "usage: accounts PLAYER   (PLAYER: a user id, a wallet address or an e-mail address)";

    private sealed record Found(long Id, string Name, string? Email, string Address, long CreatedAt);

    /// <summary>
    /// Looks at the first argument only, and "credit" and "accounts" must be in lower case.
    /// RunAsync reads args[0] without a length check, so a caller asks here first.
    /// </summary>
    public static bool IsCommand(IReadOnlyList<string> args) => args.Count > 0 && (args[0] is "credit" or "accounts" || ChainCommands.Names.Contains(args[0]));

    /// <summary>
    /// The args may hold only the command and its own words: the handlers compare the exact length,
    /// so a setting left among them ends in the usage line.
    /// </summary>
    public static async Task<int> RunAsync(IServiceProvider services, string[] args, TextWriter output, TextWriter errors)
    {
        try
        {
            return args[0] switch
            {
                "accounts" => await AccountsAsync(services, args, output),
                "credit" => await CreditAsync(services, args, output),
                _ => await ChainCommands.RunAsync(services, args, output, errors),
            };
        }
        catch (CommandException problem)
        {
            // Only CommandException is turned into a line and code 2 here; any other exception,
            // such as a database fault, goes on to the caller.
            await errors.WriteLineAsync(problem.Message);
            return Failed;
        }
    }

    private sealed class CommandException(string message) : Exception(message);

    private static async Task<int> AccountsAsync(IServiceProvider services, string[] args, TextWriter output)
    {
        if (args.Length != 2) throw new CommandException(AccountsUsage);
        var found = await FindAsync(services.GetRequiredService<Database>(), args[1]);
        if (found.Count == 0) throw new CommandException($"no player matches {args[1]}");
        foreach (var player in found)
        {
            // The offset is zero after FromUnixTimeMilliseconds, so the quoted literal Z is true.
            var created = DateTimeOffset.FromUnixTimeMilliseconds(player.CreatedAt).ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            await output.WriteLineAsync($"user {player.Id}  wallet {player.Address}  email {player.Email ?? "-"}  name {player.Name}  since {created}");
        }
        return 0;
    }

    private static async Task<int> CreditAsync(IServiceProvider services, string[] args, TextWriter output)
    {
        // Tested before the arguments are, so outside development mode even a malformed credit
        // gets this answer.
        if (!services.GetRequiredService<IOptions<DevOptions>>().Value.Enabled)
            throw new CommandException("credit is a development command: set Dev:Enabled=true (ZEMBO_Dev__Enabled=true) to use it");
        // The length comes first because args[2] exists only once it has passed. The asset may be
        // typed in any case: "usdc" is checked and posted as "USDC".
        if (args.Length != 4 || !Accounts.IsAsset(args[2].ToUpperInvariant())) throw new CommandException(CreditUsage);
        var asset = args[2].ToUpperInvariant();
        decimal amount;
        try
        {
            amount = Amount.ParsePositive(args[3], "amount", asset);
        }
        catch (Api.RefusalException refusal)
        {
            // Rewrapped because RunAsync does not catch RefusalException; a bad amount would
            // otherwise leave as an unhandled fault.
            throw new CommandException(refusal.Message);
        }
        var db = services.GetRequiredService<Database>();
        var found = await FindAsync(db, args[1]);
        // Money moves only for exactly one row; none or several stop before a transaction is
        // opened.
        if (found.Count != 1) throw new CommandException(found.Count == 0 ? $"no player matches {args[1]}" : $"{found.Count} players match {args[1]}; give the user id");
        var userId = found[0].Id;
        var ledger = services.GetRequiredService<Ledger>();
        await db.InTransactionAsync(async tx =>
        {
            // Locked in the same transaction as the transfer and before it, so other work that
            // takes this user's lock cannot interleave.
            await tx.LockUserAsync(userId);
            await ledger.TransferAsync(tx, "operator-credit", Accounts.Rewards, Accounts.Spending(userId), asset, amount);
            return 0;
        });
        await output.WriteLineAsync($"credited {Amount.Format(amount)} {asset} to user {userId} ({found[0].Address})");
        return 0;
    }

    /// <summary>Players by user id, wallet address (any letter case) or e-mail address.</summary>
    private static Task<List<Found>> FindAsync(Database db, string player)
    {
        var trimmed = player.Trim();
        var (where, value) = trimmed switch
        {
            _ when trimmed.Contains('@') => ("u.email = @v", (object)trimmed.ToLowerInvariant()),
            _ when trimmed.StartsWith("0x", StringComparison.OrdinalIgnoreCase) => ("LOWER(w.address) = @v", trimmed.ToLowerInvariant()),
            _ when long.TryParse(trimmed, NumberStyles.None, CultureInfo.InvariantCulture, out var id) => ("u.id = @v", id),
            _ => throw new CommandException($"{player} is neither a user id, a wallet address (0x…) nor an e-mail address"),
        };
        return db.ReadAsync(tx => tx.ListAsync(
            $"SELECT u.id, u.name, u.email, u.created_at, w.address FROM users u JOIN wallets w ON w.user_id = u.id WHERE {where} ORDER BY u.id",
            r => new Found(r.Long("id"), r.Text("name"), r.TextOrNull("email"), r.Text("address"), r.Long("created_at")), ("@v", value)));
    }
}
