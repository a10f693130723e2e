/*
 * Settles each touch of the line's collider on a level piece, with the piece's tag choosing
 * between paying and costing. Pop retires the piece and returns its Bubble, whose number then
 * changes the player's coins and is passed to the game screen. The chain restarts in BeginTouch,
 * while InitGame sets the count of bubbles left.
 */
using Zembo.Engine.Core;
using Zembo.Engine.Physics2D;
using Zembo.Engine.Platform;
using Zembo.Engine.Resources;
using Zembo.Engine.Tweening;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

public sealed partial class FingerControl
{
    // Bubbles popped since the stroke began.
    private int _chain;

    /// <summary>Bubbles popped in the stroke under way (or the last one).</summary>
    public int Chain => _chain;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ui = gameUI;
        // StopDrawing clears CanMove, so a touch under an overlay changes nothing.
        if (ui == null || !ui.IsGame || !CanMove) return;
        var tag = other.SceneObject.Tag;
        if (tag == "Bubble")
        {
            PlayerSettings.VibrateClick();
            // Each further bubble of one stroke pops a step higher, and a chain of three or more is called out.
            _chain += 1;
            Sound.Instance.PlaySound(SoundClips.PopFor(_chain), 1f);
            var bubble = Pop(ui, other);
            User.Instance.ChangeMoney(bubble.BubbleNum);
            var at = WorldPoint(other.SceneObject);
            ui.OnCoinsEarned(bubble.BubbleNum, at);
            PlayerProgress.Instance.RecordPop(_chain);
            ui.chainCallouts?.Show(at, _chain);
            ui.RefreshMoney();
            // Only bubbles lower this count, so a level can be cleared with bombs still on screen.
            maxNum -= 1;
            if (maxNum <= 0) ui.OnLevelCleared();
        }
        else if (tag == "Bomb")
        {
            PlayerSettings.VibrateClick();
            Log.Info("触发障碍...");
            Sound.Instance.PlaySound(SoundClips.Bomb, 1f);
            var bomb = Pop(ui, other);
            // Read before the charge, so the screen gets the measured drop in coins beside the
            // bomb's own number.
            var before = User.Instance.Data.money;
            User.Instance.ChangeMoney(-bomb.BubbleNum);
            ui.RefreshMoney();
            ui.OnBombHit(WorldPoint(other.SceneObject), bomb.BubbleNum, before - User.Instance.Data.money);
        }
    }

    private static System.Numerics.Vector2 WorldPoint(SceneObject o)
    {
        var p = o.Transform.WorldPosition;
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    // Switches the piece off, shrinks it away and leaves a pop effect where it was.
    private Bubble Pop(GameUI ui, Collider2D other)
    {
        var piece = other.SceneObject;
        var bubble = piece.GetComponent<Bubble>()
            ?? throw new InvalidOperationException($"'{piece.Name}' is tagged {piece.Tag} but has no Bubble");
        // The piece stays active for the 0.5 s shrink, so its collider goes off first to prevent a
        // second touch; Bubble.OnEnable turns it on again.
        other.Enabled = false;
        bubble.StopPopIn();
        Tween.ScaleTo(piece.Transform, System.Numerics.Vector3.Zero, 0.5f).SetEase(Ease.InBack)
            .OnComplete(() => piece.SetActive(false));
        // Kept after the first successful load; while it is null, each pop tries again.
        _popTemplate ??= World.Resources.Load<Template>("Effect/ps_qp");
        if (_popTemplate != null && ui.EffectPos != null)
        {
            var effect = _popTemplate.Instantiate(ui.EffectPos.SceneObject);
            effect.Transform.WorldPosition = piece.Transform.WorldPosition;
            effect.SetActive(true);
        }
        else
        {
            Log.Error("Effect/ps_qp or the game screen's EffectPos is missing");
        }
        return bubble;
    }
}
