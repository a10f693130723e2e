using System.Numerics;
using Raylib_cs;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using EngineImage = Zembo.Engine.UI.Image;
using RayColor = Raylib_cs.Color;

namespace Zembo.Desktop.Rendering;

internal sealed partial class UiRenderer
{
    private const int RoundedSegments = 10;

    private readonly Vector2[] _pie = new Vector2[8];
    private readonly RoundedTextureShader _rounded = new();

    private void DrawImage(in UiDrawItem item, EngineImage image, CanvasMapping mapping)
    {
        var tint = ToRaylib(item.Color);
        if (tint.A == 0) return;
        var m = item.Transform * CanvasToScreen(mapping);
        var rect = item.LocalRect;
        var sprite = image.Sprite;
        SpriteTexture? texture = sprite != null ? _textures.Get(sprite) : null;

        if (image.Type == ImageType.Filled)
        {
            if (image.FillAmount <= 0) return;
            if (image.FillMethod == FillMethod.Radial360) DrawRadial(m, rect, image, texture, tint);
            else DrawLinearFill(m, rect, image, texture, tint);
            return;
        }
        if (texture is { } tex && sprite!.Border != default)
        {
            DrawSliced(Place(m, rect), new Vector2(m.M11, m.M12).Length(), tex, sprite.Border, tint);
            return;
        }
        if (texture is { } t)
        {
            if (image.PreserveAspect) rect = Fit(rect, t.Source.Width / t.Source.Height);
            var placed = Place(m, rect);
            if (image.CornerRadius > 0 && DrawRounded(placed, rect, image.CornerRadius, t, tint)) return;
            DrawQuad(placed, t.Texture, t.Source, tint);
            return;
        }
        var p = Place(m, rect);
        if (image.CornerRadius > 0 && p.AxisAligned)
        {
            var shorter = MathF.Min(p.Size.X, p.Size.Y);
            if (shorter <= 0) return;
            var radiusPx = image.CornerRadius * (p.Size.X / MathF.Max(rect.Width, 1e-3f));
            Raylib.DrawRectangleRounded(p.Bounds, Math.Clamp(2 * radiusPx / shorter, 0, 1), RoundedSegments, tint);
            return;
        }
        Raylib.DrawRectanglePro(p.Dest, p.Origin, p.Rotation, tint);
    }

    /// <summary>A textured quad with its corners cut round; false when the mask shader is unavailable.</summary>
    private bool DrawRounded(in Placement p, RectF rect, float cornerRadius, SpriteTexture texture, RayColor tint)
    {
        var shorter = MathF.Min(p.Size.X, p.Size.Y);
        if (shorter <= 0) return true;
        var radiusPx = MathF.Min(cornerRadius * (p.Size.X / MathF.Max(rect.Width, 1e-3f)), shorter / 2);
        var source = texture.Source;
        if (p.Mirrored) source = source with { Height = -source.Height };
        return _rounded.Draw(texture.Texture, source, texture.Source, p.Dest, p.Origin, p.Rotation, p.Size, radiusPx, tint);
    }

    // A negative source height is raylib's vertical flip (it moves the source's top edge itself).
    private static void DrawQuad(in Placement p, Texture2D texture, Rectangle source, RayColor tint)
    {
        if (p.Mirrored) source = source with { Height = -source.Height };
        Raylib.DrawTexturePro(texture, source, p.Dest, p.Origin, p.Rotation, tint);
    }

    /// <summary>Horizontal or vertical fill: the shown share of the rectangle and the matching share of the texture.</summary>
    private static void DrawLinearFill(Matrix3x2 m, RectF rect, EngineImage image, SpriteTexture? texture, RayColor tint)
    {
        var f = image.FillAmount;
        var fromFar = image.FillOrigin == 1;
        RectF part;
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1; // texture coordinates, v from the top
        if (image.FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * f;
            part = fromFar ? rect with { X = rect.XMax - w, Width = w } : rect with { Width = w };
            if (fromFar) u0 = 1 - f; else u1 = f;
        }
        else
        {
            var h = rect.Height * f;
            part = fromFar ? rect with { Y = rect.YMax - h, Height = h } : rect with { Height = h };
            if (fromFar) v1 = f; else v0 = 1 - f;
        }
        var p = Place(m, part);
        if (texture is { } t)
        {
            var (w, h) = (t.Source.Width, t.Source.Height);
            DrawQuad(p, t.Texture, t.Sub(new Rectangle(u0 * w, v0 * h, (u1 - u0) * w, (v1 - v0) * h)), tint);
        }
        else
        {
            Raylib.DrawRectanglePro(p.Dest, p.Origin, p.Rotation, tint);
        }
    }

