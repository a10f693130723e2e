using Zembo.Engine.Core;

namespace Zembo.Desktop.Rendering;

/// <summary>
/// Which items of a frame no pixel of would be seen: those whose pixels all lie under an opaque item drawn
/// after them, or off the window. Covers are exact rectangles of opaque, axis-aligned items (cut to their
/// scissor); a pixel is filled when its centre is inside, so an item inside a cover keeps no pixel of its own.
/// </summary>
internal static class Occlusion
{
    /// <summary>Covers remembered at once, the top-most first; the large ones come early and there are few.</summary>
    public const int MaxCovers = 8;

    /// <summary>
    /// Marks in <paramref name="hidden"/> (by entry, in drawing order) the entries nobody would see; how many.
    /// <paramref name="covers"/> is filled with the covers found, top-most first.
    /// </summary>
    public static int Hide(DrawPlan plan, ReadOnlySpan<RectF?> coverOf, RectF window, Span<bool> hidden, List<RectF> covers)
    {
        covers.Clear();
        var count = 0;
        for (var e = plan.Count - 1; e >= 0; e--)
        {
            ref readonly var entry = ref plan[e];
            hidden[e] = false;
            if (entry.Bounds is { } bounds)
            {
                var clip = entry.Clip;
                var seen = UiRenderer.Intersect(UiRenderer.Intersect(bounds, new RectF(clip.X, clip.Y, clip.Width, clip.Height)), window);
                hidden[e] = seen.Width <= 0 || seen.Height <= 0 || AnyHolds(covers, seen);
            }
            if (hidden[e])
            {
                count++;
                continue;
            }
            if (coverOf[e] is { } cover && covers.Count < MaxCovers) covers.Add(cover);
        }
        return count;
    }

    /// <summary>Whether one of <paramref name="covers"/> holds all of <paramref name="area"/>.</summary>
    public static bool AnyHolds(List<RectF> covers, RectF area)
    {
        foreach (var c in covers)
            if (area.X >= c.X && area.Y >= c.Y && area.XMax <= c.XMax && area.YMax <= c.YMax) return true;
        return false;
    }
}
