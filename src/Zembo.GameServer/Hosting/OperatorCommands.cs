using Microsoft.Extensions.Options;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Hosting;

/// <summary>
/// Commands an operator runs instead of the server: <c>credit USER_ID ASSET AMOUNT</c> posts a grant
/// from the rewards account to a player's spending account. Only while Dev:Enabled is true.
/// </summary>
internal static class OperatorCommands
{
    public static bool IsCommand(string[] args) => args.Length > 0 && args[0] == "credit";

    public static async Task<int> RunAsync(IServiceProvider services, string[] args, TextWriter output)
    {
        if (!services.GetRequiredService<IOptions<DevOptions>>().Value.Enabled)
        {
            await output.WriteLineAsync("credit is a development command: set Dev:Enabled=true (ZEMBO_Dev__Enabled=true) to use it");
            return 2;
        }
        if (args.Length < 4 || !long.TryParse(args[1], out var userId) || !Accounts.IsAsset(args[2].ToUpperInvariant()))
        {
            await output.WriteLineAsync("usage: credit USER_ID ZUQ|USDC AMOUNT");
            return 2;
        }
        var asset = args[2].ToUpperInvariant();
        decimal amount;
        try
        {
            amount = Amount.ParsePositive(args[3], "amount", asset);
        }
        catch (Api.RefusalException refusal)
        {
            await output.WriteLineAsync(refusal.Message);
            return 2;
        }
        var db = services.GetRequiredService<Database>();
        var ledger = services.GetRequiredService<Ledger>();
        var found = await db.InTransactionAsync(async tx =>
        {
            if (await AccountService.FindAsync(tx, userId) is null) return false;
            await tx.LockUserAsync(userId);
            await ledger.TransferAsync(tx, "operator-credit", Accounts.Rewards, Accounts.Spending(userId), asset, amount);
            return true;
        });
        await output.WriteLineAsync(found ? $"credited {Amount.Format(amount)} {asset} to user {userId}" : $"no user {userId}");
        return found ? 0 : 1;
    }
}
