using Zembo.Game.PlayToEarn.Account;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>The receive panel's QR code reads back as exactly the address it was made from.</summary>
public sealed class QrSpriteTests
{
    [Theory]
    [InlineData("0x52908400098527886E0F7030069857D2E4169EE7")]
    [InlineData("0x0000000000000000000000000000000000000000")]
    [InlineData("ethereum:0x9858EfFD232B4033E47d90003D41EC34EcaEda94")]
    public void A_code_decodes_to_its_text_with_an_independent_reader(string text)
    {
        var qr = QrSprite.Of(text, scale: 4);

        Assert.Equal(qr.Width, qr.Height);
        Assert.Equal(text, QrDecode.Read(qr));
        // Finder patterns top left, top right and bottom left, just inside the four-module quiet zone:
        // a flipped or turned picture would put one of them elsewhere.
        var n = qr.Width / 4;
        Assert.False(QrSprite.IsDark(qr, 4, 3, 3));
        Assert.True(QrSprite.IsDark(qr, 4, 4, 4));
        Assert.True(QrSprite.IsDark(qr, 4, n - 5, 4));
        Assert.True(QrSprite.IsDark(qr, 4, 4, n - 5));
    }
}
