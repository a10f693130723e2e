/*
 * Tests how the User service loads, changes and saves the player's record as one JSON text in the
 * preferences store. The record is read when User.Instance is first created, so a test that needs
 * a particular stored text writes it beforehand. Restart drops the service but leaves the store
 * alone, which makes it the way to tell what was saved from what merely sat in memory. Stored
 * texts are compared with the output of JsonMapper, the reference for the format.
 */
using Zembo.Engine.Json;
using Zembo.Engine.Platform;
using Zembo.Game.App;
using Zembo.Game.State;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.State;

public sealed class UserTests : GameTest
{
    /// <summary>
    /// Written out in full instead of built from the game name, so a change that would orphan
    /// existing saves fails a test.
    /// </summary>
    private const string Key = "Zembo_SAVE_DATA";

    /// <summary>
    /// Read from Ports on each use, so it follows a test that swaps the preferences.
    /// </summary>
    private static IPreferences Store => Ports.Preferences;

    /// <summary>Starts the run again: the user service is made anew and loads from the store.</summary>
    private static User Restart()
    {
        // The null-conditional call allows a restart before any User exists.
        User.Current?.SceneObject.DestroyImmediate();
        ResetSingletons();
        return User.Instance;
    }

    [Fact]
    public void The_save_key_is_the_game_name_followed_by_the_suffix()
    {
        Assert.Equal(Key, User.SaveKey);
    }

    [Fact]
    public void A_clean_store_gives_the_first_run_defaults()
    {
        var d = User.Instance.Data;
        Assert.Equal((500, 1, 1, 1, 1, 20f, true, false),
            (d.money, d.level, d.LenghtLevel, d.LenghtCoinLevel, d.BubbleCoinLevel, d.MaxLenght, d.isFingerGuide, d.isUpgradeGuide));
        // Loading defaults must not write them; the key appears with the first save.
        Assert.False(Store.HasKey(Key));
    }

    [Fact]
    public void The_stored_form_has_the_field_names_as_keys_in_order()
    {
        User.Instance.save();
        Assert.Equal(
            """{"money":500,"level":1,"LenghtLevel":1,"LenghtCoinLevel":1,"BubbleCoinLevel":1,"MaxLenght":20,"isFingerGuide":true,"isUpgradeGuide":false}""",
            Store.GetString(Key));
    }

    // The save writes the record field by field; it must stay the mapper's JSON of the record, to the byte.
    [Theory]
    [InlineData(500, 1, 1, 1, 1, 20f, true, false)]
    [InlineData(0, 10, 2, 3, 4, 20.5f, false, true)]
    [InlineData(int.MaxValue, int.MinValue, 1000, 77, 123456, 1e-7f, true, true)]
    [InlineData(-5, 0, 0, 0, 0, 3.4e38f, false, false)]
    [InlineData(1234567, 11, 1, 1, 1, 0.1f, true, false)]
    public void The_saved_text_is_the_mappers_json_of_the_record(int money, int level, int lenght, int coin, int bubble, float max, bool finger, bool upgrade)
    {
        // The live record of the service, not a copy: the values assigned to it here are what save
        // writes.
        var d = User.Instance.Data;
        (d.money, d.level, d.LenghtLevel, d.LenghtCoinLevel, d.BubbleCoinLevel, d.MaxLenght, d.isFingerGuide, d.isUpgradeGuide) =
            (money, level, lenght, coin, bubble, max, finger, upgrade);
        User.Instance.save();
        Assert.Equal(JsonMapper.ToJson(d), Store.GetString(Key));
        var back = JsonMapper.FromJson<GameData>(Store.GetString(Key))!;
        // Exact equality, without tolerance: the written digits must bring back the same float,
        // also for 1e-7 and 3.4e38.
        Assert.Equal(max, back.MaxLenght);
    }

    // Saves in a row, as play makes them: mostly the coins move, now and then by a digit, now and then another field.
    [Fact]
    public void Each_save_of_a_run_of_changes_is_the_mappers_json_of_the_record_at_that_moment()
    {
        var d = User.Instance.Data;
        // Covers text that grows (999 to 1000), shrinks (1000 to 10) and keeps its length (10 to
        // 11). The step from -0 to 0 matters because the two compare equal as floats, so a
        // comparison with == would not notice the change.
        var steps = new (int Money, int Level, float Max, bool Upgrade)[]
        {
            (500, 1, 20f, false), (501, 1, 20f, false), (999, 1, 20f, false), (1000, 1, 20f, false), (10, 1, 20f, false),
            (10, 2, 20f, false), (11, 2, 20f, false), (11, 2, 20.5f, false), (12, 2, 20.5f, true), (12, 2, -0f, true), (13, 2, 0f, true),
            (0, 2, 0f, true), (int.MaxValue, 2, 0f, true),
        };
        foreach (var (money, level, max, upgrade) in steps)
        {
            (d.money, d.level, d.MaxLenght, d.isUpgradeGuide) = (money, level, max, upgrade);
            User.Instance.save();
            // Checked inside the loop, since the next save replaces this text.
            Assert.Equal(JsonMapper.ToJson(d), Store.GetString(Key));
        }
    }

