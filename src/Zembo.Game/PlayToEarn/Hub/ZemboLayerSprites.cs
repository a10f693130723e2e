/*
 * Paints avatar layers in code and maps them to and from resource paths. NFT_ZembosImage builds a
 * path with PathOf for each layer; the provider parses it back with TryParse and hands the two
 * numbers to Draw, answering null for another type or a malformed path. Nothing is kept between
 * calls, and a picture depends only on its layer and number.
 */
using System.Globalization;
using Zembo.Engine.Resources;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>
/// Draws the layered-avatar sprites "ZEMBO/LAYER/NUMBER" (layers 1 to 13, numbers 0 to 255) on demand:
/// each layer is one part of the creature, bottom to top, and its number picks the colour and the variant.
/// </summary>
public static class ZemboLayerSprites
{
    public const string Prefix = "ZEMBO/";
    /// <summary>
    /// Draw's coordinates are literals centred on 80, half of this, and do not follow a change to
    /// it.
    /// </summary>
    public const int Size = 160;
    public const int Layers = 13;

    public static string PathOf(int layer, int number) =>
        Prefix + layer.ToString(CultureInfo.InvariantCulture) + "/" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The provider GameAssets installs for the "ZEMBO/" family.</summary>
    public static IResourceProvider Provider() => new DelegateResourceProvider((path, type) =>
        type == typeof(Sprite) && TryParse(path, out var layer, out var number) ? Draw(layer, number) : null);

    /// <summary>
    /// NumberStyles.None admits digits only, so signs and spaces fail. "ZEMBO/6/9" gives 6 and 9;
    /// "ZEMBO/14/5" returns false yet leaves layer at 14, so read the out values only on true.
    /// </summary>
    public static bool TryParse(string path, out int layer, out int number)
    {
        layer = number = 0;
        if (!path.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        var parts = path[Prefix.Length..].Split('/');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out layer) && layer is >= 1 and <= Layers
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out number) && number is >= 0 and <= 255;
    }

    public static Sprite Draw(int layer, int number)
    {
        var c = new LayerCanvas(Size);
        // Number 10 gives 470 % 360, hue 110, and variant 2. Layers of one avatar can differ in
        // colour, as each has its own number.
        var hue = number * 47 % 360;
        var main = Hsl(hue, 0.62f, 0.58f);
        var light = Hsl(hue, 0.7f, 0.8f);
        var dark = Hsl(hue, 0.5f, 0.3f);
        var ink = (0.13f, 0.1f, 0.22f);
        var variant = number % 4;
        switch (layer)
        {
            case 1: c.RoundRect(80, 80, 76, 76, 28, Hsl(hue, 0.45f, 0.22f)); break;
            case 2: c.Ellipse(80, 92, 50, 48, main); break;
            case 3: c.Ellipse(80, 104, 30, 28, light); break;
            case 4:
                c.Ellipse(58, 140, 15, 9, dark);
                c.Ellipse(102, 140, 15, 9, dark);
                break;
            case 5:
                // Variant 3 puts the pair at x 27 and 133 with a last size of 24, so it spreads
                // evenly about x 80.
                c.Ellipse(30 - variant, 100, 10, 18 + variant * 2, main);
                c.Ellipse(130 + variant, 100, 10, 18 + variant * 2, main);
                break;
            case 6:
                if (variant == 0) { c.Ellipse(46, 50, 14, 16, main); c.Ellipse(114, 50, 14, 16, main); }
                else if (variant == 1) { c.Triangle((40, 62), (50, 22), (64, 54), dark); c.Triangle((96, 54), (110, 22), (120, 62), dark); }
                else if (variant == 2) { c.Ellipse(80, 28, 4, 16, dark); c.Ellipse(80, 14, 8, 8, light); }
                else { c.Ellipse(40, 62, 18, 9, light); c.Ellipse(120, 62, 18, 9, light); }
                break;
            case 7:
                c.Ellipse(62, 82, 13, 14 + variant, (1f, 1f, 1f));
                c.Ellipse(98, 82, 13, 14 + variant, (1f, 1f, 1f));
                break;
            case 8:
                // Runs from -1.5 to 1.5, shifting both ellipses the same way by -3, -1, 1 or 3.
                var dx = variant - 1.5f;
                c.Ellipse(62 + dx * 2, 84, 6, 7, ink);
                c.Ellipse(98 + dx * 2, 84, 6, 7, ink);
                break;
            case 9:
                if (variant % 2 == 0) c.Ellipse(80, 112, 12, 6 + variant, (0.55f, 0.12f, 0.2f));
                else c.Ellipse(80, 110, 16, 4, ink);
                break;
            case 10:
                c.Ellipse(48, 104, 8, 5, (1f, 0.55f, 0.65f), 0.8f);
                c.Ellipse(112, 104, 8, 5, (1f, 0.55f, 0.65f), 0.8f);
                break;
            case 11:
                // Three to six spots; the remainders scatter them repeatably within x 56 to 91 and
                // y 62 to 85, starting (56, 62), (73, 85), (90, 84).
                for (var i = 0; i < 3 + variant; i++) c.Ellipse(56 + i * 17 % 50, 62 + i * 23 % 24, 4, 4, dark, 0.7f);
                break;
            case 12:
                // Variant 3 matches no branch, so the layer stays empty.
                if (variant == 0) c.Triangle((58, 46), (80, 8), (102, 46), Hsl((hue + 180) % 360, 0.7f, 0.55f));
                else if (variant == 1) c.RoundRect(80, 40, 26, 8, 4, (1f, 0.82f, 0.25f));
                else if (variant == 2) c.Ellipse(80, 44, 30, 8, Hsl((hue + 120) % 360, 0.6f, 0.5f));
                break;
            case 13:
                if (variant != 3) c.Star(128 - variant * 8, 30 + variant * 6, 10, (1f, 0.9f, 0.35f));
                break;
        }
        return c.ToSprite(PathOf(layer, number));
    }

    /// <summary>
    /// Takes hue in degrees, the rest from 0 to 1. Hue 0, 0.62, 0.58 gives q 0.84 and p 0.32, hence
    /// about (0.84, 0.32, 0.32).
    /// </summary>
    private static (float R, float G, float B) Hsl(float h, float s, float l)
    {
        var q = l < 0.5f ? l * (1 + s) : l + s - l * s;
        var p = 2 * l - q;
        float Channel(float t)
        {
            // The remainder keeps its sign in C#, so 1 is added to bring blue's -1/3 at hue 0
            // round to 2/3.
            t = (t % 1 + 1) % 1;
            if (t < 1f / 6) return p + (q - p) * 6 * t;
            if (t < 0.5f) return q;
            if (t < 2f / 3) return p + (q - p) * (2f / 3 - t) * 6;
            return p;
        }
        var hh = h / 360f;
        return (Channel(hh + 1f / 3), Channel(hh), Channel(hh - 1f / 3));
    }
}
