using System.Collections.Concurrent;
using Zembo.GameServer.Hosting;

namespace Zembo.GameServer.Images;

/// <summary>
/// The pictures this server hands out: Zembo portraits, avatars and potion icons, drawn here on first
/// request (a round creature on a coloured ground) so the server ships no art of its own.
/// </summary>
internal sealed class PictureStore
{
    public const string ZemboFolder = "/images/zembo";
    public const string PropsFolder = "/images/props";
    public const int ZemboPictureCount = 8;
    public const int AvatarCount = 8;
    private const int Size = 128;

    private static readonly (byte R, byte G, byte B)[] Palette =
    [
        (0x4C, 0xAF, 0x50), (0x21, 0x96, 0xF3), (0xFF, 0x98, 0x00), (0x9C, 0x27, 0xB0),
        (0xE9, 0x1E, 0x63), (0x00, 0x96, 0x88), (0x79, 0x55, 0x48), (0x60, 0x7D, 0x8B),
    ];

    private readonly ConcurrentDictionary<string, byte[]> _cache = new();

    public static string ZemboImage(long index) => $"zembo_{index % ZemboPictureCount}.png";

    public static string Avatar(long index) => $"avatar_{index}.png";

    public static IEnumerable<string> AvatarNames => Enumerable.Range(1, AvatarCount).Select(i => Avatar(i));

    /// <summary>Scheme and host the client reached us on, unless the operator set a public base URL.</summary>
    public static string BaseUrl(HttpContext http, GameOptions options) =>
        string.IsNullOrWhiteSpace(options.PublicBaseUrl)
            ? $"{http.Request.Scheme}://{http.Request.Host.ToUriComponent()}"
            : options.PublicBaseUrl.TrimEnd('/');

    /// <summary>The PNG for a file name this store knows, else null.</summary>
    public byte[]? Find(string folder, string name)
    {
        if (!TryParse(folder, name, out var seed, out var round)) return null;
        return _cache.GetOrAdd(folder + "/" + name, _ => Draw(seed, round));
    }

    private static bool TryParse(string folder, string name, out int seed, out bool round)
    {
        seed = 0;
        round = true;
        if (folder == "zembo" && name.StartsWith("zembo_", StringComparison.Ordinal) && name.EndsWith(".png", StringComparison.Ordinal))
            return int.TryParse(name.AsSpan(6, name.Length - 10), out seed) && seed is >= 0 and < ZemboPictureCount;
        if (folder == "zembo" && name.StartsWith("avatar_", StringComparison.Ordinal) && name.EndsWith(".png", StringComparison.Ordinal))
        {
            var ok = int.TryParse(name.AsSpan(7, name.Length - 11), out seed) && seed is >= 1 and <= AvatarCount;
            seed += 3;
            return ok;
        }
        if (folder == "props" && name is "stamina.png" or "health.png")
        {
            seed = name == "stamina.png" ? 2 : 4;
            round = false;
            return true;
        }
        return false;
    }

    private static byte[] Draw(int seed, bool round)
    {
        var pixels = new byte[Size * Size * 4];
        var ground = Palette[seed % Palette.Length];
        var body = Palette[(seed + 3) % Palette.Length];
        const float centre = Size / 2f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var (r, g, b) = ground;
                var dx = x - centre;
                var dy = y - centre * 1.1f;
                var inside = round ? dx * dx + dy * dy < 44 * 44 : Math.Abs(dx) < 24 && Math.Abs(dy) < 36;
                if (inside) (r, g, b) = body;
                if (round && IsEye(x - 48, y - 58) | IsEye(x - 80, y - 58)) (r, g, b) = ((byte)0x20, (byte)0x20, (byte)0x20);
                var at = (y * Size + x) * 4;
                pixels[at] = r;
                pixels[at + 1] = g;
                pixels[at + 2] = b;
                pixels[at + 3] = 255;
            }
        }
        return PngEncoder.Encode(Size, Size, pixels);
    }

    private static bool IsEye(int dx, int dy) => dx * dx + dy * dy < 36;
}
