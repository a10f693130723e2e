/*
 * Checks `FilePreferences`, a key-value store that keeps its values in memory and writes them to
 * one checked file in the background. `Save` fixes the values to be written and returns before the
 * disk work, and `Flush` waits until the newest save is in the file. Most tests therefore set,
 * save, flush and then open a second store on the same path, which shows what the file really
 * holds. Tests of damage and of killed writers also watch the log through `LogCapture`, and the
 * killed writers run in a helper process started by `ChildProcessMode`.
 */
using System.Text;
using Zembo.Engine.Platform;

namespace Zembo.Engine.Tests.Platform;

public class FilePreferencesTests
{
    [Fact]
    public void Values_survive_a_reload_with_their_kinds()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.dat");
        var prefs = new FilePreferences(path);
        prefs.SetString("Zembo_SAVE_DATA", """{"money":500,"MaxLenght":20.5}""");
        prefs.SetString("empty", "");
        prefs.SetString("unicode", "\u4e2d\u6587 \"q\" \n line");
        prefs.SetInt("NFT_CompleteLevelNum", -3);
        prefs.SetFloat("f", 20.5f);
        // So small a number would turn into 0 if floats were stored with a fixed count of
        // decimals.
        prefs.SetFloat("tiny", 1e-30f);
        prefs.Save();
        prefs.Flush();

