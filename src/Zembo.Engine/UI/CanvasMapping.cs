using System.Numerics;

namespace Zembo.Engine.UI;

/// <summary>
/// How a canvas of a reference size sits in a window: scaled uniformly to fit and centred, with bars
/// on the sides that do not fit (letterboxing). Canvas units have y up and the origin at the centre;
/// screen pixels have y down and the origin at the top left.
/// </summary>
public readonly record struct CanvasMapping(Vector2 ScreenSize, Vector2 ReferenceResolution)
{
    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale => MathF.Min(ScreenSize.X / ReferenceResolution.X, ScreenSize.Y / ReferenceResolution.Y);

    /// <summary>Top-left corner of the canvas area on the screen.</summary>
    public Vector2 Offset => (ScreenSize - ReferenceResolution * Scale) / 2;

    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var s = Scale;
        var local = (screen - Offset) / s;
        return new Vector2(local.X - ReferenceResolution.X / 2, ReferenceResolution.Y / 2 - local.Y);
    }

    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var s = Scale;
        var local = new Vector2(canvas.X + ReferenceResolution.X / 2, ReferenceResolution.Y / 2 - canvas.Y);
        return Offset + local * s;
    }
}
