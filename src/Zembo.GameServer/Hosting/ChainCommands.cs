/*
 * Runs one operator command and turns its outcome into text and an exit code. RunAsync picks a
 * branch by the command word and the exact number of arguments, then leaves the work to
 * ChainControls. A null result there means nothing matched: the message goes to the error writer
 * and the code is OperatorCommands.Failed, while success returns 0. Input that fits no branch gets
 * the usage text and the same failure code.
 */
using Microsoft.Extensions.Options;
using Zembo.GameServer.Chain;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Hosting;

/// <summary>
/// The operator's commands for the chain: <c>held</c> lists the transfers waiting for review, <c>release ID</c> lets one go
/// and <c>reject ID</c> turns it down (what it took goes back); <c>resume ASSET</c> lets an asset's transfers go on after a
/// reconciliation paused them, taking the chain's supply as it stands.
/// </summary>
internal static class ChainCommands
{
    /// <summary>
    /// Keep in step with the cases in RunAsync: a word listed here without a case there only prints
    /// the usage.
    /// </summary>
    public static readonly string[] Names = ["held", "release", "reject", "resume"];

    private const string Usage = "usage: held | release ID | reject ID | resume ZUQ|USDC   (ID: a withdrawal's or send-out's id)";

    public static async Task<int> RunAsync(IServiceProvider services, string[] args, TextWriter output, TextWriter errors)
    {
        var db = services.GetRequiredService<Database>();
        var clock = services.GetRequiredService<IClock>();
        // Needs at least the command word in args, since args[0] is read before a length is
        // checked.
        switch (args[0])
        {
            case "held" when args.Length == 1:
                var held = await ChainControls.HeldAsync(db);
                foreach (var transfer in held) await output.WriteLineAsync(ChainControls.Line(transfer));
                await output.WriteLineAsync($"{held.Count} held for review");
                return 0;
            case "release" or "reject" when args.Length == 2:
                // Only a rejection needs the ledger, because it gives back what the transfer took.
                var done = args[0] == "release"
                    ? await ChainControls.ReleaseAsync(db, clock, args[1])
                    : await ChainControls.RejectAsync(db, services.GetRequiredService<Ledger>(), clock, args[1]);
                if (done is null)
                {
                    await errors.WriteLineAsync($"no transfer {args[1]} is held for review");
                    return OperatorCommands.Failed;
                }
                await output.WriteLineAsync($"{(args[0] == "release" ? "released" : "rejected, and given back")}: {ChainControls.Line(done)}");
                return 0;
            // The asset may be typed in any case, so "resume zuq" works on ZUQ; an unknown asset
            // fails the guard and gets the usage text, not "not paused".
            case "resume" when args.Length == 2 && Accounts.IsAsset(args[1].ToUpperInvariant()):
                var asset = args[1].ToUpperInvariant();
                var reason = await ChainControls.ResumeAsync(db, services.GetRequiredService<IOptions<ChainOptions>>().Value.ChainId, asset);
                if (reason is null)
                {
                    await errors.WriteLineAsync($"transfers of {asset} are not paused");
                    return OperatorCommands.Failed;
                }
                await output.WriteLineAsync($"resumed transfers of {asset}, paused as {reason}");
                return 0;
            default:
                await errors.WriteLineAsync(Usage);
                return OperatorCommands.Failed;
        }
    }
}
