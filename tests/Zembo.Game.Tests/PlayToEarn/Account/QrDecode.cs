using Zembo.Engine.Resources;
using ZXing;
using ZXing.Common;

namespace Zembo.Game.Tests.PlayToEarn.Account;

/// <summary>Reads a QR code sprite back with an independent decoder, as a phone camera would.</summary>
internal static class QrDecode
{
    public static string? Read(Sprite picture)
    {
        var source = new RGBLuminanceSource(picture.Pixels, picture.Width, picture.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var reader = new ZXing.QrCode.QRCodeReader();
        var hints = new Dictionary<DecodeHintType, object> { [DecodeHintType.PURE_BARCODE] = true };
        return reader.decode(new BinaryBitmap(new HybridBinarizer(source)), hints)?.Text;
    }
}
