using System.Numerics;
using Raylib_cs;
using Zembo.Desktop.Plugins.Vibration;

namespace Zembo.Desktop.App;

/// <summary>A vibration shows as the picture shaking: while a shake runs, what is drawn between Begin and End moves with it.</summary>
internal sealed class ShakingCamera
{
    private bool _moved;

    public void Begin()
    {
        var offset = WindowShake.Offset;
        _moved = offset != Vector2.Zero;
        if (_moved) Raylib.BeginMode2D(new Camera2D(offset, Vector2.Zero, 0, 1));
    }

    public void End()
    {
        if (_moved) Raylib.EndMode2D();
        _moved = false;
    }
}
