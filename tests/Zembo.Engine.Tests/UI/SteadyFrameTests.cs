/*
 * Guards the rule that UI frames allocate no managed memory once warm. Each test first runs the
 * same kind of input unmeasured, so one-time allocations fall outside the count, then compares the
 * thread's allocated bytes before and after a second run. Further asserts prove that the measured
 * run did real work.
 */
using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;
using Zembo.Engine.Tweening;
using Zembo.Engine.UI;
using static Zembo.Engine.Tests.UI.UiFixture;

namespace Zembo.Engine.Tests.UI;

public class SteadyFrameTests
{
    [Fact]
    public void Frames_with_ui_tweens_and_a_dragging_pointer_allocate_nothing()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var view = Panel(canvas, "View", Vector2.Zero, new Vector2(400, 400)).SceneObject;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new SceneObject("Content", view);
        content.Transform.AnchorMin = new Vector2(0, 1);
        content.Transform.AnchorMax = Vector2.One;
        content.Transform.Pivot = new Vector2(0.5f, 1);
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.FitContent = true;
        scroll.Content = content.Transform;
        for (var i = 0; i < 20; i++)
        {
            var b = ButtonAt(content, $"Row{i}", Vector2.Zero, new Vector2(400, 100));
            // At 1000 seconds no tween can finish during the 60 moves, so all 20 stay active while
            // measuring.
            Tween.ColorTo(b.SceneObject.GetComponent<Image>()!, Color.Black, 1000f);
        }
        var drawList = new UiDrawList(host.World);
        host.World.RenderHook = w => { drawList.Build(); drawList.Raycast(w.Input.PointerPosition); };

        host.PointerDown(new Vector2(0, -100));
        // Warm-up: the pointer climbs from -100 to 45, and the measured loop goes back from 50 to
        // -95 with the button still held.
        for (var i = 0; i < 30; i++) host.PointerMove(new Vector2(0, -100 + i * 5));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++) host.PointerMove(new Vector2(0, 50 - i * 5));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without these two checks, a drag that never began or tweens that had stopped would let
        // the zero pass for idle frames.
        Assert.True(host.World.EventSystem.IsDragging);
        Assert.Equal(20, host.World.Tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Clicking_buttons_and_toggles_allocates_nothing_once_warm()
    {
        var host = new HeadlessHost();
        var canvas = Canvas("C");
        var clicks = 0;
        ButtonAt(canvas, "B", Vector2.Zero, new Vector2(100, 100), () => clicks++);
        var toggle = Panel(canvas, "T", new Vector2(300, 0), new Vector2(100, 100)).SceneObject.AddComponent<Toggle>();
        toggle.OnValueChanged.AddListener(_ => clicks++);
        host.Click(Vector2.Zero);
        host.Click(new Vector2(300, 0));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            host.Click(Vector2.Zero);
            host.Click(new Vector2(300, 0));
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two warm-up clicks plus five rounds of two make 12, so each measured click reached its
        // listener.
        Assert.Equal(12, clicks);
        Assert.Equal(0, allocated);
    }
}
