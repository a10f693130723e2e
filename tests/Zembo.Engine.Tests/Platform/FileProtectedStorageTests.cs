/*
 * Checks `FileProtectedStorage`, which keeps encrypted values in a folder that holds a key file
 * and a JSON data file. Values go in through one instance and are read by a new one on the same
 * folder, so the answers come from disk. For the tamper tests, `SealedValue` and `RewriteSealed`
 * go round the store and work on the data file directly. A value that cannot be opened must read
 * as null with an error in the log, never as wrong text.
 */
using System.Text;
using System.Text.Json;
using Zembo.Engine.Platform;

namespace Zembo.Engine.Tests.Platform;

public class FileProtectedStorageTests
{
    private const string Words = "abandon ability able about above absent absorb abstract absurd abuse access accident";

    [Fact]
    public void Values_round_trip_across_instances_and_deletes_persist()
    {
        using var dir = new TempFolder();
        var store = new FileProtectedStorage(dir.Path);
        store.Set("NFT_WalletData", Words);
        store.Set("other", "\u4e2d\u6587");
        store.Set("empty", "");

        var again = new FileProtectedStorage(dir.Path);
        Assert.Equal(Words, again.Get("NFT_WalletData"));
        Assert.Equal("\u4e2d\u6587", again.Get("other"));
        Assert.Equal("", again.Get("empty"));
        // Null stands for an absent key, which keeps it apart from the stored empty text above.
        Assert.Null(again.Get("missing"));

        again.Delete("NFT_WalletData");
        Assert.Null(again.Get("NFT_WalletData"));
        Assert.Null(new FileProtectedStorage(dir.Path).Get("NFT_WalletData"));
        Assert.Equal("\u4e2d\u6587", new FileProtectedStorage(dir.Path).Get("other"));
    }

