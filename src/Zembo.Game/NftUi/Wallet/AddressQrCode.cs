using QRCoder;
using Zembo.Engine.Resources;

/// <summary>
/// A QR code of a wallet address as a sprite: dark modules on white with the standard four-module quiet
/// zone, each module a square of whole pixels so the code stays sharp when the panel scales it.
/// </summary>
public static class AddressQrCode
{
    public const int PixelsPerModule = 8;

    private static readonly Dictionary<string, Sprite> Drawn = new(StringComparer.Ordinal);

    /// <summary>The code of <paramref name="address"/>; the same sprite for the same address, so a reopened panel uploads no new texture.</summary>
    public static Sprite For(string address)
    {
        if (Drawn.TryGetValue(address, out var sprite)) return sprite;
        sprite = Draw(address);
        Drawn[address] = sprite;
        return sprite;
    }

    /// <summary>Modules per side, quiet zone included, and whether each is dark (row by row, top first).</summary>
    public static bool[,] Modules(string text)
    {
        // Medium error correction: a phone still reads a code a quarter damaged, and a 42-character address fits version 3.
        using var data = QRCodeGenerator.GenerateQrCode(text, QRCodeGenerator.ECCLevel.M);
        var rows = data.ModuleMatrix;
        var modules = new bool[rows.Count, rows.Count];
        for (var y = 0; y < rows.Count; y++)
            for (var x = 0; x < rows.Count; x++)
                modules[y, x] = rows[y][x];
        return modules;
    }

    internal static Sprite Draw(string text)
    {
        var modules = Modules(text);
        var side = modules.GetLength(0) * PixelsPerModule;
        var rgba = new byte[side * side * 4];
        for (var y = 0; y < side; y++)
        {
            for (var x = 0; x < side; x++)
            {
                var value = modules[y / PixelsPerModule, x / PixelsPerModule] ? (byte)0x1C : (byte)0xFF;
                var at = (y * side + x) * 4;
                rgba[at] = rgba[at + 1] = rgba[at + 2] = value;
                rgba[at + 3] = 0xFF;
            }
        }
        return new Sprite("QR/" + text, side, side, rgba);
    }
}
