using QRCoder;
using Zembo.Engine.Resources;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>A QR code as a sprite: dark modules on white, the standard quiet zone around them.</summary>
public static class QrSprite
{
    /// <summary>The QR code of <paramref name="text"/>, each module <paramref name="scale"/> pixels square.</summary>
    public static Sprite Of(string text, int scale = 8)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var modules = data.ModuleMatrix;
        var size = modules.Count * scale;
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            var row = modules[y / scale];
            for (var x = 0; x < size; x++)
            {
                var value = row[x / scale] ? (byte)0x10 : (byte)0xFF;
                var i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = value;
                rgba[i + 3] = 0xFF;
            }
        }
        return new Sprite("QR/" + text, size, size, rgba);
    }

    /// <summary>Whether the module at column <paramref name="x"/>, row <paramref name="y"/> (top row first) of <paramref name="qr"/> is dark.</summary>
    public static bool IsDark(Sprite qr, int scale, int x, int y) => qr.Pixels[((y * scale) * qr.Width + x * scale) * 4] < 0x80;
}
