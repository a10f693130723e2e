namespace Zembo.GameServer.Configuration;

/// <summary>How often one client address, and all clients together, may call one group of limited calls.</summary>
internal sealed class RateRule
{
    /// <summary>Calls one client address may make per window; 0 means no limit per client.</summary>
    public int PerClient { get; set; }

    /// <summary>Calls all clients together may make per window; 0 means no overall limit.</summary>
    public int Global { get; set; }

    public int WindowSeconds { get; set; } = 60;
}

/// <summary>Limits on the calls that open accounts, check secrets, derive keys or send mail.</summary>
internal sealed class LimitOptions
{
    public const string Section = "Limits";

    /// <summary>"wallet:register" and "wallet:create".</summary>
    public RateRule Accounts { get; set; } = new() { PerClient = 10, Global = 300, WindowSeconds = 600 };

    /// <summary>Calls that check words or a code, or derive a key: "wallet:login", "user:emailLogin", "user:bindEmail", "wallet:exportKey".</summary>
    public RateRule Login { get; set; } = new() { PerClient = 30, Global = 1200, WindowSeconds = 60 };

    /// <summary>"user:sendVerifyCode".</summary>
    public RateRule Mail { get; set; } = new() { PerClient = 20, Global = 600, WindowSeconds = 3600 };

    /// <summary>Key derivations running at once; 0 means one per processor.</summary>
    public int KeyDerivationsInFlight { get; set; }

    /// <summary>Key derivations that may wait for a free slot; one more is refused at once.</summary>
    public int KeyDerivationQueue { get; set; } = 64;
}
