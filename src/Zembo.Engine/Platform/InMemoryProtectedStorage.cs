namespace Zembo.Engine.Platform;

/// <summary>Protected storage that lives in memory: for tests and for runs that must leave nothing on disk.</summary>
public sealed class InMemoryProtectedStorage : IProtectedStorage
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string? Get(string key) => _values.TryGetValue(key, out var value) ? value : null;

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
    }

    public void Delete(string key) => _values.Remove(key);
}