        // A second store shares no memory with the first, so what it returns came from the file.
        var back = new FilePreferences(path);
        Assert.Equal("""{"money":500,"MaxLenght":20.5}""", back.GetString("Zembo_SAVE_DATA"));
        Assert.True(back.HasKey("empty"));
        // The fallback must not appear: an empty text is a stored value and not an absent key.
        Assert.Equal("", back.GetString("empty", "fallback"));
        Assert.Equal("\u4e2d\u6587 \"q\" \n line", back.GetString("unicode"));
        Assert.Equal(-3, back.GetInt("NFT_CompleteLevelNum"));
        Assert.Equal(20.5f, back.GetFloat("f"));
        Assert.Equal(1e-30f, back.GetFloat("tiny"));
    }

    [Theory]
    [InlineData("""{"money":500,"MaxLenght":20.5}""")]
    [InlineData("\u4e2d\u6587 \"q\" \n line")]
    [InlineData("")]
    public void A_text_set_as_utf8_reads_back_and_is_stored_exactly_as_a_string(string text)
    {
        using var dir = new TempFolder();
        var asString = new FilePreferences(dir.File("string.dat"));
        var asUtf8 = new FilePreferences(dir.File("utf8.dat"));
        asString.SetString("k", text);
        // Set longer first: the store fills its buffer again in place.
        asUtf8.SetUtf8String("k", Encoding.UTF8.GetBytes(text + " and a longer tail before it"));
        // The second text is shorter than the first, so a store that kept the old length would
        // still show part of the tail.
        asUtf8.SetUtf8String("k", Encoding.UTF8.GetBytes(text));
        Assert.Equal(text, asUtf8.GetString("k", "none"));

        asString.Save();
        asUtf8.Save();
        asString.Flush();
        asUtf8.Flush();

        // Equal bytes mean that the file does not show which setter was used, and that its header,
        // with length and hash, agrees too.
        Assert.Equal(File.ReadAllBytes(dir.File("string.dat")), File.ReadAllBytes(dir.File("utf8.dat")));
        Assert.Equal(text, new FilePreferences(dir.File("utf8.dat")).GetString("k", "none"));
    }

    [Fact]
    public void A_save_keeps_the_utf8_text_it_was_given_while_the_store_moves_on()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.dat");
        var prefs = new FilePreferences(path);
        // Many rounds give the background writer many chances to run between a save and the change
        // that follows it. If a save only pointed at the live buffer, some "later" text could
        // reach the file.
        for (var i = 0; i < 200; i++)
        {
            prefs.SetUtf8String("record", Encoding.UTF8.GetBytes($"saved {i}"));
            prefs.Save();
            // Changed after the save and never saved: the file must not pick it up.
            prefs.SetUtf8String("record", Encoding.UTF8.GetBytes($"later {i}"));
        }
        prefs.Flush();
        Assert.Equal("saved 199", new FilePreferences(path).GetString("record"));
        // Flushing writes the last save but does not roll the store back, so memory still has the
        // unsaved text.
        Assert.Equal("later 199", prefs.GetString("record"));

        // Kinds can change under a key, and a deleted text leaves the file.
        prefs.SetInt("record", 5);
        prefs.SetUtf8String("other", "x"u8);
        prefs.Save();
        // The key was part of the save just before, so its removal has to be carried into the next
        // save and not merely forgotten in memory.
        prefs.DeleteKey("other");
        prefs.SetUtf8String("record", "text again"u8);
        prefs.Save();
        prefs.Flush();
        var back = new FilePreferences(path);
        Assert.Equal("text again", back.GetString("record"));
        Assert.False(back.HasKey("other"));

        // 0xC3 opens a two-byte character and needs a byte from 0x80 to 0xBF after it. 0x28 is
        // outside that range, so the text is not valid UTF-8 and is refused when set, before any
        // save.
        Assert.Throws<ArgumentException>(() => prefs.SetUtf8String("bad", [0xC3, 0x28]));
    }

    // The game sets its record under one key string many times a second; whatever the key held in between, the text set last is the value.
    [Theory]
    [InlineData("int")]
    [InlineData("string")]
    [InlineData("delete")]
    [InlineData("delete all")]
    public void A_key_set_as_utf8_again_after_another_kind_or_a_delete_holds_the_new_text(string between)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.dat");
        var prefs = new FilePreferences(path);
        const string key = "Zembo_SAVE_DATA";
        prefs.SetUtf8String(key, "first"u8);
        // Saving here means that the first text is already known to the writer when the key
        // changes kind or goes away.
        prefs.Save();
        switch (between)
        {
            case "int": prefs.SetInt(key, 5); break;
            case "string": prefs.SetString(key, "plain"); break;
            case "delete": prefs.DeleteKey(key); break;
            case "delete all": prefs.DeleteAll(); break;
        }
        prefs.SetUtf8String(key, "second"u8);
        // The value is checked twice, here in memory and below from the file, because either copy
        // alone could keep a stale text.
        Assert.Equal("second", prefs.GetString(key, "none"));
        prefs.Save();
        prefs.Flush();
        Assert.Equal("second", new FilePreferences(path).GetString(key, "none"));
    }

    [Fact]
    public void Defaults_apply_to_absent_keys_and_to_keys_of_another_kind()
    {
        IPreferences prefs = new InMemoryPreferences();
        prefs.SetInt("n", 4);
        // A key of another kind counts as absent for the getter: the number 4 is not turned into
        // the text "4".
        Assert.Equal("none", prefs.GetString("n", "none"));
        Assert.Equal(1.5f, prefs.GetFloat("n", 1.5f));
        Assert.Equal(7, prefs.GetInt("missing", 7));
        Assert.False(prefs.HasKey("missing"));

        prefs.SetString("n", "now text");
        // The text replaced the number, as a key holds one value of one kind, so `GetInt` falls
        // back to its own default of 0.
        Assert.Equal(0, prefs.GetInt("n"));
        Assert.Equal("now text", prefs.GetString("n"));
    }

    [Fact]
    public void Delete_and_delete_all_reach_the_file_on_save_only()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.dat");
        var prefs = new FilePreferences(path);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.Save();
        prefs.Flush();

        prefs.DeleteKey("a");
        // The delete has only changed memory so far, so a store opened now still finds the key.
        Assert.True(new FilePreferences(path).HasKey("a"));
        prefs.Save();
        prefs.Flush();
        var afterDelete = new FilePreferences(path);
        Assert.False(afterDelete.HasKey("a"));
        Assert.Equal(2, afterDelete.GetInt("b"));

        prefs.DeleteAll();
        prefs.Save();
        prefs.Flush();
        Assert.False(new FilePreferences(path).HasKey("b"));
        // Once the flush is over, no temporary file may be left beside the real one.
        Assert.False(File.Exists(path + ".tmp"));
    }

    // Damage a good file in different ways; each must be caught, not loaded.
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated in the data", b => b[..^5] },
        { "truncated in the header", b => b[..10] },
        { "one byte flipped in the data", b => { var c = (byte[])b.Clone(); c[^3] ^= 0x01; return c; } },
        { "extra bytes appended", b => [.. b, (byte)' '] },
        { "zero length", _ => [] },
        { "plain JSON without header", _ => Encoding.UTF8.GetBytes("""{"a":{"i":1}}""") },
        { "zeros from a lost write", b => new byte[b.Length] },
    };

    /// <summary>
    /// Each case first writes a good file, then changes its bytes and opens it again. The store
    /// must log an error that names the path, keep the damaged bytes under ".corrupt" and go on as
    /// an empty store.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_reported_moved_aside_and_the_store_starts_empty(string name, Func<byte[], byte[]> damage)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.dat");
        var good = new FilePreferences(path);
        good.SetString("a", new string('x', 100));
        good.SetInt("b", 1);
        good.Save();
        // Without the flush the writer could still be busy, and would later put a good file over
        // the damaged one.
        good.Flush();
        var damaged = damage(File.ReadAllBytes(path));
        File.WriteAllBytes(path, damaged);

        using var log = new LogCapture();
        // Opening the store does the check, so the log capture has to be in place before this
        // line.
        var prefs = new FilePreferences(path);

        Assert.False(prefs.HasKey("a"), name);
        Assert.False(prefs.HasKey("b"), name);
        Assert.True(log.HasError(path), name);
        // The bytes set aside are the damaged ones unchanged, so nothing that might still be
        // recovered is lost.
        Assert.Equal(damaged, File.ReadAllBytes(path + ".corrupt"));
        Assert.False(File.Exists(path));

        // The store must stay usable after the damage: a new save creates the file again at the
        // old path.
        prefs.SetInt("c", 3);
        prefs.Save();
        prefs.Flush();
        Assert.Equal(3, new FilePreferences(path).GetInt("c"));
    }

    [Fact]
    public void Checked_data_that_is_not_a_store_is_still_refused()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.dat");
        // The number is written as the text "1", which is valid JSON but not a valid entry for an
        // int.
        var body = Encoding.UTF8.GetBytes("""{"a":{"i":"1"}}""");
        // The header gives the body's length in bytes and its SHA-256 in lower-case hex, then a
        // line feed. Here it reads "ZEMBO-PREFS 1 15", then the hash. Both match the body, so only
        // the reading of the entries can refuse this file.
        var header = $"ZEMBO-PREFS 1 {body.Length} {Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(body))}\n";
        File.WriteAllBytes(path, [.. Encoding.ASCII.GetBytes(header), .. body]);

        using var log = new LogCapture();
        Assert.False(new FilePreferences(path).HasKey("a"));
        Assert.True(log.HasError(path));
    }

    [Fact]
    public void A_killed_writer_leaves_the_old_or_the_new_value_never_a_broken_file()
    {
        const int runs = 5;
        // The fixed seed repeats the same delays in each test run, though the point the writer has
        // reached at the kill still varies.
        var random = new Random(1234);
        for (var run = 0; run < runs; run++)
        {
            using var dir = new TempFolder();
            var path = dir.File("prefs.dat");

            using (var child = ChildProcessMode.Start(PreferencesWriterChild.Mode, path))
            {
                try
                {
                    // This blocks until the helper prints a line, and gives null if it exits
                    // first, which the assert then reports. The kill must come after it, because
                    // the checks below need a stored generation.
                    var line = child.StandardOutput.ReadLine();
                    Assert.True(line == "saved", $"run {run}: writer did not start (said '{line}')");
                    // Kill somewhere inside the save loop; a 4 MB save takes a few milliseconds.
                    Thread.Sleep(random.Next(5, 120));
                }
                finally
                {
                    // The writer loops forever, so it must die even when the test fails.
                    child.Kill(entireProcessTree: true);
                    // `Kill` does not wait for the process to end, so without this the file could
                    // be opened while the helper still runs.
                    child.WaitForExit();
                }
            }

            using var log = new LogCapture();
            var prefs = new FilePreferences(path);
            // Finding the file damaged and starting empty would count as a failure here: the kill
            // must leave a whole file, not one that needs to be set aside.
            Assert.False(log.HasError(path), $"run {run}: the file was damaged");
            Assert.False(File.Exists(path + ".corrupt"), $"run {run}");

            var generation = prefs.GetInt("generation");
            Assert.True(generation >= 1, $"run {run}: no generation stored");
            var big = prefs.GetString("big");
            Assert.Equal(PreferencesWriterChild.BigLength, big.Length);
            // The letter follows from the generation, so the big text can be checked against the
            // number stored beside it. `IndexOfAnyExcept` gives -1 when there is no other letter,
            // hence the test for below zero.
            var letter = PreferencesWriterChild.LetterOf(generation);
            Assert.True(big.AsSpan().IndexOfAnyExcept(letter) < 0, $"run {run}: value mixes generations");
            // With this third key, the number, the text and the float are all shown to come from
            // the same save.
            Assert.Equal(generation + 0.5f, prefs.GetFloat("half"));
        }
    }

    [Fact]
    public void Saves_return_before_the_disk_and_flush_waits_for_the_newest_values()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.dat");
        var prefs = new FilePreferences(path);
        // The writer may skip values in between, so only the last one, 500, is promised once the
        // flush returns.
        for (var n = 1; n <= 500; n++)
        {
            prefs.SetInt("n", n);
            prefs.Save();
        }
        prefs.Flush();

        Assert.Equal(500, new FilePreferences(path).GetInt("n"));
        Assert.False(File.Exists(path + ".tmp"));

        // A later round still lands: the writer that went idle wakes again.
        prefs.SetInt("n", 501);
        prefs.Save();
        prefs.Flush();
        Assert.Equal(501, new FilePreferences(path).GetInt("n"));
    }

    [Fact]
    public async Task Saves_in_the_writers_rest_fold_into_its_next_write_and_a_flush_does_not_wait_for_the_rest()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.dat");
        // With an hour of rest, a second write during the test cannot come from the rest running
        // out, only from the flush.
        var prefs = new FilePreferences(path, rest: TimeSpan.FromHours(1));
        prefs.SetInt("n", 1);
        prefs.Save();
        // The first save after a quiet spell is written at once, without a flush.
        Assert.True(SpinWait.SpinUntil(() => StoredN(path) == 1, TimeSpan.FromSeconds(20)), "the first save was not written");

        prefs.SetInt("n", 2);
        prefs.Save();
        prefs.SetInt("n", 3);
        prefs.Save();
        // The pause gives a wrongly eager writer time to show itself, as the file should still
        // hold 1 after it.
        Thread.Sleep(200);
        Assert.Equal(1, StoredN(path));

        // Quitting or pausing cannot wait an hour: the flush ends the rest and writes the newest save.
        await Task.Run(prefs.Flush).WaitAsync(TimeSpan.FromSeconds(30));
        // The saves of 2 and 3 were both held back, and the file goes straight from 1 to the
        // newest.
        Assert.Equal(3, StoredN(path));
    }

    [Fact]
    public void A_rest_that_ends_writes_the_saves_it_held_without_a_flush()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.dat");
        var prefs = new FilePreferences(path, rest: TimeSpan.FromMilliseconds(50));
        for (var n = 1; n <= 3; n++)
        {
            // From the second round on, the save can fall into the rest that follows the previous
            // write. No later save or flush comes to wake the writer, so the end of the rest alone
            // must bring the value to disk.
            prefs.SetInt("n", n);
            prefs.Save();
            Assert.True(SpinWait.SpinUntil(() => StoredN(path) == n, TimeSpan.FromSeconds(20)), $"save {n} was not written");
        }
    }

    /// <summary>
    /// The saved numbers start at 1, so 0 means that nothing is stored yet. Opening a store moves a
    /// damaged file aside, so polling like this relies on the writer never showing a half-written
    /// file at the path.
    /// </summary>
    private static int StoredN(string path) => File.Exists(path) ? new FilePreferences(path).GetInt("n") : 0;

    // Mixed changes between saves, over more keys than a save tracks one by one, while the writer runs beside them
    // (or, with a long rest, sleeps after its first round, so that every later save is copied key by key).
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3_600_000)]
    [InlineData(6, 3_600_000)]
    public void The_file_holds_exactly_the_values_of_the_last_save_whatever_changed_between_saves(int seed, int restMilliseconds)
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.dat");
        var prefs = new FilePreferences(path, rest: TimeSpan.FromMilliseconds(restMilliseconds));
        var random = new Random(seed);
        // `now` follows each change as it is made, as the store's memory does, while `saved` is
        // what `now` held at the last save, as the file should.
        var now = new Dictionary<string, object>();
        var saved = new Dictionary<string, object>();
        // The same key strings again and again, as the game keeps its keys (half the time a copy of equal text).
        var keys = Enumerable.Range(0, 12).Select(k => "k" + k).ToArray();
        for (var step = 0; step < 3000; step++)
        {
            var key = keys[random.Next(12)];
            // A copy has equal text but is another object, so a store that compared keys by
            // reference alone would fail here.
            if (random.Next(2) == 0) key = new string(key.AsSpan());
            // Of 20 equally likely numbers, 6 set UTF-8, 3 a string, 3 an int and 2 delete a key.
            // The number 14 clears everything one time in ten; otherwise it falls to the default
            // and saves, as 15 to 19 do. That makes about 885 saves in 3000 steps.
            switch (random.Next(20))
            {
                case < 6:
                    var text = $"utf8 {step} " + new string('x', random.Next(40));
                    prefs.SetUtf8String(key, Encoding.UTF8.GetBytes(text));
                    now[key] = text;
                    break;
                case < 9:
                    prefs.SetString(key, $"text {step}");
                    now[key] = $"text {step}";
                    break;
                case < 12:
                    prefs.SetInt(key, step);
                    now[key] = step;
                    break;
                case < 14:
                    prefs.DeleteKey(key);
                    now.Remove(key);
                    break;
                case 14 when random.Next(10) == 0:
                    prefs.DeleteAll();
                    now.Clear();
                    break;
                default:
                    prefs.Save();
                    // This has to be a copy, because `now` goes on changing and the file must not
                    // follow it.
                    saved = new Dictionary<string, object>(now);
                    // An occasional pause lets the writer catch up, so that saves meet it both
                    // busy and idle.
                    if (random.Next(20) == 0) Thread.Sleep(1);
                    break;
            }
        }
        prefs.Flush();

        // Changes made after the last save must be missing from the file but present in memory, so
        // each side is compared with its own record.
        AssertHolds(saved, new FilePreferences(path));
        AssertHolds(now, prefs);
    }

    /// <summary>
    /// Goes through all 12 keys, so that a key left over by mistake is found as well as a lost one.
    /// For an absent key the lookup gives null, which matches neither case, and only `HasKey` is
    /// checked.
    /// </summary>
    private static void AssertHolds(Dictionary<string, object> expected, IPreferences prefs)
    {
        for (var k = 0; k < 12; k++)
        {
            var key = "k" + k;
            Assert.Equal(expected.ContainsKey(key), prefs.HasKey(key));
            switch (expected.GetValueOrDefault(key))
            {
                case string text: Assert.Equal(text, prefs.GetString(key, "none")); break;
                case int number: Assert.Equal(number, prefs.GetInt(key, -1)); break;
            }
        }
    }

    [Fact]
    public void A_writer_killed_just_after_a_burst_of_saves_has_the_newest_record_in_its_file()
    {
        using var dir = new TempFolder();
        var path = dir.File("prefs.dat");
        using (var child = ChildProcessMode.Start(PreferencesWriterChild.BurstMode, path))
        {
            try
            {
                // The helper prints this line when its burst is over, so the half second below
                // starts there and not at process start.
                var line = child.StandardOutput.ReadLine();
                Assert.True(line == "burst", $"the writer did not finish its burst (said '{line}')");
                // What a player may lose to a kill: the last fraction of a second.
                Thread.Sleep(500);
            }
            finally
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }
        }

        using var log = new LogCapture();
        var prefs = new FilePreferences(path);
        Assert.False(log.HasError(path));
        // The count and the record must both be from the last round of the burst. The doubled
        // braces print single ones, so a burst of 10 would expect {"money":10}.
        Assert.Equal(PreferencesWriterChild.BurstLength, prefs.GetInt("n"));
        Assert.Equal($"{{\"money\":{PreferencesWriterChild.BurstLength}}}", prefs.GetString("record"));
    }
}
