/*
 * Decodes PNG screenshots to RGBA bytes and compares single pixels with engine colours. The two
 * asserting methods and IsColourAt all go through Compare, so they share one pixel lookup and one
 * tolerance.
 */
using System.Numerics;
using StbImageSharp;
using EngineColor = Zembo.Engine.Core.Color;

namespace Zembo.Desktop.Tests.Window;

/// <summary>Reads a saved screenshot and checks colours at window pixels, within a small tolerance.</summary>
internal static class ScreenshotPixels
{
    public static ImageResult Load(string png) => ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);

    public static void AssertColourAt(ImageResult image, Vector2 pixel, EngineColor expected, string what)
    {
        var (near, actual, wanted) = Compare(image, pixel, expected);
        Assert.True(near, $"{what} at {pixel}: expected {wanted}, got {actual}");
    }

    public static bool IsColourAt(ImageResult image, Vector2 pixel, EngineColor expected) => Compare(image, pixel, expected).Near;

    public static void AssertNotColourAt(ImageResult image, Vector2 pixel, EngineColor unwanted, string what)
    {
        var (near, actual, _) = Compare(image, pixel, unwanted);
        Assert.False(near, $"{what} at {pixel}: expected something drawn, got the plain {actual}");
    }

    private static (bool Near, (byte, byte, byte) Actual, (byte, byte, byte) Expected) Compare(ImageResult image, Vector2 pixel, EngineColor expected)
    {
        // Four bytes per pixel, row after row, with fractions cut off: (20, 10) in a 960-wide
        // image gives (10 * 960 + 20) * 4 = 38480. The pixel must lie inside the image.
        var i = ((int)pixel.Y * image.Width + (int)pixel.X) * 4;
        var (r, g, b, _) = expected.ToBytes();
        var actual = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        // Red, green and blue may each differ by up to 6; alpha is not compared.
        var near = Math.Abs(actual.Item1 - r) <= 6 && Math.Abs(actual.Item2 - g) <= 6 && Math.Abs(actual.Item3 - b) <= 6;
        return (near, actual, (r, g, b));
    }
}
