using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Hosting;

namespace Zembo.Engine.Tests.Core;

public class RectTransformMatrixTests
{
    private readonly HeadlessHost _host = new();

    private static float[] Bits(Matrix3x2 m) => [m.M11, m.M12, m.M21, m.M22, m.M31, m.M32];

    // Scale x, scale y, position x, position y, turn in degrees: negative zeros, mirrors, fractions and turns.
    public static TheoryData<float, float, float, float, float> Placements => new()
    {
        { 1f, 1f, 0f, 0f, 0f },
        { 1f, 1f, -0f, -0f, 0f },
        { -0f, 0f, 12.5f, -7.25f, 0f },
        { -1f, 1f, -0f, 3f, 0f },
        { 0.333f, -2.5f, 1e-7f, -1e7f, 0f },
        { 1.5f, 0.75f, 10f, 20f, -0f },
        { 1.5f, 0.75f, 10f, 20f, 90f },
        { -1f, 1f, -0f, 3f, 33.3f },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void LocalMatrix_is_scale_then_turn_then_move_to_the_bit(float sx, float sy, float x, float y, float degrees)
    {
        var o = new SceneObject("Item");
        var t = o.Transform;
        t.LocalScale = new Vector3(sx, sy, 1);
        t.LocalEulerAngles = new Vector3(0, 0, degrees);
        t.AnchoredPosition = new Vector2(x, y);

        var expected = Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(degrees * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(x, y);

        // Compared as bits, so a negative zero where the product has a positive one fails.
        Assert.Equal(Bits(expected).Select(BitConverter.SingleToInt32Bits), Bits(t.LocalMatrix).Select(BitConverter.SingleToInt32Bits));
    }
}
