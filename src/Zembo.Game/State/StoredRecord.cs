using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Game.App;

namespace Zembo.Game.State;

/// <summary>
/// Reads and writes the game's small records beside the save record, each as JSON under the game's
/// name followed by a suffix of its own. A missing, empty or undecodable value gives a fresh record.
/// </summary>
internal static class StoredRecord
{
    public static string KeyFor(string suffix)
    {
        var project = Project.Instance
            ?? throw new InvalidOperationException($"the settings asset '{Project.AssetPath}' is missing, so there is no key for '{suffix}'");
        var name = project.Setting.GameName;
        // The last key made for each suffix is kept while the game name stays the same: the coins save on every payment.
        lock (Keys)
        {
            if (Keys.TryGetValue(suffix, out var known) && string.Equals(known.Name, name, StringComparison.Ordinal)) return known.Key;
            var key = name + suffix;
            Keys[suffix] = (name, key);
            return key;
        }
    }

    private static readonly Dictionary<string, (string Name, string Key)> Keys = new(StringComparer.Ordinal);

    /// <summary>
    /// The key of one record, kept while the game name stays the same string: for a record saved with
    /// every coin, without the lock and map lookup of <see cref="KeyFor"/>.
    /// </summary>
    public sealed class RecordKey(string suffix)
    {
        private sealed record Made(string Name, string Key);

        private volatile Made? _made;

        public string Current
        {
            get
            {
                var project = Project.Instance
                    ?? throw new InvalidOperationException($"the settings asset '{Project.AssetPath}' is missing, so there is no key for '{suffix}'");
                var name = project.Setting.GameName;
                var made = _made;
                if (made != null && string.Equals(made.Name, name, StringComparison.Ordinal)) return made.Key;
                made = new Made(name, KeyFor(suffix));
                _made = made;
                return made.Key;
            }
        }
    }

    public static T Load<T>(string suffix) where T : class, new()
    {
        var key = KeyFor(suffix);
        var prefs = Ports.Preferences;
        if (!prefs.HasKey(key)) return new T();
        var text = prefs.GetString(key);
        return string.IsNullOrEmpty(text) ? new T() : JsonMapper.FromJson<T>(text) ?? new T();
    }

    public static void Save<T>(string suffix, T record) where T : class
    {
        Ports.Preferences.SetString(KeyFor(suffix), JsonMapper.ToJson(record));
        Ports.Preferences.Save();
    }
}
