using Zembo.Engine.Platform;

namespace Zembo.Engine.Resources;

/// <summary>
/// Assets by path ("UI/GameUI", "ICON/USDC", "NFT_Config"): asks each provider in turn, newest first,
/// and caches what it finds. A missing path gives none (and is cached as missing too).
/// </summary>
public sealed class ResourceStore
{
    private readonly List<IResourceProvider> _providers = [];
    private readonly Dictionary<(string, Type), object?> _cache = [];

    /// <summary>Providers added later are asked first, so a test or a mod can override a path.</summary>
    public void AddProvider(IResourceProvider provider)
    {
        _providers.Insert(0, provider);
        ClearCache();
    }

    public T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    // The last path asked for and its answer: some assets (the project settings) are asked for on every save.
    private (string Path, Type Type, object? Asset)? _last;

    public object? Load(string path, Type type)
    {
        if (_last is { } last && ReferenceEquals(last.Path, path) && last.Type == type) return last.Asset;
        var key = (path, type);
        if (_cache.TryGetValue(key, out var cached))
        {
            _last = (path, type, cached);
            return cached;
        }
        object? found = null;
        foreach (var p in _providers)
        {
            try
            {
                if (p.TryLoad(path, type, out found) && found != null) break;
            }
            catch (ResourceLoadException) { throw; }
            catch (Exception e)
            {
                Log.Error($"resource '{path}' ({type.Name}) failed to load from {p.GetType().Name}: {e.Message}");
            }
            found = null;
        }
        _cache[key] = found;
        _last = (path, type, found);
        return found;
    }

    /// <summary>Forgets cached assets, e.g. after files changed on disk.</summary>
    public void ClearCache()
    {
        _cache.Clear();
        _last = null;
    }
}

/// <summary>Serves some family of paths; returns false for paths it does not know.</summary>
public interface IResourceProvider
{
    bool TryLoad(string path, Type type, out object? asset);
}

/// <summary>An asset exists but is broken; the message names the file and the place.</summary>
public sealed class ResourceLoadException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>A text asset (JSON tables, configuration).</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
}

/// <summary>Decoded audio: interleaved 16-bit PCM samples. The desktop plays it; headless hosts ignore it.</summary>
public sealed class AudioClip(string name, int sampleRate, int channels, short[] samples)
{
    public string Name { get; } = name;
    public int SampleRate { get; } = sampleRate;
    public int Channels { get; } = channels;
    public short[] Samples { get; } = samples;
    public float Length => Samples.Length / (float)(SampleRate * Channels);

    /// <summary>Player-owned handle (opaque to the engine).</summary>
    public object? PlayerHandle { get; set; }
}

/// <summary>A provider over a delegate, for procedural families such as generated sprites.</summary>
public sealed class DelegateResourceProvider(Func<string, Type, object?> load) : IResourceProvider
{
    public bool TryLoad(string path, Type type, out object? asset)
    {
        asset = load(path, type);
        return asset != null;
    }
}
