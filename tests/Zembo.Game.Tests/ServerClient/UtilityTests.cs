/*
 * Checks the amount and clock conversions, the choice of icon for an NFT and the picture
 * downloads. The conversions are called directly. The icon and download methods return routines,
 * so a test starts them on a new runner and takes the sprite from a callback. The constructor
 * registers a known default profile sprite, which the fallback tests recognise by name or by
 * reference.
 */
using NFT.API;
using Zembo.Engine.Resources;
using Zembo.Game.Tests.Support;
using NftUtility = NFT.Utility;

namespace Zembo.Game.Tests.ServerClient;

/// <summary>Amount and clock conversions, the Zembo stand-in icon and the picture downloads.</summary>
public sealed class UtilityTests : ServerClientTest
{
    // 2x2 PNG: red, green / blue, half-transparent white.
    private const string Png2x2 = "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAFUlEQVR4XmP4zwBE/xn+szCCaYZGAD+ABoESwypTAAAAAElFTkSuQmCC";

    /// <summary>
    /// One shared instance, so a test can check by reference that the fallback gave this very
    /// sprite.
    /// </summary>
    private static readonly Sprite Default = new("ICON/touxiang", 1, 1, [1, 2, 3, 255]);

    public UtilityTests()
    {
        // Answers for a single sprite path and gives null for everything else, so the shipped
        // ZEMBO sprites have to be found elsewhere.
        Host.World.Resources.AddProvider(new DelegateResourceProvider((path, type) => type != typeof(Sprite) ? null : path switch
        {
            "ICON/touxiang" => Default,
            _ => null,
        }));
    }

    /// <summary>
    /// The negative row tells truncation from rounding down: -2500000 / 1000000 is -2.5, which
    /// gives -2 where a floor would give -3.
    /// </summary>
    [Theory]
    [InlineData(2500000, 2)]
    [InlineData(-2500000, -2)]
    [InlineData(999999, 0)]
    [InlineData(0, 0)]
    public void CovertAmount_truncates_millionths_toward_zero(long amount, long expected)
    {
        Assert.Equal(expected, NftUtility.CovertAmount(amount));
        Assert.Equal(expected, NftUtility.CovertAmount(amount.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// The rows are a fraction, an empty text and a number of 20 digits, beyond the range of a
    /// long. ThrowsAny accepts derived types, as a bad format and an overflow raise different
    /// exceptions.
    /// </summary>
    [Theory]
    [InlineData("12.5")]
    [InlineData("")]
    [InlineData("99999999999999999999")]
    public void CovertAmount_of_a_text_that_is_no_integer_throws(string text) =>
        Assert.ThrowsAny<Exception>(() => NftUtility.CovertAmount(text));

    [Fact]
    public void The_millisecond_clock_counts_from_the_unix_epoch()
    {
        NftUtility.UtcNow = () => new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc);

        Assert.Equal(1000, NftUtility.MillisecondNow());
        Assert.Equal(621355968000000000, NftUtility.CovertMillisecondToTicks(0));
        Assert.Equal(new DateTime(2026, 12, 23, 0, 0, 0, DateTimeKind.Utc).Ticks, NftUtility.CovertMillisecondToTicks(1797984000000));
    }

    /// <summary>
    /// A non-zero id decides alone, whatever the address. With id 0 an address gives the box, and
    /// without one the result is null.
    /// </summary>
    [Theory]
    [InlineData(5, "0xT", "ZEMBO/free")]
    [InlineData(5, null, "ZEMBO/free")]
    [InlineData(0, "0xT", "ZEMBO/box")]
    [InlineData(0, null, null)]
    public void The_Zembo_icon_is_found_at_once_among_the_shipped_sprites(long id, string? tokenAddress, string? expected)
    {
        var calls = 0;
        Sprite? icon = null;

        NewRunner().StartRoutine(NftUtility.GetNFTSIcon(new NFTSData { id = id, tokenAddress = tokenAddress }, s => { calls++; icon = s; }));

        // The loop is not run in between, so the callback must have come during StartRoutine
        // itself.
        Assert.Equal(1, calls);
        Assert.Equal(expected, icon?.Name);
        if (expected != null) Assert.Equal((128, 128), (icon!.Width, icon.Height));
    }

    [Fact]
    public void A_picture_download_gives_a_sprite_of_the_whole_image()
    {
        Server.Reply("pics/z1.png", CannedReply.Bytes(Convert.FromBase64String(Png2x2), "image/png"));
        Sprite? sprite = null;
        var done = false;

        NewRunner().StartRoutine(NftUtility.loadImage(Server.ApiRoot + "pics/z1.png", s => { done = true; sprite = s; }));
        RunUntil(() => done);

        Assert.Equal((2, 2), (sprite!.Width, sprite.Height));
        // The first four bytes are the red pixel in RGBA order, which also shows that the top row
        // comes first. Bottom-up rows would start with blue.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, sprite.Pixels[..4]);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "ICON/touxiang")]
    public void A_picture_that_answers_404_gives_null_or_the_default_profile(bool profile, string? expected)
    {
        using var log = new LogCapture();
        var url = Server.ApiRoot + "missing.png";
        var done = false;
        Sprite? sprite = null;

        // Both routines meet the same 404 and log it alike. They differ only in what they hand
        // over: loadImage gives null, loadProfile the default sprite.
        var routine = profile ? NftUtility.loadProfile(url, s => { done = true; sprite = s; }) : NftUtility.loadImage(url, s => { done = true; sprite = s; });
        NewRunner().StartRoutine(routine);
        RunUntil(() => done);

        Assert.Equal(expected, sprite?.Name);
        Assert.True(log.HasError(url + "\nHTTP 404"));
        Assert.False(Server.Seen[0].HasAuthorization);
    }

    [Fact]
    public void A_profile_download_that_is_not_a_picture_gives_the_default()
    {
        // The download itself succeeds here, so the fallback has to be triggered by the failure to
        // decode the body.
        Server.Reply("notapicture", "<html></html>");
        var done = false;
        Sprite? sprite = null;

        NewRunner().StartRoutine(NftUtility.loadProfile(Server.ApiRoot + "notapicture", s => { done = true; sprite = s; }));
        RunUntil(() => done);

        Assert.Same(Default, sprite);
    }
}
