namespace Zembo.GameServer.Configuration;

/// <summary>
/// How often one client address, one account and all clients together may call one group of limited calls.
/// The per-client and per-account budgets come first; the overall one is a high circuit breaker that only
/// the calls a known player does not make (new accounts, failed checks, codes to unverified addresses) pay.
/// </summary>
internal sealed class RateRule
{
    /// <summary>Calls one client address may make per window; 0 means no limit per client.</summary>
    public int PerClient { get; set; }

    /// <summary>Calls one account (by its session) may make per window; 0 means no limit per account.</summary>
    public int PerAccount { get; set; }

    /// <summary>Calls that count against the circuit breaker, from all clients together, per window; 0 turns it off.</summary>
    public int Global { get; set; }

    public int WindowSeconds { get; set; } = 60;
}

/// <summary>Limits on the calls that open accounts, check secrets, derive keys or send mail.</summary>
internal sealed class LimitOptions
{
    public const string Section = "Limits";

    /// <summary>"wallet:register", "wallet:create" and a first login with new words; the breaker counts every new account.</summary>
    public RateRule Accounts { get; set; } = new() { PerClient = 10, PerAccount = 5, Global = 3000, WindowSeconds = 600 };

    /// <summary>
    /// Calls that check words or a code, or derive a key: "wallet:login", "user:emailLogin", "user:bindEmail",
    /// "wallet:exportKey"; the breaker counts failed checks only, so right words and right codes never meet it.
    /// </summary>
    public RateRule Login { get; set; } = new() { PerClient = 30, PerAccount = 10, Global = 6000, WindowSeconds = 60 };

    /// <summary>"user:sendVerifyCode"; the breaker counts codes sent to addresses no account has verified yet.</summary>
    public RateRule Mail { get; set; } = new() { PerClient = 20, PerAccount = 10, Global = 2000, WindowSeconds = 3600 };

    /// <summary>Key derivations running at once; 0 means one per processor.</summary>
    public int KeyDerivationsInFlight { get; set; }

    /// <summary>Key derivations that may wait for a free slot; one more is refused at once.</summary>
    public int KeyDerivationQueue { get; set; } = 64;
}
