using System.Numerics;
using Zembo.Desktop.Ui;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.Ads.Sdk;

namespace Zembo.Desktop.Plugins.Ads;

/// <summary>
/// A banner (a full-width 50 dp strip) or medium rectangle (300 x 250 dp) drawn on the simulator's
/// canvas: its background colour while shown, and a made-up ad inside once loaded.
/// </summary>
public sealed class SimulatedAdView
{
    // One density-independent pixel of a phone is three units of the 1080-wide canvas.
    private const float Dp = 3;

    private readonly SceneObject _view;
    private readonly Image _background;
    private readonly SceneObject _content;

    private SimulatedAdView(SceneObject view, Image background, SceneObject content, bool isMRec, int serial)
    {
        Serial = serial;
        _view = view;
        _background = background;
        _content = content;
        IsMRec = isMRec;
    }

    public bool IsMRec { get; }

    /// <summary>Tells apart the views a unit had over time, so a load belongs to the view that asked for it.</summary>
    internal int Serial { get; }

    public bool Shown { get; private set; }

    /// <summary>The served ad, once loaded.</summary>
    public AdInfo? Info { get; private set; }

    internal bool ImpressionReported { get; set; }

    public bool IsDestroyed => _view.IsDestroyed || _view.IsDestroying;

    /// <summary>Drawn in the window: shown and not destroyed.</summary>
    public bool IsVisible => Shown && !IsDestroyed && _view.ActiveInHierarchy;

    /// <summary>The object drawn for this view.</summary>
    public SceneObject SceneObject => _view;

    public Color Background => _background.Color;

    internal static SimulatedAdView Create(SceneObject canvas, bool isMRec, string adUnitId, AdViewPosition position, int serial, Action onClick)
    {
        var view = new SceneObject(isMRec ? "MRec " + adUnitId : "Banner " + adUnitId, canvas);
        view.Transform.SizeDelta = isMRec ? new Vector2(300 * Dp, 250 * Dp) : new Vector2(1080, 50 * Dp);
        var background = view.AddComponent<Image>();
        background.Color = new Color(0.2f, 0.2f, 0.2f);

        var art = UiBuilder.Backdrop(view, "Ad", isMRec ? new Color(0.16f, 0.55f, 0.95f) : new Color(1f, 0.78f, 0.18f), isMRec ? 28 : 18);
        var content = art.SceneObject;
        content.Transform.SizeDelta = isMRec ? new Vector2(-24, -24) : new Vector2(-(1080 - 320 * Dp), -12);
        UiBuilder.Button(content, art, onClick);

        AddLabel(content, "Label", isMRec ? "Simulated medium rectangle" : "Simulated banner ad", isMRec ? 52 : 40, isMRec ? 120 : 0);
        if (isMRec) AddLabel(content, "Unit", "300 x 250 · " + adUnitId, 32, -60);
        content.SetActive(false);

        var result = new SimulatedAdView(view, background, content, isMRec, serial);
        result.Place(position);
        view.SetActive(false);
        return result;
    }

    /// <summary>A bold dark line across the ad, <paramref name="y"/> above its middle.</summary>
    private static void AddLabel(SceneObject parent, string name, string value, int size, float y)
    {
        var text = UiBuilder.Label(parent, name, new Vector2(0, y), new Vector2(-20, size * 1.6f), value, size, new Color(0.08f, 0.08f, 0.12f), bold: true);
        text.Transform.AnchorMin = new Vector2(0, 0.5f);
        text.Transform.AnchorMax = new Vector2(1, 0.5f);
    }

    internal void Place(AdViewPosition position)
    {
        var (x, y) = position switch
        {
            AdViewPosition.TopLeft => (0f, 1f),
            AdViewPosition.TopCenter => (0.5f, 1f),
            AdViewPosition.TopRight => (1f, 1f),
            AdViewPosition.CenterLeft => (0f, 0.5f),
            AdViewPosition.Centered => (0.5f, 0.5f),
            AdViewPosition.CenterRight => (1f, 0.5f),
            AdViewPosition.BottomLeft => (0f, 0f),
            AdViewPosition.BottomRight => (1f, 0f),
            _ => (0.5f, 0f),
        };
        var t = _view.Transform;
        t.AnchorMin = t.AnchorMax = t.Pivot = new Vector2(x, y);
        t.AnchoredPosition = Vector2.Zero;
    }

    internal void SetBackground(Color color) => _background.Color = color;

    internal void SetShown(bool shown)
    {
        if (IsDestroyed) return;
        Shown = shown;
        _view.SetActive(shown);
    }

    internal void SetLoaded(AdInfo info)
    {
        if (IsDestroyed) return;
        Info = info;
        ImpressionReported = false;
        _content.SetActive(true);
    }

    internal void Destroy()
    {
        Shown = false;
        if (!IsDestroyed) _view.World.Destroy(_view);
    }
}
