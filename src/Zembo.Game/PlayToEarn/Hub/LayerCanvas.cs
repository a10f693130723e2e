/*
 * Paints shapes in call order into a square float buffer and turns it into a sprite. Each shape
 * gives Fill a bounding box and a signed distance function; Fill turns the distance at a pixel's
 * centre into coverage, and Over blends the colour onto what is there. The buffer is rented from
 * the shared pool and ToSprite returns it, so call that once and paint nothing afterwards.
 */
using System.Buffers;
using Zembo.Engine.Resources;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>A small anti-aliased RGBA painter for the generated Zembo layers (straight alpha, top row first); <see cref="ToSprite"/> ends it.</summary>
internal sealed class LayerCanvas
{
    private readonly int _size;
    private readonly float[] _rgba;

    public LayerCanvas(int size)
    {
        _size = size;
        // A new Zembo draws thirteen layers at once; the working buffer is borrowed, not allocated each time.
        _rgba = ArrayPool<float>.Shared.Rent(size * size * 4);
        // A rented array can hold old values and be longer than asked for, so just the part in use
        // is zeroed, which makes it transparent.
        Array.Clear(_rgba, 0, size * size * 4);
    }

    public void Ellipse(float cx, float cy, float rx, float ry, (float R, float G, float B) colour, float alpha = 1f) =>
        Fill(cx - rx - 2, cy - ry - 2, cx + rx + 2, cy + ry + 2, colour, alpha, (x, y) =>
        {
            var nx = (x - cx) / rx;
            var ny = (y - cy) / ry;
            // Distance to the rim in pixels, roughly: scaled by the smaller radius.
            return (MathF.Sqrt(nx * nx + ny * ny) - 1) * MathF.Min(rx, ry);
        });

    public void RoundRect(float cx, float cy, float hw, float hh, float radius, (float R, float G, float B) colour, float alpha = 1f) =>
        Fill(cx - hw - 2, cy - hh - 2, cx + hw + 2, cy + hh + 2, colour, alpha, (x, y) =>
        {
            // Measured from the inner box left after taking off the radius. With hw 10, hh 6 and
            // radius 2, the right rim gives qx 2, qy -4 and distance 0; the centre gives -6.
            var qx = MathF.Abs(x - cx) - (hw - radius);
            var qy = MathF.Abs(y - cy) - (hh - radius);
            var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        });

    public void Triangle((float X, float Y) a, (float X, float Y) b, (float X, float Y) c, (float R, float G, float B) colour, float alpha = 1f)
    {
        float Edge((float X, float Y) p, (float X, float Y) q, float x, float y)
        {
            var ex = q.X - p.X;
            var ey = q.Y - p.Y;
            return ((x - p.X) * ey - (y - p.Y) * ex) / MathF.Sqrt(ex * ex + ey * ey);
        }
        // Flips the edges when needed so that the inside is negative for either winding; the
        // corners must not coincide, as Edge divides by the side's length.
        var sign = Edge(a, b, c.X, c.Y) > 0 ? -1 : 1;
        Fill(MathF.Min(a.X, MathF.Min(b.X, c.X)) - 2, MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 2,
            MathF.Max(a.X, MathF.Max(b.X, c.X)) + 2, MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) + 2, colour, alpha,
            (x, y) => MathF.Max(sign * Edge(a, b, x, y), MathF.Max(sign * Edge(b, c, x, y), sign * Edge(c, a, x, y))));
    }

    public void Star(float cx, float cy, float r, (float R, float G, float B) colour)
    {
        Triangle((cx - r, cy), (cx, cy - r * 1.6f), (cx + r, cy), colour);
        Triangle((cx - r, cy), (cx, cy + r * 1.6f), (cx + r, cy), colour);
        Triangle((cx, cy - r), (cx - r * 1.6f, cy), (cx, cy + r), colour);
        Triangle((cx, cy - r), (cx + r * 1.6f, cy), (cx, cy + r), colour);
    }

    public Sprite ToSprite(string name)
    {
        var bytes = new byte[_size * _size * 4];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp(MathF.Round(_rgba[i] * 255), 0, 255);
        ArrayPool<float>.Shared.Return(_rgba);
        return new Sprite(name, _size, _size, bytes);
    }

    /// <summary>Paints where the signed distance (pixels, negative inside) says, with a one-pixel soft edge.</summary>
    private void Fill(float x0, float y0, float x1, float y1, (float R, float G, float B) colour, float alpha, Func<float, float, float> distance)
    {
        for (var y = Math.Max(0, (int)y0); y < Math.Min(_size, (int)MathF.Ceiling(y1)); y++)
        {
            for (var x = Math.Max(0, (int)x0); x < Math.Min(_size, (int)MathF.Ceiling(x1)); x++)
            {
                // A pixel centre on the rim gets half cover; half a pixel further in gets full
                // cover, half a pixel out none.
                var cover = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0, 1) * alpha;
                if (cover > 0) Over((y * _size + x) * 4, colour, cover);
            }
        }
    }

    private void Over(int i, (float R, float G, float B) c, float a)
    {
        // Dividing by the joint alpha keeps the colour straight: 0.5 over 0.5 gives below 0.25 and
        // alpha 0.75, so the new colour weighs two thirds. Fill passes only positive cover, so the
        // divisor is not zero.
        var below = _rgba[i + 3] * (1 - a);
        var outA = a + below;
        _rgba[i] = (c.R * a + _rgba[i] * below) / outA;
        _rgba[i + 1] = (c.G * a + _rgba[i + 1] * below) / outA;
        _rgba[i + 2] = (c.B * a + _rgba[i + 2] * below) / outA;
        _rgba[i + 3] = outA;
    }
}
