using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.Physics2D;
using Zembo.Engine.Tweening;
using Zembo.Engine.UI;

namespace Zembo.Bench.Engine;

/// <summary>
/// One steady-state frame of a busy scene: 1,000 objects with an every-frame step, 100 waiting
/// routines, 200 trigger colliders, 100 running tweens, and a UI tree of about 300 graphics that
/// the render hook lists and raycasts as the desktop renderer does.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessHost _host = null!;
    private UiDrawList _drawList = null!;
    private Graphic? _hit;

    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
    }

    private sealed class Waiter : Component
    {
        public int Steps;

        public IEnumerator<Wait> Loop(bool seconds)
        {
            while (true)
            {
                Steps++;
                yield return seconds ? Wait.Seconds(0.05) : Wait.NextFrame;
            }
        }
    }

    /// <summary>Whether the pointer is held and moving over the UI (press, hover raycast, scroll drag).</summary>
    [Params(false, true)]
    public bool PointerActive { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameTime: 1f / 60f);
        var world = _host.World;

        var actors = new SceneObject("Actors");
        for (var i = 0; i < 1000; i++) new SceneObject($"A{i}", actors).AddComponent<Spinner>();

        var routines = new SceneObject("Routines");
        for (var i = 0; i < 100; i++)
        {
            var w = new SceneObject($"R{i}", routines).AddComponent<Waiter>();
            w.StartRoutine(w.Loop(seconds: i % 2 == 0));
        }

        var field = new SceneObject("Field");
        for (var i = 0; i < 200; i++)
        {
            var o = new SceneObject($"C{i}", field);
            o.Transform.AnchoredPosition = new Vector2(i % 20 * 50, i / 20 * 50);
            if (i % 2 == 0) o.AddComponent<BoxCollider2D>().Size = new Vector2(40, 40);
            else o.AddComponent<CircleCollider2D>().Radius = 20;
        }

        BuildUi();
        _drawList = new UiDrawList(world);
        world.RenderHook = RenderHook;

        // Grow every internal list once, as the first frames of a run do.
        for (var i = 0; i < 120; i++) Frame();
    }

    private void RenderHook(World w)
    {
        _drawList.Build();
        _hit = _drawList.Raycast(w.Input.PointerPosition);
    }

    private void BuildUi()
    {
        var canvasObject = new SceneObject("UI");
        canvasObject.AddComponent<Canvas>();

        // A header of 20 buttons, each with an icon and a label: 60 graphics.
        var header = new SceneObject("Header", canvasObject);
        header.Transform.SizeDelta = new Vector2(1080, 200);
        header.Transform.AnchoredPosition = new Vector2(0, 800);
        var row = header.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 4;
        for (var i = 0; i < 20; i++)
        {
            var b = new SceneObject($"Button{i}", header);
            b.Transform.SizeDelta = new Vector2(50, 120);
            b.AddComponent<Image>();
            b.AddComponent<Button>();
            new SceneObject("Icon", b).AddComponent<Image>();
            new SceneObject("Label", b).AddComponent<Text>().Value = $"B{i}";
        }

        // A masked scroll view of 80 rows with a background, an icon and a label: 240 graphics.
        var view = new SceneObject("View", canvasObject);
        view.Transform.SizeDelta = new Vector2(1000, 1200);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new SceneObject("Content", view).Transform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.FitContent = true;
        list.StretchChildren = true;
        scroll.Content = content;
        for (var i = 0; i < 80; i++)
        {
            var r = new SceneObject($"Row{i}", content.SceneObject);
            r.Transform.SizeDelta = new Vector2(0, 100);
            r.AddComponent<Image>();
            r.AddComponent<Button>();
            var icon = new SceneObject("Icon", r);
            icon.AddComponent<Image>();
            icon.AddComponent<CanvasGroup>().Alpha = 0.5f;
            new SceneObject("Label", r).AddComponent<Text>().Value = $"Row {i}";
            if (i < 100) Tween.FloatTo(r, 0, 1, 1e6f, v => { }).SetEase(Ease.InOutSine);
        }
        for (var i = 0; i < 20; i++)
            Tween.ScaleTo(header.GetChild(i).Transform, new Vector3(2), 1e6f);
    }

    [Benchmark]
    public Graphic? Frame()
    {
        if (PointerActive)
        {
            // Press, drag and release over the scroll view across a two-second cycle.
            var phase = (int)(_host.World.Time.FrameCount % 120);
            if (phase == 0) _host.PointerDown(new Vector2(0, -200));
            else if (phase == 60) _host.PointerUp();
            else _host.PointerMove(new Vector2(0, -200 + (phase < 60 ? phase : 120 - phase) * 4));
        }
        else
        {
            _host.Step();
        }
        return _hit;
    }

    [Benchmark]
    public void Layout() => _host.World.UiLayout.Run();

    [Benchmark]
    public int DrawList()
    {
        _drawList.Build();
        return _drawList.Count;
    }

    [Benchmark]
    public Graphic? Raycast() => _drawList.Raycast(new Vector2(0, -200));

    /// <summary>The UI share alone: layout, draw list and one raycast.</summary>
    [Benchmark]
    public Graphic? UiOnly()
    {
        _host.World.UiLayout.Run();
        _drawList.Build();
        return _drawList.Raycast(new Vector2(0, -200));
    }
}
