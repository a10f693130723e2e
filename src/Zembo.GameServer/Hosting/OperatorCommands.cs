using Microsoft.Extensions.Options;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Hosting;

/// <summary>
/// Commands an operator runs instead of the server, against its database: <c>credit USER_ID ASSET AMOUNT</c> posts a grant
/// from the rewards account to a player's spending account (only while Dev:Enabled is true); <c>held</c> lists the transfers
/// waiting for review, <c>release ID</c> lets one go and <c>reject ID</c> turns it down; <c>resume ASSET</c> lets an asset's
/// transfers go on after a reconciliation paused them.
/// </summary>
internal static class OperatorCommands
{
    private static readonly string[] Names = ["credit", "held", "release", "reject", "resume"];

    public static bool IsCommand(string[] args) => args.Length > 0 && Names.Contains(args[0]);

    public static async Task<int> RunAsync(IServiceProvider services, string[] args, TextWriter output)
    {
        var db = services.GetRequiredService<Database>();
        var clock = services.GetRequiredService<IClock>();
        switch (args[0])
        {
            case "credit":
                return await CreditAsync(services, args, output);
            case "held":
                var held = await ChainControls.HeldAsync(db);
                foreach (var transfer in held) await output.WriteLineAsync(ChainControls.Line(transfer));
                await output.WriteLineAsync($"{held.Count} held for review");
                return 0;
            case "release" or "reject" when args.Length == 2:
                var done = args[0] == "release"
                    ? await ChainControls.ReleaseAsync(db, clock, args[1])
                    : await ChainControls.RejectAsync(db, services.GetRequiredService<Ledger>(), clock, args[1]);
                await output.WriteLineAsync(done is null
                    ? $"no transfer {args[1]} is held for review"
                    : $"{(args[0] == "release" ? "released" : "rejected, and given back")}: {ChainControls.Line(done)}");
                return done is null ? 1 : 0;
            case "resume" when args.Length == 2:
                var asset = args[1].ToUpperInvariant();
                var chainId = services.GetRequiredService<IOptions<ChainOptions>>().Value.ChainId;
                var reason = await ChainControls.ResumeAsync(db, chainId, asset);
                await output.WriteLineAsync(reason is null ? $"transfers of {asset} are not paused" : $"resumed transfers of {asset}, paused as {reason}");
                return reason is null ? 1 : 0;
            default:
                await output.WriteLineAsync("usage: held | release ID | reject ID | resume ASSET | credit USER_ID ZUQ|USDC AMOUNT");
                return 2;
        }
    }

    private static async Task<int> CreditAsync(IServiceProvider services, string[] args, TextWriter output)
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
            amount = Amount.ParsePositive(args[3], "amount");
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
