namespace Zembo.Engine.Platform;

/// <summary>
/// The key-value store for small saved values (progress, counters). Each key holds one value of
/// one kind; reading it as another kind gives the default. Changes live in memory until <see cref="Save"/>.
/// </summary>
public interface IPreferences
{
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);

    void SetString(string key, string value);

    /// <summary>
    /// Stores a text given as UTF-8, read back with <see cref="GetString"/> like any other; for a text saved
    /// very often, whose store reuses its buffer instead of holding a new string each time.
    /// </summary>
    void SetUtf8String(string key, ReadOnlySpan<byte> utf8);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);

    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Hands the store to the device. A store may write behind the caller; the newest values always
    /// reach the device, in the order they were saved.
    /// </summary>
    void Save();

    /// <summary>Waits until everything saved so far is on the device (before quitting or pausing).</summary>
    void Flush();
}
