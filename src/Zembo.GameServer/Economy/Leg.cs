namespace Zembo.GameServer.Economy;

/// <summary>One side of a posting: an account, an asset and the signed change.</summary>
internal readonly record struct Leg(string Account, string Asset, decimal Delta);
