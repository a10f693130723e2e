namespace Zembo.GameServer.Api;

/// <summary>The `code` texts of the envelope. The level result tells SD071 and SD072 apart.</summary>
internal static class ResultCodes
{
    public const string Ok = "0";
    public const string BadInput = "SD001";
    public const string Unauthorized = "SD002";
    public const string NotFound = "SD003";

    /// <summary>The session may not do this (a session opened by e-mail code exporting the key).</summary>
    public const string Forbidden = "SD004";
    public const string TooMany = "SD005";
    public const string InsufficientBalance = "SD006";
    public const string CoolingDown = "SD007";
    public const string Conflict = "SD008";
    public const string Unavailable = "SD009";
    public const string WrongMethod = "SD010";
    public const string UnknownEndpoint = "SD011";

    /// <summary>An Idempotency-Key sent again with another call or other fields than the first time.</summary>
    public const string KeyReused = "SD012";
    public const string NoZemboInUse = "SD070";

    /// <summary>The Zembo in use has run out of health.</summary>
    public const string HealthSpent = "SD071";

    /// <summary>The Zembo in use has no stamina left.</summary>
    public const string StaminaSpent = "SD072";

    public const string TooSoon = "SD073";
    public const string DailyCapReached = "SD074";
    public const string Internal = "SD500";
}
