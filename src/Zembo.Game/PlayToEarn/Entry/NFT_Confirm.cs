using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>
/// The question asked before money moves or access is given up: a title, a text, a yes and a no, and
/// an optional third way (such as "back up first"). Each answer closes the question first.
/// </summary>
public sealed class NFT_Confirm : NftDialog
{
    public const string Path = "UI/NFT_Confirm";

    public Text? TitelText;
    public Text? ContextText;
    public Button? ConfirmBtn;
    public Text? ConfirmText;
    public Button? CancelBtn;
    public Text? CancelText;
    public Button? AltBtn;
    public Text? AltText;

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(CancelBtn, Close);
    }

    /// <summary>Asks <paramref name="question"/>; <paramref name="onConfirm"/> runs on the yes, nothing on the no.</summary>
    public void Ask(string title, string question, string confirmCaption, Action onConfirm, string cancelCaption = "CANCEL",
        (string Caption, Action Action)? other = null)
    {
        if (TitelText != null) TitelText.Value = title;
        if (ContextText != null) ContextText.Value = question;
        if (ConfirmText != null) ConfirmText.Value = confirmCaption;
        if (CancelText != null) CancelText.Value = cancelCaption;
        NftPanels.Bind(ConfirmBtn, () => Answer(onConfirm));
        NftPanels.SetShown(AltBtn, other != null);
        if (other is { } alt)
        {
            if (AltText != null) AltText.Value = alt.Caption;
            NftPanels.Bind(AltBtn, () => Answer(alt.Action));
        }
    }

    private void Answer(Action action)
    {
        Close();
        action();
    }
}
