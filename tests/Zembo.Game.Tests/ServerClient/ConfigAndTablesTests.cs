/*
 * Reads the shipped configuration, tips table and promoted games through their Instance properties
 * and checks the values the rest of the game relies on. It also pins which settings win: the test
 * flag, from a launch option or the Init component, chooses the root, game id and RSA key, and
 * explicit launch options override each of these. Launch options are set before the configuration
 * values that depend on them are read.
 */
using NFT;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Game.App;
using Zembo.Game.Startup;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.ServerClient;

/// <summary>The shipped configuration and tables, and what the launch options and the test flag change.</summary>
public sealed class ConfigAndTablesTests : GameTest
{
    [Fact]
    public void The_shipped_configuration_has_both_roots_keys_and_links()
    {
        var config = NFTConfig.Instance;

        Assert.StartsWith("http://", config.TestRootUrl);
        Assert.StartsWith("https://", config.ProductionRootUrl);
        // Endpoint keys are appended directly to the root, so losing the final slash would break
        // every address.
        Assert.EndsWith("/api/v1/", config.TestRootUrl);
        Assert.EndsWith("/api/v1/", config.ProductionRootUrl);
        foreach (var key in new[] { config.Android_RSAKey, config.IOS_RSAKey, config.Test_RSAKey })
        {
            using var rsa = System.Security.Cryptography.RSA.Create();
            // FromXmlString throws on malformed key XML, so a damaged key fails here before its
            // size is checked.
            rsa.FromXmlString(key);
            Assert.Equal(2048, rsa.KeySize);
            Assert.Contains("<Exponent>AQAB</Exponent>", key);
        }
        Assert.All(new[] { config.linktree, config.telegram, config.twitter, config.discord }, link => Assert.StartsWith("https://", link));
        Assert.True(config.Version > 0);
        // Repeated reads must return the same object, not load a new copy.
        Assert.Same(config, NFTConfig.Instance);
    }

    [Fact]
    public void The_test_flag_selects_the_test_root_game_id_and_key()
    {
        LaunchOptions.Test = true;
        var config = NFTConfig.Instance;

        Assert.Equal(config.TestRootUrl, NFTConfig.RootUrl);
        Assert.Equal(1011, config.Id);
        Assert.Equal(config.Test_RSAKey, config.RSAKey);
    }

    [Fact]
    public void Without_the_test_flag_the_build_uses_its_production_root_and_own_id_and_key()
    {
        LaunchOptions.Test = false;
        var config = NFTConfig.Instance;

        Assert.Equal(config.ProductionRootUrl, NFTConfig.RootUrl);
        Assert.Equal(config.Android_id, config.Id);
        // Outside test mode, the build these tests run in takes the Android id and key.
        Assert.Equal(config.Android_RSAKey, config.RSAKey);
        Assert.NotEqual(1011, config.Id);
    }

    [Fact]
    public void The_start_up_components_test_flag_counts_when_no_launch_option_is_set()
    {
        // Adding the component to the scene with its flag set is enough; no method of Init is
        // called and LaunchOptions.Test stays unset.
        new SceneObject("Init").AddComponent<Init>().test = true;

        Assert.Equal(NFTConfig.Instance.TestRootUrl, NFTConfig.RootUrl);
        Assert.Equal(1011, NFTConfig.Instance.Id);
    }

    [Fact]
    public void Launch_options_override_root_key_and_game_id()
    {
        // Test mode is on as well, to show that the explicit options also beat the values it would
        // select.
        LaunchOptions.Test = true;
        LaunchOptions.ServerRoot = "http://127.0.0.1:4321/api/v1/";
        LaunchOptions.ServerRsaKeyXml = "<RSAKeyValue>x</RSAKeyValue>";
        LaunchOptions.ServerGameId = "77";

        Assert.Equal("http://127.0.0.1:4321/api/v1/", NFTConfig.RootUrl);
        // The key text is handed through unparsed, so a string that is not a usable key can serve
        // here.
        Assert.Equal("<RSAKeyValue>x</RSAKeyValue>", NFTConfig.Instance.RSAKey);
        Assert.Equal(77, NFTConfig.Instance.Id);
    }

    [Fact]
    public void A_game_id_option_that_is_not_a_number_leaves_the_configured_one()
    {
        LaunchOptions.Test = true;
        // Text that does not parse as a number is ignored without an exception, leaving the id of
        // test mode, 1011.
        LaunchOptions.ServerGameId = "seventy";

        Assert.Equal(1011, NFTConfig.Instance.Id);
    }

    [Fact]
    public void The_tips_table_holds_the_four_tips_the_screens_read()
    {
        var tips = NFTTips.Instance;

        foreach (var id in new[] { 1001, 1002, 1003, 1004 })
            Assert.False(string.IsNullOrWhiteSpace(tips.Find(id)?.context), $"tip {id}");
        // Only 1001 and 1003 are required to have a title; the other two need just their context.
        Assert.False(string.IsNullOrWhiteSpace(tips.Find(1001)!.titel));
        Assert.False(string.IsNullOrWhiteSpace(tips.Find(1003)!.titel));
        Assert.Null(tips.Find(42));
    }

    [Fact]
    public void Of_two_tips_with_one_number_the_first_is_found()
    {
        // The provider goes in before the table is first read, so its two rows are used in place
        // of the shipped ones. Returning null for any other path or type leaves those resources to
        // the other providers.
        Host.World.Resources.AddProvider(new DelegateResourceProvider((path, type) => path == "NFT_Tips" && type == typeof(TextAsset)
            ? new TextAsset("NFT_Tips", """{"TipsList":[{"id":7,"titel":"first","context":"a"},{"id":7,"titel":"second","context":"b"}]}""")
            : null));

        Assert.Equal("first", NFTTips.Instance.Find(7)!.titel);
    }

    [Fact]
    public void Every_promoted_game_has_a_name_a_link_and_an_icon_sprite()
    {
        var games = GuideFlowConfig.Instance.GameList;

        // Without this check an empty list would pass, since the loop below would have nothing to
        // test.
        Assert.NotEmpty(games);
        foreach (var game in games)
        {
            Assert.False(string.IsNullOrWhiteSpace(game.name));
            Assert.StartsWith("https://", game.url);
            // The table stores a bare icon name, which becomes a resource path only with the
            // folder in front.
            Assert.NotNull(Host.World.Resources.Load<Sprite>(GuideFlowConfig.IconFolder + game.icon));
        }
    }
}