    /// <summary>A pie from twelve o'clock, clockwise unless the image says otherwise, cut out of the rectangle.</summary>
    private void DrawRadial(Matrix3x2 m, RectF rect, EngineImage image, SpriteTexture? texture, RayColor tint)
    {
        var sweep = image.FillAmount * 360f;
        var sign = image.FillClockwise ? 1f : -1f;
        // Boundary points of the unit square (v up): the start, every corner passed, the end.
        var count = 0;
        _pie[count++] = SquarePoint(0, sign);
        for (var corner = 45f; corner < sweep && count < _pie.Length - 1; corner += 90f) _pie[count++] = SquarePoint(corner, sign);
        _pie[count++] = SquarePoint(sweep, sign);

        // Quads like the rest of raylib's 2D drawing (a triangle is a quad with its last corner doubled), so the batch keeps its mode and texture.
        // Texture coordinates of the sprite's cell (v from the top); untextured pies sample the shapes' white.
        var (tex, cell) = texture is { } st ? (st.Texture, st.Source) : _textures.White;
        var uvOrigin = new Vector2(cell.X / tex.Width, cell.Y / tex.Height);
        var uvSize = new Vector2(cell.Width / tex.Width, cell.Height / tex.Height);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var centre = new Vector2(0.5f, 0.5f);
        for (var i = 0; i + 1 < count; i++)
        {
            var a = centre;
            var b = _pie[i];
            var c = _pie[i + 1];
            var sa = ToScreen(m, rect, a);
            var sb = ToScreen(m, rect, b);
            var sc = ToScreen(m, rect, c);
            // Raylib culls triangles wound clockwise on screen.
            if ((sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X) > 0)
            {
                (b, c) = (c, b);
                (sb, sc) = (sc, sb);
            }
            Vertex(a, sa, uvOrigin, uvSize);
            Vertex(b, sb, uvOrigin, uvSize);
            Vertex(c, sc, uvOrigin, uvSize);
            Vertex(c, sc, uvOrigin, uvSize);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Vertex(Vector2 uv, Vector2 screen, Vector2 origin, Vector2 size)
        {
            Rlgl.TexCoord2f(origin.X + uv.X * size.X, origin.Y + (1 - uv.Y) * size.Y);
            Rlgl.Vertex2f(screen.X, screen.Y);
        }
    }

    private static Vector2 ToScreen(Matrix3x2 m, RectF rect, Vector2 uv) =>
        Vector2.Transform(new Vector2(rect.X + uv.X * rect.Width, rect.Y + uv.Y * rect.Height), m);

    /// <summary>Where a ray from the square's centre at <paramref name="degrees"/> from the top meets its edge.</summary>
    private static Vector2 SquarePoint(float degrees, float sign)
    {
        var a = degrees * (MathF.PI / 180f);
        var d = new Vector2(sign * MathF.Sin(a), MathF.Cos(a));
        var reach = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * reach;
    }

    /// <summary>Nine-slice: corners keep their size, edges stretch one way, the middle both.</summary>
    private static void DrawSliced(in Placement p, float unit, SpriteTexture t, (int Left, int Bottom, int Right, int Top) border, RayColor tint)
    {
        var box = p.Bounds;
        // Borders are in sprite pixels, one UI unit each; on screen they scale like the rest (unit = pixels per UI unit).
        float l = border.Left * unit, r = border.Right * unit, top = border.Top * unit, b = border.Bottom * unit;
        if (l + r > box.Width) { var k = box.Width / (l + r); l *= k; r *= k; }
        if (top + b > box.Height) { var k = box.Height / (top + b); top *= k; b *= k; }
        var (w, h) = (t.Source.Width, t.Source.Height);
        ReadOnlySpan<float> sx = [0, border.Left, w - border.Right, w];
        ReadOnlySpan<float> sy = [0, border.Top, h - border.Bottom, h];
        ReadOnlySpan<float> dx = [box.X, box.X + l, box.X + box.Width - r, box.X + box.Width];
        ReadOnlySpan<float> dy = [box.Y, box.Y + top, box.Y + box.Height - b, box.Y + box.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var source = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var dest = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (source.Width <= 0 || source.Height <= 0 || dest.Width <= 0 || dest.Height <= 0) continue;
                Raylib.DrawTexturePro(t.Texture, t.Sub(source), dest, Vector2.Zero, 0, tint);
            }
        }
    }

    private static RectF Fit(RectF rect, float aspect)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || aspect <= 0) return rect;
        var w = rect.Width;
        var h = w / aspect;
        if (h > rect.Height) { h = rect.Height; w = h * aspect; }
        return new RectF(rect.Center.X - w / 2, rect.Center.Y - h / 2, w, h);
    }
}
