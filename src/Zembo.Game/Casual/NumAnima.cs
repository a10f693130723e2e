using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

/// <summary>
/// The floating "+N" that a coin payment for distance leaves where the line head is. It shows from 0.2 s,
/// rises 30 units over the next 1.5 s, fades out in its last 0.5 s and is gone 1.8 s after <see cref="DesSelf"/>.
/// </summary>
/// <remarks>
/// A number has no per-frame step of its own: the <see cref="FloatingNumbers"/> on its parent moves every
/// running number in one pass, and a number that belongs to the draw control's pool goes back to it
/// instead of being destroyed. The line pays up to once a frame, so a hundred numbers can be in the air.
/// </remarks>
public sealed class NumAnima : Component
{
    public float _y;

    private Text? _text;
    private int _shownLevel = -1;
    private string _shownText = "";
    private FloatingNumbers? _stepper;

    /// <summary>Takes the number back when it is done; without one the number destroys itself.</summary>
    internal Action<NumAnima>? Recycle;

    /// <summary>Where this number sits in the stepping list of its <see cref="FloatingNumbers"/>; -1 when it is not running.</summary>
    internal int StepIndex = -1;

    /// <summary>The animation is running.</summary>
    public bool Busy => StepIndex >= 0;

    internal Text? Text => _text;

    protected override void Awake() => _text = GetComponent<Text>() ?? SceneObject.GetComponentInChildren<Text>(true);

    /// <summary>Shows the number and starts its rise and fade.</summary>
    public void DesSelf()
    {
        var text = _text ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no Text for its number");
        var level = User.Instance.Data.LenghtCoinLevel;
        if (level != _shownLevel)
        {
            _shownLevel = level;
            _shownText = "+" + level;
        }
        text.Value = _shownText;
        _y = Transform.AnchoredPosition.Y;
        text.Color = Color.White.WithAlpha(0);
        var stepper = FloatingNumbers.For(SceneObject, _stepper);
        // Moved to another parent while running: it leaves the old pass before joining the new one.
        if (_stepper != null && stepper != _stepper && StepIndex >= 0) _stepper.Drop(this);
        _stepper = stepper;
        stepper.Start(this);
    }

    // Destroyed mid-flight (with its object, or by a new scene): out of the stepping pass at once.
    protected override void OnDestroy()
    {
        if (StepIndex >= 0) _stepper?.Drop(this);
    }

    /// <summary>The number has run its course: hidden, then back to its pool or destroyed.</summary>
    internal void Finish()
    {
        if (_text != null) _text.Color = Color.White.WithAlpha(0);
        if (Recycle != null) Recycle(this);
        else SceneObject.Destroy();
    }
}
