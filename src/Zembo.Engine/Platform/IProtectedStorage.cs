namespace Zembo.Engine.Platform;

/// <summary>
/// Storage for secrets (the wallet record with its mnemonic words): encrypted at rest and private
/// to the user. Writes reach the device before <see cref="Set"/> and <see cref="Delete"/> return.
/// </summary>
public interface IProtectedStorage
{
    /// <summary>The stored text, or null when the key is absent or its value cannot be read back intact.</summary>
    string? Get(string key);

    void Set(string key, string value);

    void Delete(string key);
}
