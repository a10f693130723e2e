using System.Text.Json.Serialization;

namespace NFT.API;

/// <summary>What every login reply carries about the session; the wallet, login and registration records share it.</summary>
public abstract class LoginSession
{
    // Stored records keep the session fields first, as they were written before the records shared them.
    [JsonPropertyOrder(-1)] public long loginTime;
    [JsonPropertyOrder(-1)] public long refreshTime;
    [JsonPropertyOrder(-1)] public long expiresIn;
    [JsonPropertyOrder(-1)] public string? walletAddress;
    [JsonPropertyOrder(-1)] public string? token;
    [JsonPropertyOrder(-1)] public long userId;
    /// <summary>Empty in a login record the server sent without one; absent (null) in a registration record.</summary>
    [JsonPropertyOrder(-1)] public string? userName;

    /// <summary>A new record of type <typeparamref name="T"/> holding this session's fields.</summary>
    public T CopySession<T>() where T : LoginSession, new() => new()
    {
        loginTime = loginTime,
        refreshTime = refreshTime,
        expiresIn = expiresIn,
        walletAddress = walletAddress,
        token = token,
        userId = userId,
        userName = userName,
    };
}
