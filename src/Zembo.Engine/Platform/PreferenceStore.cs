namespace Zembo.Engine.Platform;

/// <summary>The in-memory map behind both preference stores; subclasses decide what saving means.</summary>
public abstract class PreferenceStore : IPreferences
{
    private protected readonly Lock Gate = new();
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
            var text = ReferenceEquals(key, _utf8Key) ? _utf8Text! : BufferFor(key);
            text.Set(utf8);
            OnChanged(key, text);
        }
    }

    // Under Gate: the key last set as UTF-8 and its buffer, kept while the key holds that buffer, so the
    // game's record (set with every coin, under the same key string) skips the map.
    private string? _utf8Key;
    private Utf8Text? _utf8Text;

    private Utf8Text BufferFor(string key)
    {
        if (!Values.TryGetValue(key, out var v) || v.Utf8 is not { } text)
        {
            text = new Utf8Text();
            Values[key] = PreferenceValue.Of(text);
        }
        _utf8Key = key;
        _utf8Text = text;
        return text;
    }

    private void Forget(string? key)
    {
        if (_utf8Key != null && (key == null || string.Equals(key, _utf8Key, StringComparison.Ordinal)))
        {
            _utf8Key = null;
            _utf8Text = null;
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
        lock (Gate)
        {
            if (!Values.Remove(key)) return;
            Forget(key);
            OnChanged(key, null);
        }
    }

    public void DeleteAll()
    {
        lock (Gate)
        {
            Values.Clear();
            Forget(null);
            OnChanged(null, null);
        }
    }

    public abstract void Save();

    public virtual void Flush() { }

    private void Put(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            Values[key] = value;
            Forget(key);
            OnChanged(key, null);
        }
    }

    /// <summary>
    /// Under <see cref="Gate"/>: <paramref name="key"/> was set or deleted (null: every key went); <paramref name="utf8"/>
    /// is the buffer it now holds when it was set as UTF-8.
    /// </summary>
    private protected virtual void OnChanged(string? key, Utf8Text? utf8) { }
}
