/*
 * Checks the address QR code both as a module matrix and as a finished sprite. Decode turns a
 * sprite's pixels back into text with ZXing, which the round-trip test compares with the address
 * put into Draw; the other tests look at the geometry from Modules and at the reuse of sprites by
 * For.
 */
using Zembo.Engine.Resources;
using ZXing;
using ZXing.Common;

namespace Zembo.Game.Tests.NftUi.WalletScreens;

/// <summary>The address QR code is read back by an independent decoder, so a wrong matrix, colour or orientation fails.</summary>
public sealed class AddressQrCodeTests
{
    /// <summary>
    /// Gives null when no QR code is found, so a broken image fails as an unequal text. The pixels
    /// are read as four bytes each, in the order red, green, blue, alpha.
    /// </summary>
    public static string? Decode(Sprite sprite)
    {
        var source = new RGBLuminanceSource(sprite.Pixels, sprite.Width, sprite.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var reader = new BarcodeReaderGeneric { Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.QR_CODE], PureBarcode = true } };
        return reader.Decode(source)?.Text;
    }

    [Theory]
    [InlineData("0x52908400098527886E0F7030069857D2E4169EE7")]
    [InlineData("0xde0b295669a9fd93d5f28d9ec85e40f4cb697bae")]
    [InlineData("x")]
    public void The_sprite_decodes_to_the_address(string address)
    {
        Assert.Equal(address, Decode(AddressQrCode.Draw(address)));
    }

    /// <summary>
    /// The matrix from Modules already includes the quiet zone, so index 4 is the first module of
    /// the symbol itself.
    /// </summary>
    [Fact]
    public void The_code_has_a_white_quiet_zone_of_four_modules_and_whole_pixel_modules()
    {
        var sprite = AddressQrCode.Draw("0x52908400098527886E0F7030069857D2E4169EE7");
        var modules = AddressQrCode.Modules("0x52908400098527886E0F7030069857D2E4169EE7");
        var side = modules.GetLength(0);

        Assert.Equal(side * AddressQrCode.PixelsPerModule, sprite.Width);
        Assert.Equal(sprite.Width, sprite.Height);
        for (var i = 0; i < side; i++)
        for (var ring = 0; ring < 4; ring++)
        {
            // One pass covers the four edges: top, bottom, left and right at distance ring.
            Assert.False(modules[ring, i] || modules[side - 1 - ring, i] || modules[i, ring] || modules[i, side - 1 - ring], $"quiet zone module at ring {ring}, index {i}");
        }
        // The top-left finder pattern's corner sits just inside the quiet zone and is dark.
        Assert.True(modules[4, 4]);
        // Byte offset of the first pixel past the quiet zone, (row * width + column) * 4 with row
        // and column both 4 * PixelsPerModule; the byte at +3 is alpha.
        var corner = (4 * AddressQrCode.PixelsPerModule * sprite.Width + 4 * AddressQrCode.PixelsPerModule) * 4;
        Assert.True(sprite.Pixels[corner] < 64 && sprite.Pixels[corner + 3] == 255);
    }

    [Fact]
    public void The_same_address_reuses_its_sprite_and_another_gets_its_own()
    {
        var first = AddressQrCode.For("0xaaaa");
        Assert.Same(first, AddressQrCode.For("0xaaaa"));
        Assert.NotSame(first, AddressQrCode.For("0xbbbb"));
    }
}
