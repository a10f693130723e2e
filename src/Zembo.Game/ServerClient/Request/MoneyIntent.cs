using System.Security.Cryptography;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;

namespace Zembo.Game.ServerClient.Request;

/// <summary>Where a confirmed money call stands.</summary>
public enum IntentState
{
    /// <summary>The call is out; no answer yet.</summary>
    Sending,

    /// <summary>An answer was lost (no reply, a dropped connection, a time-out): the call is asked again with its key until the server tells.</summary>
    Checking,

    /// <summary>The server carried it out; <see cref="MoneyIntent.Outcome"/> is the receipt.</summary>
    Done,

    /// <summary>The server refused it; nothing moved.</summary>
    Refused,
}

/// <summary>
/// One money call the player confirmed (a transfer, an exchange, a purchase, a claim), carried through to its
/// outcome. Its Idempotency-Key is made once, when the player confirms, and goes with every try: after a lost
/// answer the call is sent again with the same key until the server answers, and the server moves the money
/// once however many tries reach it. It runs on the server client, so a panel closed meanwhile does not end it.
/// </summary>
public sealed class MoneyIntent
{
    /// <summary>Seconds between the tries after a lost answer: quickly at first, then every 8 s for as long as it takes.</summary>
    public static readonly double[] RetryDelays = [1, 2, 4, 8];

    private static readonly List<MoneyIntent> _recent = [];

    private MoneyIntent(string what, Type kind)
    {
        What = what;
        Kind = kind;
        Key = NewKey();
        StartedMs = NFT.Utility.MillisecondNow();
    }

    /// <summary>A new Idempotency-Key: 128 random bits as 32 hexadecimal digits.</summary>
    public static string NewKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The key of this intent.</summary>
    public string Key { get; }

    /// <summary>What the player asked for, in the player's words ("Transfer 20 USDC to your wallet").</summary>
    public string What { get; }

    /// <summary>The call's reply record type, which names the kind of call (a withdrawal, an exchange, a purchase...).</summary>
    public Type Kind { get; }

    public long StartedMs { get; }

    public IntentState State { get; private set; }

    /// <summary>The server's answer once there is one: the receipt or the refusal.</summary>
    public IServerResult? Outcome { get; private set; }

    /// <summary>How many times the call went out.</summary>
    public int Tries { get; private set; }

    public bool IsSettled => State is IntentState.Done or IntentState.Refused;

    /// <summary>Raised on the main thread each time <see cref="State"/> changes.</summary>
    public event Action<MoneyIntent>? Changed;

    /// <summary>Raised on the main thread when any intent changes; the history listens.</summary>
    public static event Action<MoneyIntent>? AnyChanged;

    /// <summary>This run's intents, newest first: the history shows those not settled and those refused.</summary>
    public static IReadOnlyList<MoneyIntent> Recent => _recent;

    /// <summary>
    /// Starts the call: <paramref name="send"/> sends it once with the key it is given and calls back with the
    /// reply record, or null when no reply came; it is called again, with the same key, after each lost answer.
    /// </summary>
    public static MoneyIntent Start<T>(string what, Action<string, Action<T?>> send, Action<MoneyIntent>? changed = null) where T : class, IServerResult
    {
        var intent = new MoneyIntent(what, typeof(T));
        if (changed != null) intent.Changed += changed;
        _recent.Insert(0, intent);
        if (_recent.Count > 50) _recent.RemoveAt(_recent.Count - 1);
        var server = NFTServer.Instance;
        server.StartRoutine(intent.Run(send, server.LoginData?.token));
        return intent;
    }

    /// <summary>An intent of the same kind of call as <typeparamref name="T"/> whose answer was lost and is being checked, if any.</summary>
    public static MoneyIntent? Checking<T>() => _recent.Find(i => i.Kind == typeof(T) && i.State == IntentState.Checking);

    /// <summary>Forgets this run's intents (log-out).</summary>
    public static void Forget() => _recent.Clear();

    internal static void ResetForTests()
    {
        _recent.Clear();
        AnyChanged = null;
    }

    private IEnumerator<Wait> Run<T>(Action<string, Action<T?>> send, string? token) where T : class, IServerResult
    {
        Tell(IntentState.Sending);
        while (true)
        {
            T? reply = null;
            var answered = false;
            Tries++;
            send(Key, r => { reply = r; answered = true; });
            yield return Wait.Until(() => answered);
            if (reply != null)
            {
                Outcome = reply;
                Tell(reply.Succeeded ? IntentState.Done : IntentState.Refused);
                yield break;
            }
            if (State != IntentState.Checking) Tell(IntentState.Checking);
            var until = NFTServer.Instance.World.Time.UnscaledTime + RetryDelays[Math.Min(Tries - 1, RetryDelays.Length - 1)];
            yield return Wait.Until(() => NFTServer.Instance.World.Time.UnscaledTime >= until);
            // Another login cannot ask about this one's call; its history will show how it ended.
            if (NFTServer.Instance.LoginData?.token != token)
            {
                Log.Warning("NFT: stopped checking a money call: the player logged out meanwhile");
                yield break;
            }
        }
    }

    private void Tell(IntentState state)
    {
        State = state;
        // A screen that fails to show the news must not stop the call from being followed to its end.
        foreach (var listener in (Changed?.GetInvocationList() ?? []).Concat(AnyChanged?.GetInvocationList() ?? []))
        {
            try { ((Action<MoneyIntent>)listener)(this); }
            catch (Exception e) { Log.Error("NFT: a screen failed on a money call's news: " + e); }
        }
    }
}
