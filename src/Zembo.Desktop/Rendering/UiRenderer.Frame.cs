using System.Numerics;
using System.Runtime.CompilerServices;
using Zembo.Engine.Core;
using Zembo.Engine.Effects;
using Zembo.Engine.UI;
using EngineImage = Zembo.Engine.UI.Image;

namespace Zembo.Desktop.Rendering;

/// <summary>
/// What a frame needs to draw: items that an opaque item drawn later hides completely are left out (a software
/// rasteriser pays for every pixel it fills, seen or not), and a fingerprint of what stays tells the window whether
/// the frame would look like the one on the screen.
/// </summary>
internal sealed partial class UiRenderer
{
    private RectF?[] _covers = new RectF?[64];
    private readonly List<RectF> _coverList = new(Occlusion.MaxCovers);
    private bool[] _hidden = new bool[64];

    /// <summary>Items left out of the last frame because opaque ones above hid them.</summary>
    public int HiddenCount { get; private set; }

    /// <summary>A fingerprint of everything the last prepared frame draws; equal fingerprints draw equal pictures.</summary>
    public int Fingerprint { get; private set; }

    /// <summary>Builds and plans the world's frame without drawing it; <see cref="DrawPrepared"/> draws it.</summary>
    public void Prepare(World world, Vector2 screenSize)
    {
        _screen = screenSize;
        _time = world.Time.UnscaledTime;
        _world = world;
        if (_list?.World != world) _list = new UiDrawList(world);
        _list.Build();
        var items = _list.Items;
        LastItemCount = items.Length;
        RequireGlyphs(world, items);
        Plan(items);
        HideCovered();
        Fingerprint = FingerprintOf(items, world.Gui.Labels);
    }

    private World? _world;

    /// <summary>Whether an opaque item of the prepared frame covers every pixel of <paramref name="area"/> (window pixels).</summary>
    public bool Covers(RectF area) => Occlusion.AnyHolds(_coverList, area);

    /// <summary>
    /// The pixels an opaque item surely fills: its exact rectangle cut to its scissor. A pixel is filled when its centre is
    /// inside, so an item inside this rectangle has no pixel of its own left; sprite edges stay opaque (the atlas repeats them).
    /// </summary>
    private RectF? CoverOf(in UiDrawItem item, EngineImage image, int key, Matrix3x2 m, PixelRect clip)
    {
        if (!IsOpaque(key) || MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return null;
        if (image.Type == ImageType.Filled && image.FillAmount < 1 || image.PreserveAspect) return null;
        var exact = item.LocalRect.TransformBounds(m);
        var cut = Intersect(exact, new RectF(clip.X, clip.Y, clip.Width, clip.Height));
        return cut.Width > 0 && cut.Height > 0 ? cut : null;
    }

    /// <summary>Takes the items nobody would see out of the plan.</summary>
    private void HideCovered()
    {
        var count = _plan.Count;
        if (_hidden.Length < count) _hidden = new bool[Math.Max(count, 2 * _hidden.Length)];
        HiddenCount = Occlusion.Hide(_plan, _covers, new RectF(0, 0, _screen.X, _screen.Y), _hidden, _coverList);
        if (HiddenCount > 0) _plan.RemoveWhere(_hidden);
    }

    private int FingerprintOf(ReadOnlySpan<UiDrawItem> items, IReadOnlyList<GuiCommandList.LabelCommand> labels)
    {
        var h = new HashCode();
        h.Add(_screen);
        for (var e = 0; e < _plan.Count; e++)
        {
            ref readonly var entry = ref _plan[e];
            ref readonly var item = ref items[entry.Item];
            h.Add(RuntimeHelpers.GetHashCode(item.Graphic));
            h.Add(item.Transform);
            h.Add(item.LocalRect);
            h.Add(item.Color);
            h.Add(entry.Clip);
            switch (item.Graphic)
            {
                case EngineImage image:
                    h.Add(image.Sprite is { } s ? RuntimeHelpers.GetHashCode(s) : 0);
                    h.Add(image.Type);
                    h.Add(image.FillAmount);
                    h.Add(image.FillMethod);
                    h.Add(image.FillOrigin);
                    h.Add(image.FillClockwise);
                    h.Add(image.CornerRadius);
                    break;
                case Text text:
                    h.Add(text.Value);
                    h.Add(text.FontSize);
                    h.Add(text.Bold);
                    h.Add(text.OutlineColor);
                    h.Add(text.Alignment);
                    h.Add(entry.Bounds);
                    h.Add(item.Caret >= 0 ? item.Caret * 2 + (int)(_time / CaretBlinkSeconds) % 2 : -1);
                    break;
                case ParticleBurst:
                    // Particles move every frame they exist.
                    h.Add(Environment.TickCount64);
                    break;
            }
        }
        foreach (var label in labels) h.Add(label);
        return h.ToHashCode();
    }
}