    [Fact]
    public void Every_field_survives_a_save_and_a_restart_exactly()
    {
        var d = User.Instance.Data;
        (d.money, d.level, d.LenghtLevel, d.LenghtCoinLevel, d.BubbleCoinLevel, d.MaxLenght, d.isFingerGuide, d.isUpgradeGuide) =
            (1234, 7, 4, 3, 2, 20.5f, false, true);
        User.Instance.save();

        // Restart makes the service read the store again, so these values come from the saved text
        // and not from the old record.
        var r = Restart().Data;
        Assert.Equal((1234, 7, 4, 3, 2, 20.5f, false, true),
            (r.money, r.level, r.LenghtLevel, r.LenghtCoinLevel, r.BubbleCoinLevel, r.MaxLenght, r.isFingerGuide, r.isUpgradeGuide));
    }

    /// <summary>
    /// 5 - 11 would be -6 and becomes 0; int.MaxValue - 1 + 5 would overflow and becomes
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(500, 3, 503)]
    [InlineData(5, -11, 0)]
    [InlineData(11, -11, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    public void Changing_the_coins_stops_at_zero_and_at_the_largest_count_and_saves(int coins, int delta, int expected)
    {
        User.Instance.Data.money = coins;

        User.Instance.ChangeMoney(delta);

        Assert.Equal(expected, User.Instance.Data.money);
        // No save is called here, so ChangeMoney has to do it, even where 0 stays 0: without a
        // save the restart would give the default 500.
        Assert.Equal(expected, Restart().Data.money);
    }

    [Fact]
    public void Save_hands_the_record_to_the_device_store_which_has_it_on_disk_once_flushed()
    {
        using var folder = new TempFolder();
        // Must precede the first use of User.Instance, so that the service works with the file
        // store from its creation.
        Ports.UseFiles(folder.Path);
        User.Instance.Data.money = 77;
        User.Instance.save();
        // Until the flush, the saved record need not be on disk, and the second store below reads
        // from there.
        Ports.Preferences.Flush();

        // A second store over the same folder sees only what was written to disk.
        var reopened = new FilePreferences(System.IO.Path.Combine(folder.Path, "prefs.json"));
        Assert.Equal(77, JsonMapper.FromJson<GameData>(reopened.GetString(Key))!.money);
    }

    [Fact]
    public void Missing_keys_keep_their_defaults_and_unknown_keys_are_ignored()
    {
        // isUpgradeGuide is the key left out, and "extra" matches no field.
        Store.SetString(Key, """{"money":900,"level":3,"LenghtLevel":2,"LenghtCoinLevel":5,"BubbleCoinLevel":4,"MaxLenght":21.5,"isFingerGuide":false,"extra":"x"}""");
        var d = User.Instance.Data;
        Assert.Equal((900, 3, 2, 5, 4, 21.5f, false, false),
            (d.money, d.level, d.LenghtLevel, d.LenghtCoinLevel, d.BubbleCoinLevel, d.MaxLenght, d.isFingerGuide, d.isUpgradeGuide));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"money":"lots"}""")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    public void A_stored_record_that_is_empty_or_damaged_gives_defaults_and_the_next_save_replaces_it(string stored)
    {
        Store.SetString(Key, stored);
        // Opened before User.Instance is first used, because the load that reports the damage
        // happens there.
        using var log = new LogCapture();
        var user = User.Instance;

        Assert.Equal(500, user.Data.money);
        // A damaged text must log an error naming GameData, whereas a zero-length one counts as no
        // record and logs none.
        Assert.Equal(stored.Length > 0, log.Errors.Any(e => e.Contains(nameof(GameData), StringComparison.Ordinal)));
        // One more than the default, so the restart below can tell a replaced record from defaults
        // given once more.
        user.Data.money = 501;
        user.save();
        Assert.Equal(501, Restart().Data.money);
    }

    [Fact]
    public void A_value_of_another_kind_under_the_key_counts_as_no_record()
    {
        // The key exists but holds an integer, so there is no text to parse and the defaults
        // apply.
        Store.SetInt(Key, 5);
        Assert.Equal(500, User.Instance.Data.money);
    }

    [Fact]
    public void Clear_stores_defaults_and_starts_the_run_over_from_them_too()
    {
        User.Instance.Data.money = 4000;
        User.Instance.Data.level = 9;
        User.Instance.save();

        // Has to reset the record in memory as well as the stored one; otherwise the save below
        // would bring the 4000 coins back.
        User.Instance.Clear();
        Assert.Equal(500, User.Instance.Data.money);
        User.Instance.save(); // a later save of the run no longer writes the old progress back

        var r = Restart().Data;
        Assert.Equal((500, 1), (r.money, r.level));
    }

    [Fact]
    public void Builds_with_different_game_names_keep_separate_progress()
    {
        User.Instance.Data.money = 111;
        User.Instance.save();

        Project.Instance!.Setting.GameName = "OtherBuild";
        try
        {
            // The save key follows the game name, so the new service finds nothing under its key
            // and begins with 500 coins.
            var other = Restart();
            Assert.Equal(500, other.Data.money);
            other.Data.money = 222;
            other.save();
            Assert.True(Store.HasKey("OtherBuild_SAVE_DATA"));
        }
        finally
        {
            // Restored even when an assertion fails, and before the last restart, which must read
            // under the first name again.
            Project.Instance!.Setting.GameName = "Zembo";
        }
        // Still 111: the 222 coins went under the other key.
        Assert.Equal(111, Restart().Data.money);
    }
}
