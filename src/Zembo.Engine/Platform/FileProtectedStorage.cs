/*
 * Keeps a map from key name to sealed Base64 text and mirrors it in a JSON file that is rewritten
 * whole after a change. The constructor's order matters: the folder must exist before the key file
 * is read or created in it, and the data is loaded last. Loading decrypts nothing, so a damaged
 * value only shows when Get opens it. One lock guards the map and the file writes, while the key
 * stays fixed after construction.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Zembo.Engine.Platform;

/// <summary>
/// Protected storage in a private folder: each value is sealed with AES-256-GCM under a random
/// per-user key (fresh nonce per write, the entry's key name bound in as associated data, so values
/// cannot be swapped between keys). On Unix the folder is 0700 and the key file 0600.
/// A value that fails authentication is reported and read as absent.
/// </summary>
public sealed class FileProtectedStorage : IProtectedStorage
{
    public const string KeyFileName = "protected.key";
    public const string DataFileName = "protected.dat";
    /// <summary>
    /// Sizes are in bytes. A sealed blob is nonce, tag, ciphertext, starting at offsets 0, 12 and
    /// 28; changing this layout makes stored values unreadable.
    /// </summary>
    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;

    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly object _gate = new();
    private readonly byte[] _key;
    /// <summary>
    /// Holds sealed text, not plain values. Ordinal comparison keeps "a" and "A" as separate
    /// entries.
    /// </summary>
    private readonly Dictionary<string, string> _sealed = new(StringComparer.Ordinal);

    public FileProtectedStorage(string folder)
    {
        // The full path is fixed here, so a later change of the current directory does not move
        // the storage.
        Folder = Path.GetFullPath(folder);
        PrepareFolder();
        _key = LoadOrCreateKey();
        LoadData();
    }

    public string Folder { get; }
    public string KeyPath => Path.Combine(Folder, KeyFileName);
    public string DataPath => Path.Combine(Folder, DataFileName);

    public string? Get(string key)
    {
        string? sealedValue;
        // Only the lookup needs the lock; the sealed string is immutable, so decryption runs
        // outside it.
        lock (_gate) _sealed.TryGetValue(key, out sealedValue);
        if (sealedValue is null) return null;

        if (!TryOpen(key, sealedValue, out var plain))
        {
            Log.Error($"Protected value '{key}' in {DataPath} failed its integrity check; treating it as absent");
            return null;
        }
        return plain;
    }

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            _sealed[key] = Seal(key, value);
            WriteData();
        }
    }

    public void Delete(string key)
    {
        lock (_gate)
        {
            if (_sealed.Remove(key)) WriteData();
        }
    }

    private string Seal(string key, string value)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        // A 5-byte value gives 12 + 16 + 5 = 33 bytes, stored as 44 Base64 characters.
        var blob = new byte[NonceSize + TagSize + plain.Length];
        var nonce = blob.AsSpan(0, NonceSize);
        // The span points into the blob, so this also stores the nonce. GCM breaks down if a nonce
        // repeats under one key.
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(_key, TagSize);
        aes.Encrypt(nonce, plain, blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), Encoding.UTF8.GetBytes(key));
        CryptographicOperations.ZeroMemory(plain);
        return Convert.ToBase64String(blob);
    }

    private bool TryOpen(string key, string sealedValue, out string plain)
    {
        plain = "";
        var blob = new byte[sealedValue.Length];
        // The buffer is larger than the decoded bytes, so only the first length bytes count. An
        // empty value seals to exactly 28 bytes and passes; anything shorter cannot hold nonce and
        // tag.
        if (!Convert.TryFromBase64String(sealedValue, blob, out var length) || length < NonceSize + TagSize) return false;

        var data = blob.AsSpan(0, length);
        var output = new byte[length - NonceSize - TagSize];
        try
        {
            using var aes = new AesGcm(_key, TagSize);
            // Throws CryptographicException when the key, entry name, nonce, tag or ciphertext
            // differs from what was sealed.
            aes.Decrypt(data[..NonceSize], data[(NonceSize + TagSize)..], data.Slice(NonceSize, TagSize), output, Encoding.UTF8.GetBytes(key));
            plain = Encoding.UTF8.GetString(output);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(output);
        }
    }

    private void PrepareFolder()
    {
        DataFolders.EnsureExists(Folder);
        // Tests for bits beyond the owner's: 0755 leaves 055 and is reset to 0700, while a
        // stricter 0500 stays.
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(Folder) & ~OwnerFolder) != 0)
            File.SetUnixFileMode(Folder, OwnerFolder);
    }

    private byte[] LoadOrCreateKey()
    {
        if (File.Exists(KeyPath))
        {
            var key = File.ReadAllBytes(KeyPath);
            // Length is the only check here; a wrong key of 32 bytes is accepted, and its values
            // then fail in TryOpen.
            if (key.Length == KeySize)
            {
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(KeyPath) & ~OwnerFile) != 0)
                {
                    Log.Warning($"Key file {KeyPath} was readable by others; restricting it to its owner");
                    File.SetUnixFileMode(KeyPath, OwnerFile);
                }
                return key;
            }
            var aside = AtomicFile.MoveAside(KeyPath);
            Log.Error($"Key file {KeyPath} is damaged ({key.Length} bytes); moved to {aside}, values sealed with it can no longer be read");
        }

        var fresh = RandomNumberGenerator.GetBytes(KeySize);
        // Saved before anything is sealed with it; if the write throws, construction fails.
        AtomicFile.Write(KeyPath, fresh, OwnerFile);
        return fresh;
    }

    private void LoadData()
    {
        if (!File.Exists(DataPath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(DataPath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.String) throw new JsonException($"value of '{entry.Name}' is not a text");
                _sealed[entry.Name] = entry.Value.GetString()!;
            }
        }
        catch (JsonException e)
        {
            // Drops entries read before the bad one, so loading is all or nothing. I/O errors are
            // not caught and fail the constructor.
            _sealed.Clear();
            var aside = AtomicFile.MoveAside(DataPath);
            Log.Error($"Protected storage file {DataPath} is damaged ({e.Message}); moved to {aside} and starting empty");
        }
    }

    /// <summary>
    /// Callers hold the lock, so the map cannot change while it is enumerated.
    /// </summary>
    private void WriteData()
    {
        using var body = new MemoryStream();
        // The writer must be disposed before ToArray, since disposal flushes its buffered JSON
        // into the stream.
        using (var json = new Utf8JsonWriter(body))
        {
            json.WriteStartObject();
            foreach (var (key, value) in _sealed) json.WriteString(key, value);
            json.WriteEndObject();
        }
        AtomicFile.Write(DataPath, body.ToArray(), OwnerFile);
    }
}
