using System.Globalization;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.ServerClient.Request;

namespace Zembo.Game.PlayToEarn;

/// <summary>
/// How a panel shows a money call the player confirmed: its button working (and never silently live again
/// while the outcome is unknown), its status line sending, slow or checking after a lost answer, then the
/// receipt or the refusal. A call that ends after its panel has gone says so in a toast, and History lists it.
/// </summary>
public static class MoneyCalls
{
    /// <summary>
    /// Sends the call once under a new key (<paramref name="send"/> gets the key and the reply's callback) and
    /// follows it to its outcome; <paramref name="done"/> or <paramref name="refused"/> runs while the panel lives,
    /// <paramref name="moved"/> once it is done whether the panel lives or not (screens elsewhere that show what changed).
    /// None starts (null, after saying why) while one of the same kind lost its answer and is being checked: until the
    /// server tells whether that one went through, the player cannot know whether a second confirmation pays twice.
    /// </summary>
    public static MoneyIntent? Start<T>(Component panel, string what, Button? button, string workingCaption, NftStatus? status,
        Action<string, Action<T?>> send, Action<T> done, Action<T> refused, Action? moved = null) where T : class, IServerResult
    {
        if (MoneyIntent.Checking<T>() is { } earlier)
        {
            NftPanels.Message("", StillChecking(earlier), false);
            return null;
        }
        NftPanels.Busy(button, true, workingCaption);
        status?.Working(what + "...");
        return MoneyIntent.Start(what, send, intent =>
        {
            var shown = !panel.IsDestroyed && !panel.SceneObject.IsDestroying;
            switch (intent.State)
            {
                case IntentState.Checking when shown:
                    NftPanels.Busy(button, true, PlayerTexts.CheckingCaption);
                    status?.Working(string.Format(CultureInfo.InvariantCulture, PlayerTexts.Checking, intent.Tries + 1));
                    break;
                case IntentState.Done or IntentState.Refused:
                    if (intent.State == IntentState.Done)
                    {
                        NftPanels.BalancesChanged();
                        moved?.Invoke();
                    }
                    if (!shown)
                    {
                        NftPanels.Toast(Settled(intent));
                        return;
                    }
                    NftPanels.Busy(button, false);
                    status?.Clear();
                    if (intent.State == IntentState.Done) done((T)intent.Outcome!);
                    else refused((T)intent.Outcome!);
                    break;
            }
        });
    }

    /// <summary>Why a new call waits: an earlier one of its kind is still being checked.</summary>
    public static string StillChecking(MoneyIntent earlier) =>
        $"\"{earlier.What}\" is still being checked with the game server. Once it is known whether it went through (History shows it), try again.";

    /// <summary>How an intent ended, in one line: for a toast after its panel has gone, and for History.</summary>
    public static string Settled(MoneyIntent intent) => intent.State switch
    {
        IntentState.Done => intent.What + ": done.",
        IntentState.Refused => intent.What + ": not done. " + PlayerTexts.Refusal(intent.Outcome),
        IntentState.Checking => intent.What + ": checking with the game server...",
        _ => intent.What + ": sending...",
    };
}
