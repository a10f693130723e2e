using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Zembo.GameServer.Configuration;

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

    /// <summary>
    /// Every picture by the one spelling of its name that this server hands out, drawn on first request. The
    /// table is fixed, so no spelling of a request can add to what is kept.
    /// </summary>
    private readonly Dictionary<string, Lazy<byte[]>> _pictures = Known()
        .ToDictionary(p => p.Path, p => new Lazy<byte[]>(() => Draw(p.Seed, p.Round)), StringComparer.Ordinal);

    public static string ZemboImage(long index) => $"zembo_{index % ZemboPictureCount}.png";

    public static string Avatar(long index) => $"avatar_{index}.png";

    public static IEnumerable<string> AvatarNames => Enumerable.Range(1, AvatarCount).Select(i => Avatar(i));

    private static IEnumerable<(string Path, int Seed, bool Round)> Known()
    {
        for (var i = 0; i < ZemboPictureCount; i++) yield return ("zembo/" + ZemboImage(i), i, true);
        for (var i = 1; i <= AvatarCount; i++) yield return ("zembo/" + Avatar(i), i + 3, true);
        yield return ("props/stamina.png", 2, false);
        yield return ("props/health.png", 4, false);
    }

    /// <summary>
    /// The operator's public base URL, else the address this server listens on. Never the request's Host
    /// header: a client could name any host there, and the links are handed to other players' games.
    /// </summary>
    public static string BaseUrl(HttpContext http, GameOptions options)
    {
        if (!string.IsNullOrWhiteSpace(options.PublicBaseUrl)) return options.PublicBaseUrl.TrimEnd('/');
        var port = http.Connection.LocalPort;
        var listening = http.RequestServices.GetService<IServer>()?.Features.Get<IServerAddressesFeature>()?.Addresses
            .Select(a => Uri.TryCreate(a, UriKind.Absolute, out var uri) ? uri : null)
            .FirstOrDefault(u => u is not null && u.Port == port && !IsWildcard(u.Host));
        if (listening is not null) return listening.GetLeftPart(UriPartial.Authority);
        // Bound to every interface: the local end of this connection is the address the client reached.
        var local = http.Connection.LocalIpAddress ?? System.Net.IPAddress.Loopback;
        if (local.IsIPv4MappedToIPv6) local = local.MapToIPv4();
        return $"{http.Request.Scheme}://{new System.Net.IPEndPoint(local, port)}";
    }

    private static bool IsWildcard(string host) => host is "0.0.0.0" or "[::]" or "::" or "*" or "+";

    /// <summary>The PNG for a name exactly as this store hands it out, else null.</summary>
    public byte[]? Find(string folder, string name) =>
        _pictures.TryGetValue(folder + "/" + name, out var picture) ? picture.Value : null;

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
