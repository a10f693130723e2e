using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;
using Color = Zembo.Engine.Core.Color;

namespace Zembo.Desktop.Scenes;

/// <summary>
/// A debug screen for the sprite atlas: small one-colour sprites, which end up side by side in the
/// atlas, drawn many times magnified (bilinear filtering at their edges shows whatever lies next to a
/// sprite's cell); a two-tone sprite upright and mirrored; a nine-slice sprite whose corners, edges and
/// middle have colours of their own; a radial fill of a sprite; and, beside the fill, opaque and
/// translucent shapes and sprites stacked on a white square, so what is drawn without blending and
/// what is blended both show. Start it with --scene AtlasCheck.
/// </summary>
public static class AtlasCheckScene
{
    public const string Name = "AtlasCheck";

    public static readonly Color Background = Color.FromHex("#000000");

    public static readonly Color[] Swatches =
    [
        Color.FromHex("#FF0000"), Color.FromHex("#00FF00"), Color.FromHex("#0000FF"),
        Color.FromHex("#FFFF00"), Color.FromHex("#FF00FF"), Color.FromHex("#00FFFF"),
    ];

    public const float SwatchSize = 160;

    public static Vector2 SwatchCentre(int i) => new(-450 + i * 180, 700);

    /// <summary>Top half <see cref="Top"/>, bottom half <see cref="Bottom"/>; shown upright and, beside it, mirrored upside down.</summary>
    public static readonly Color Top = Color.FromHex("#FFFFFF");
    public static readonly Color Bottom = Color.FromHex("#FF8000");
    public static readonly Vector2 UprightCentre = new(-250, 350);
    public static readonly Vector2 MirroredCentre = new(250, 350);
    public const float TwoToneSize = 300;

    /// <summary>A nine-slice frame: corners, edges and middle each a colour of their own.</summary>
    public static readonly Color Corner = Color.FromHex("#00FF00");
    public static readonly Color Edge = Color.FromHex("#0000FF");
    public static readonly Color Middle = Color.FromHex("#FFFFFF");
    public static readonly Vector2 SlicedCentre = new(0, -100);
    public static readonly Vector2 SlicedSize = new(900, 400);
    public const int SliceBorder = 8;

    /// <summary>Three quarters of a magenta sprite, clockwise from twelve o'clock.</summary>
    public static readonly Vector2 PieCentre = new(0, -600);
    public const float PieSize = 400;

    /// <summary>White squares that the layered items lie on.</summary>
    public static readonly Color Base = Color.FromHex("#FFFFFF");
    public const float BaseSize = 300;
    public static readonly Vector2 ShapesCentre = new(-380, -600);
    public static readonly Vector2 SpritesCentre = new(380, -600);

    /// <summary>Over the upper half of the left square: an untextured veil at half alpha, and on it an opaque patch.</summary>
    public static readonly Color Veil = new(1, 0, 0, 0.5f);
    public static readonly Vector2 VeilCentre = ShapesCentre + new Vector2(0, 75);
    public static readonly Vector2 VeilSize = new(300, 150);
    public static readonly Color Patch = Color.FromHex("#3366CC");
    public static readonly Vector2 PatchCentre = VeilCentre + new Vector2(-75, 0);
    public static readonly Vector2 PatchSize = new(100, 60);

    /// <summary>Over the lower half of the left square: an opaque sprite in <see cref="FadedSprite"/> drawn with half alpha.</summary>
    public static readonly Color FadedSprite = Color.FromHex("#0000FF");
    public static readonly Vector2 FadedCentre = ShapesCentre + new Vector2(0, -75);
    public static readonly Vector2 FadedSize = new(200, 150);

    /// <summary>On the right square: a sprite whose left half is opaque and whose right half is <see cref="ClearHalf"/>.</summary>
    public static readonly Color SolidHalf = Color.FromHex("#0000FF");
    public static readonly Color ClearHalf = new(0, 1, 0, 0.5f);
    public const float HalfClearSize = 200;

    public static void Build(World world)
    {
        var root = new SceneObject(world, Name);
        root.AddComponent<Canvas>();
        root.Transform.SizeDelta = new Vector2(1080, 1920);
        var background = Image(root, "Background", Vector2.Zero, new Vector2(1080, 1920), null);
        background.Color = Background;
        background.SceneObject.Transform.StretchToParent();

        for (var i = 0; i < Swatches.Length; i++)
            Image(root, $"Swatch{i}", SwatchCentre(i), new Vector2(SwatchSize), Solid($"{Name}/swatch{i}", 8, Swatches[i]));

        var twoTone = TwoTone();
        Image(root, "Upright", UprightCentre, new Vector2(TwoToneSize), twoTone);
        Image(root, "Mirrored", MirroredCentre, new Vector2(TwoToneSize), twoTone).SceneObject.Transform.LocalScale = new Vector3(1, -1, 1);

        Image(root, "Sliced", SlicedCentre, SlicedSize, Sliced());

        var pie = Image(root, "Pie", PieCentre, new Vector2(PieSize), Solid($"{Name}/pie", 8, Swatches[4]));
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.75f;

        Image(root, "ShapesBase", ShapesCentre, new Vector2(BaseSize), null).Color = Base;
        Image(root, "Veil", VeilCentre, VeilSize, null).Color = Veil;
        Image(root, "Patch", PatchCentre, PatchSize, null).Color = Patch;
        Image(root, "Faded", FadedCentre, FadedSize, Solid($"{Name}/faded", 8, FadedSprite)).Color = Color.White with { A = 0.5f };
        Image(root, "SpritesBase", SpritesCentre, new Vector2(BaseSize), null).Color = Base;
        Image(root, "HalfClear", SpritesCentre, new Vector2(HalfClearSize), Paint($"{Name}/half-clear", 8, 8, (x, _) => x < 4 ? SolidHalf : ClearHalf));
    }

    private static Image Image(SceneObject parent, string name, Vector2 at, Vector2 size, Sprite? sprite)
    {
        var o = new SceneObject(parent.World, name, parent);
        o.Transform.AnchoredPosition = at;
        o.Transform.SizeDelta = size;
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    private static Sprite Solid(string name, int n, Color color) => Paint(name, n, n, (_, _) => color);

    private static Sprite TwoTone() => Paint($"{Name}/two-tone", 8, 8, (_, y) => y < 4 ? Top : Bottom);

    private static Sprite Sliced()
    {
        const int n = 3 * SliceBorder;
        var sprite = Paint($"{Name}/sliced", n, n, (x, y) =>
        {
            var edgeX = x < SliceBorder || x >= n - SliceBorder;
            var edgeY = y < SliceBorder || y >= n - SliceBorder;
            return edgeX && edgeY ? Corner : edgeX || edgeY ? Edge : Middle;
        });
        sprite.Border = (SliceBorder, SliceBorder, SliceBorder, SliceBorder);
        return sprite;
    }

    /// <summary>A sprite whose pixel (x, y), y from the top, has the colour <paramref name="at"/> gives.</summary>
    private static Sprite Paint(string name, int width, int height, Func<int, int, Color> at)
    {
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var (r, g, b, a) = at(x, y).ToBytes();
            var i = (y * width + x) * 4;
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, a);
        }
        return new Sprite(name, width, height, px);
    }
}
