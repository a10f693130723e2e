namespace Zembo.Engine.Platform;

/// <summary>The in-memory map behind both preference stores; subclasses decide what saving means.</summary>
public abstract class PreferenceStore : IPreferences
{
    private protected readonly object Gate = new();
    private protected readonly Dictionary<string, PreferenceValue> Values = new(StringComparer.Ordinal);

    public string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, PreferenceValue.Of(value));
    }

    public void SetUtf8String(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) throw new ArgumentException("the text is not valid UTF-8", nameof(utf8));
        lock (Gate)
        {
            // The buffer is the store's own (a save copies it), so it is filled again in place.
            if (!Values.TryGetValue(key, out var v) || v.Utf8 is not { } text)
            {
                text = new Utf8Text();
                Values[key] = PreferenceValue.Of(text);
            }
            text.Set(utf8);
        }
    }

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "preferences hold finite numbers only");
        Put(key, PreferenceValue.Of(value));
    }

    public bool HasKey(string key)
    {
        lock (Gate) return Values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        lock (Gate) Values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (Gate) Values.Clear();
    }

    public abstract void Save();

    public virtual void Flush() { }

    private void Put(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate) Values[key] = value;
    }
}
