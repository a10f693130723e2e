using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Engine.Hosting;

/// <summary>
/// Runs a world without a window: fixed frame time, scripted pointer in canvas units. Tests and
/// benchmarks drive the game through it exactly as the desktop window does.
/// </summary>
public sealed class HeadlessHost
{
    private bool _held;
    private Vector2 _position;

    public HeadlessHost(World? world = null, float frameTime = 1f / 60f)
    {
        World = (world ?? new World()).MakeCurrent();
        FrameTime = frameTime;
    }

    public World World { get; }

    public float FrameTime { get; set; }

    /// <summary>Runs one frame with the current pointer state.</summary>
    public void Step()
    {
        World.Input.SetPointer(_held, _position);
        World.RunFrame(FrameTime);
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Presses at a canvas point and runs the frame in which the press happens.</summary>
    public void PointerDown(Vector2 at)
    {
        _held = true;
        _position = at;
        Step();
    }

    /// <summary>Moves the held pointer and runs one frame.</summary>
    public void PointerMove(Vector2 to)
    {
        _position = to;
        Step();
    }

    /// <summary>Releases the pointer and runs the frame in which it goes up.</summary>
    public void PointerUp()
    {
        _held = false;
        Step();
    }

    /// <summary>A press and release at one point: a click.</summary>
    public void Click(Vector2 at)
    {
        PointerDown(at);
        PointerUp();
    }

    /// <summary>Clicks the middle of an object's rectangle, laid out as it would be drawn.</summary>
    public void Click(SceneObject target) => Click(CenterOf(target));

    /// <summary>The middle of an object's rectangle in canvas units, after the layout pass.</summary>
    public Vector2 CenterOf(SceneObject target)
    {
        World.UiLayout.Run();
        return target.Transform.LocalToWorld(target.Transform.Rect.Center);
    }

    /// <summary>Drags from one point to another over the given number of frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames)
    {
        PointerDown(from);
        for (var i = 1; i <= frames; i++) PointerMove(Vector2.Lerp(from, to, i / (float)frames));
        PointerUp();
    }

    /// <summary>Turns the wheel by some notches with the pointer at a canvas point and runs one frame.</summary>
    public void Scroll(Vector2 at, float notches)
    {
        _position = at;
        World.Input.AddScroll(notches);
        Step();
    }

    public void TypeText(string text)
    {
        World.Input.AddText(text);
        Step();
    }

    public void PressKey(Key key)
    {
        World.Input.AddKey(key);
        Step();
    }
}
