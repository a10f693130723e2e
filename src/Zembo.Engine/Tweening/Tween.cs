using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Engine.Tweening;

/// <summary>
/// Starts tweens on UI objects. Each returns a <see cref="Tweener"/> to chain
/// <c>.SetEase(...)</c>, <c>.SetDelay(...)</c> and <c>.OnComplete(...)</c> on; the start value is read
/// when the delay is over. Tweens run in the target's world on scaled game time.
/// </summary>
public static class Tween
{
    public static Tweener ScaleTo(RectTransform target, Vector3 to, float seconds) =>
        Start(new Tweener(Tweener.Kind.Scale, NotNull(target, nameof(target)), seconds, new Vector4(to, 0)));

    public static Tweener ColorTo(Graphic target, Color to, float seconds) =>
        Start(new Tweener(NotNull(target, nameof(target)), seconds, new Vector4(to.R, to.G, to.B, to.A)));

    public static Tweener AnchorPosTo(RectTransform target, Vector2 to, float seconds) =>
        Start(new Tweener(Tweener.Kind.AnchorPos, NotNull(target, nameof(target)), seconds, new Vector4(to, 0, 0)));

    /// <summary>Moves only the vertical anchored position; the horizontal one stays free for others to change.</summary>
    public static Tweener AnchorPosYTo(RectTransform target, float to, float seconds) =>
        Start(new Tweener(Tweener.Kind.AnchorPosY, NotNull(target, nameof(target)), seconds, new Vector4(to, 0, 0, 0)));

    /// <summary>Moves the pivot to a point in canvas (world) space.</summary>
    public static Tweener MoveTo(RectTransform target, Vector3 worldTo, float seconds) =>
        Start(new Tweener(Tweener.Kind.Move, NotNull(target, nameof(target)), seconds, new Vector4(worldTo, 0)));

    /// <summary>Calls <paramref name="set"/> with a value going from <paramref name="from"/> to <paramref name="to"/>; dies with <paramref name="owner"/>.</summary>
    public static Tweener FloatTo(SceneObject owner, float from, float to, float seconds, Action<float> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        return Start(new Tweener(NotNull(owner, nameof(owner)), from, to, seconds, set));
    }

    /// <summary>Kills every tween on the object, whatever its target there; gives how many.</summary>
    public static int Kill(SceneObject target) => target.World.Tweens.Kill(target);

    /// <summary>Kills the tweens of this transform (scale, position); gives how many.</summary>
    public static int Kill(RectTransform target) => target.SceneObject.World.Tweens.Kill(target);

    /// <summary>Kills the colour tweens of this graphic; gives how many.</summary>
    public static int Kill(Graphic target) => target.World.Tweens.Kill(target);

    private static Tweener Start(Tweener t) => t.Owner.World.Tweens.Add(t);

    private static T NotNull<T>(T target, string name) where T : class =>
        target ?? throw new ArgumentNullException(name);
}