    [Fact]
    public void No_file_in_the_folder_holds_the_secret_in_clear()
    {
        using var dir = new TempFolder();
        var store = new FileProtectedStorage(dir.Path);
        store.Set("NFT_WalletData", Words);
        store.Set("NFT_WalletData", Words); // a second write must not reuse anything that leaks the text

        // The secret is looked for as UTF-8, as UTF-16 and as Base64. The first 16 Base64
        // characters stand for exactly 12 bytes, "abandon abil", so they do not depend on the text
        // after them.
        var needles = new[] { Encoding.UTF8.GetBytes("abandon ability"), Encoding.Unicode.GetBytes("abandon ability"), Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(Words))[..16]) };
        // The search covers the key file and whatever else the store leaves in the folder, not
        // just the data file.
        foreach (var file in Directory.GetFiles(dir.Path))
        {
            var bytes = File.ReadAllBytes(file);
            foreach (var needle in needles) Assert.True(bytes.AsSpan().IndexOf(needle) < 0, $"{Path.GetFileName(file)} holds the secret");
        }
    }

    [Fact]
    public void Each_write_uses_a_fresh_nonce()
    {
        using var dir = new TempFolder();
        var store = new FileProtectedStorage(dir.Path);
        store.Set("k", Words);
        var first = SealedValue(dir, "k");
        store.Set("k", Words);
        var second = SealedValue(dir, "k");

        Assert.NotEqual(first, second);
        // The first 12 decoded bytes are the nonce. They are compared on their own, since the
        // whole values could differ elsewhere while the nonce was used again.
        Assert.NotEqual(Convert.FromBase64String(first)[..12], Convert.FromBase64String(second)[..12]);
    }

    [Fact]
    public void Key_file_and_folder_are_private_to_the_owner()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        // This folder does not exist yet, so its mode is the one the store gave it and not that of
        // `TempFolder`.
        var folder = Path.Combine(dir.Path, "protected");
        var store = new FileProtectedStorage(folder);
        store.Set("k", "v");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.KeyPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.DataPath));
        Assert.Equal(32, new FileInfo(store.KeyPath).Length);
    }

    [Fact]
    public void A_key_file_opened_up_to_others_is_restricted_again()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var store = new FileProtectedStorage(dir.Path);
        store.Set("k", "v");
        File.SetUnixFileMode(store.KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        // The bits are octal 755, which lets group and others list and enter the folder; the key
        // file above gets 644.
        File.SetUnixFileMode(dir.Path, (UnixFileMode)0b111_101_101);

        // Opening the store is enough to tighten both modes again, with no write needed.
        var again = new FileProtectedStorage(dir.Path);

        Assert.Equal("v", again.Get("k"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(store.KeyPath));
        Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(dir.Path));
    }

    /// <summary>
    /// The indexes follow the layout of the decoded value: 0 lies in the nonce, 14 in the tag and
    /// 30 in the cipher bytes. The short case keeps 20 bytes, the nonce and only 8 more.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Tamperings => new()
    {
        { "a cipher byte flipped", v => Flip(v, 30) },
        { "the tag flipped", v => Flip(v, 14) },
        { "the nonce flipped", v => Flip(v, 0) },
        { "cut short", v => Convert.ToBase64String(Convert.FromBase64String(v)[..20]) },
        { "not base64", _ => "%%%" },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_tampered_value_reads_as_absent_with_an_error(string name, Func<string, string> tamper)
    {
        using var dir = new TempFolder();
        var store = new FileProtectedStorage(dir.Path);
        store.Set("NFT_WalletData", Words);
        store.Set("untouched", "still fine");
        // The file is changed before the second store is opened, so that store reads the altered
        // value.
        RewriteSealed(dir, "NFT_WalletData", tamper);

        using var log = new LogCapture();
        var again = new FileProtectedStorage(dir.Path);

        Assert.Null(again.Get("NFT_WalletData"));
        Assert.True(log.HasError(dir.Path), name);
        // One bad value must not cost the others, unlike a data file that cannot be parsed, which
        // is set aside as a whole.
        Assert.Equal("still fine", again.Get("untouched"));
    }

    [Fact]
    public void A_value_moved_under_another_key_is_rejected()
    {
        using var dir = new TempFolder();
        var store = new FileProtectedStorage(dir.Path);
        store.Set("NFT_WalletData", Words);
        store.Set("decoy", "x");
        var stolen = SealedValue(dir, "NFT_WalletData");
        // The moved value is intact and was sealed with the same key file, so it can only be
        // refused if sealing ties it to the name it was stored under.
        RewriteSealed(dir, "decoy", _ => stolen);

        using var log = new LogCapture();
        Assert.Null(new FileProtectedStorage(dir.Path).Get("decoy"));
        Assert.True(log.HasError("decoy"));
    }

    [Fact]
    public void A_replaced_key_cannot_open_the_values()
    {
        using var dir = new TempFolder();
        new FileProtectedStorage(dir.Path).Set("k", Words);
        // The new key has the usual 32 bytes, so this tests a wrong key and not one of the wrong
        // size.
        File.WriteAllBytes(Path.Combine(dir.Path, FileProtectedStorage.KeyFileName), new byte[32]);

        using var log = new LogCapture();
        Assert.Null(new FileProtectedStorage(dir.Path).Get("k"));
        Assert.True(log.HasError(dir.Path));
    }

    [Fact]
    public void A_damaged_data_file_is_reported_moved_aside_and_the_store_starts_empty()
    {
        using var dir = new TempFolder();
        var store = new FileProtectedStorage(dir.Path);
        store.Set("k", Words);
        // The JSON breaks off inside a string, so the file as a whole cannot be parsed.
        File.WriteAllText(store.DataPath, """{"k":"abc""");

        using var log = new LogCapture();
        var again = new FileProtectedStorage(dir.Path);

        Assert.Null(again.Get("k"));
        Assert.True(log.HasError(store.DataPath));
        Assert.True(File.Exists(store.DataPath + ".corrupt"));
        // The store must accept new values after the damage, and the next instance must be able to
        // read them.
        again.Set("k", "new");
        Assert.Equal("new", new FileProtectedStorage(dir.Path).Get("k"));
    }

    [Fact]
    public void In_memory_storage_behaves_like_the_file_one()
    {
        IProtectedStorage store = new InMemoryProtectedStorage();
        Assert.Null(store.Get("k"));
        store.Set("k", "v");
        Assert.Equal("v", store.Get("k"));
        store.Delete("k");
        Assert.Null(store.Get("k"));
    }

    /// <summary>
    /// Flipping one bit always changes the byte but keeps the length, and the result is valid
    /// Base64 again. The change therefore gets past decoding and has to be caught by the check of
    /// the sealed value.
    /// </summary>
    private static string Flip(string base64, int index)
    {
        var bytes = Convert.FromBase64String(base64);
        bytes[index] ^= 0x40;
        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// Reads the data file as a JSON object of names and Base64 texts, without decrypting. A
    /// missing key throws here, which fails the test early.
    /// </summary>
    private static string SealedValue(TempFolder dir, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir.Path, FileProtectedStorage.DataFileName)));
        return doc.RootElement.GetProperty(key).GetString()!;
    }

    /// <summary>
    /// Changes one sealed text and writes the others back as they were. The key must already be in
    /// the file, or the lookup throws.
    /// </summary>
    private static void RewriteSealed(TempFolder dir, string key, Func<string, string> change)
    {
        var path = Path.Combine(dir.Path, FileProtectedStorage.DataFileName);
        var values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path))!;
        values[key] = change(values[key]);
        File.WriteAllText(path, JsonSerializer.Serialize(values));
    }
}
