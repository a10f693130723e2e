/*
 * Checks the settings that Project.Instance serves from the current world's resources. The tests
 * cover the shared instance, the match between the shipped JSON and the record types, and the null
 * result when the asset is missing or cannot be decoded. They work on the world of Host, apart
 * from one that makes an empty world current and has to hand the role back.
 */
using Zembo.Engine.Resources;
using Zembo.Game.App;
using Zembo.Game.State;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.App;

public sealed class ProjectTests : GameTest
{
    [Fact]
    public void Two_reads_give_the_same_settings_object_with_the_shipped_values()
    {
        var first = Project.Instance;
        Assert.NotNull(first);
        Assert.Same(first, Project.Instance);
        Assert.Equal("Zembo", first.Setting.GameName);
        Assert.Equal("desktop-banner", first.VodIvuvAbout.BannerAdUnitId);
    }

    [Fact]
    public void The_shipped_asset_sets_every_field_of_both_records()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(Host.World.Resources.Load<TextAsset>(Project.AssetPath)!.Text);
        // Keys come in file order and fields in reflection order. The comparisons below match
        // sequences, so a reordered JSON property fails just like a missing one.
        string[] Keys(string record) => doc.RootElement.GetProperty(record).EnumerateObject().Select(p => p.Name).ToArray();
        string[] Fields(Type t) => t.GetFields().Select(f => f.Name).ToArray();

        Assert.Equal(Fields(typeof(Setting)), Keys(nameof(Project.Setting)));
        Assert.Equal(Fields(typeof(VodIvuvAbout)), Keys(nameof(Project.VodIvuvAbout)));
        // GetFields also returns the public AssetPath, which is no part of the saved data, so it
        // is filtered out before the comparison.
        Assert.Equal(Fields(typeof(Project)).Where(f => f != nameof(Project.AssetPath)), Fields(typeof(ProjectSaveStruct)));
    }

    [Fact]
    public void A_missing_asset_gives_none_and_reading_the_save_key_fails_with_an_error()
    {
        var world = new Zembo.Engine.Core.World().MakeCurrent();
        Assert.Null(Project.Instance);
        var e = Assert.Throws<InvalidOperationException>(() => User.SaveKey);
        Assert.Contains("Project", e.Message, StringComparison.Ordinal);
        // The current world is shared state, so the one from Host is restored before teardown.
        // KeepAlive stops the collector from reclaiming the empty world before this point.
        Host.World.MakeCurrent();
        GC.KeepAlive(world);
    }

    [Fact]
    public void A_settings_asset_that_does_not_decode_gives_none_with_an_error()
    {
        using var log = new LogCapture();
        var provider = new SettingsAssetProvider(Host.World.Resources);
        // The text is valid JSON, but Setting is a number where a record is expected, so the
        // failure comes from decoding and not from parsing.
        Host.World.Resources.AddProvider(new DelegateResourceProvider((p, t) => t == typeof(TextAsset) && p == "Broken" ? new TextAsset(p, "{\"Setting\": 5}") : null));
        Assert.False(provider.TryLoad("Broken", typeof(Project), out var asset));
        Assert.Null(asset);
        Assert.Contains(log.Errors, m => m.Contains("'Broken'", StringComparison.Ordinal));
    }
}
