using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>The "copied" confirmation: it appears at the copy button and fades out within about a second.</summary>
public sealed class NFT_CopyTips : NftPanel
{
    public const string Path = "UI/NFT_CopyTips";
    public const float FadeSeconds = 1f;

    public Image? Self;
    public Image? Text;

    /// <summary>The word "copied" as text, faded with the two images.</summary>
    public Text? Label;

    private Routine? _fade;

    /// <summary>Shows the tip; a tip already fading keeps its first fade, so showing it again does not prolong it.</summary>
    public override void Show()
    {
        base.Show();
        if (_fade is { IsRunning: true }) return;
        _fade = StartRoutine(Timing(FadeSeconds, Close));
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard and confirms it just above <paramref name="copyButton"/>, clear of its caption.</summary>
    public static void Copy(string text, SceneObject copyButton)
    {
        Ports.Clipboard.SetText(text);
        var tip = NftPanels.Find<NFT_CopyTips>(Path);
        if (tip == null)
        {
            Log.Warning($"NFT: no copy confirmation template at '{Path}'");
            return;
        }
        tip.Show();
        tip.SceneObject.SetAsLastSibling();
        tip.Transform.WorldPosition = new System.Numerics.Vector3(Above(copyButton.Transform, tip.Transform.Rect.Height), 0);
    }

    /// <summary>Where the tip's middle goes: above the button with a small gap, or below it where there is no room above.</summary>
    public static System.Numerics.Vector2 Above(RectTransform button, float tipHeight)
    {
        const float gap = 12;
        var r = button.Rect;
        var top = button.LocalToWorld(new System.Numerics.Vector2(r.X + r.Width / 2, r.YMax));
        var bottom = button.LocalToWorld(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y));
        var above = top + new System.Numerics.Vector2(0, gap + tipHeight / 2);
        // The canvas is 1920 units high around its middle; a tip over its top edge would not be seen.
        return above.Y + tipHeight / 2 <= 960 ? above : bottom - new System.Numerics.Vector2(0, gap + tipHeight / 2);
    }

    public IEnumerator<Wait> Timing(float time, Action callback)
    {
        SetAlpha(1);
        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
            SetAlpha(1 - elapsed / time);
            if (elapsed > time)
            {
                callback();
                yield break;
            }
        }
    }

    private void SetAlpha(float alpha)
    {
        var white = new Color(1, 1, 1, Math.Clamp(alpha, 0, 1));
        if (Self != null) Self.Color = white;
        if (Text != null) Text.Color = white;
        if (Label != null) Label.Color = Label.Color with { A = white.A };
    }
}
