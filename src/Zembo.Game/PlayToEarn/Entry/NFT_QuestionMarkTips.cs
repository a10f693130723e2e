using NFT;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>The shared tips panel: a title, a text and, when asked, a button to the community chat or one that copies a text.</summary>
public sealed class NFT_QuestionMarkTips : NftDialog
{
    public const string Path = "UI/NFT_QuestionMarkTips";

    public Text? TitelText;
    public Text? ContextText;
    public Button? FuncBtn;
    public Button? CopyBtn;
    public Text? CopyText;

    private string? _copy;

    /// <summary>What the copy button puts on the clipboard; null while it is hidden.</summary>
    public string? Copyable => _copy;

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(FuncBtn, OnFuncBtn);
        NftPanels.Bind(CopyBtn, OnCopyBtn);
    }

    /// <summary>Shows <paramref name="titel"/> and <paramref name="context"/> in the open tips panel, or in a new one.</summary>
    public static void ShowTips(string titel, string context, bool isBtn)
    {
        var tips = Open();
        tips.SetTexts(titel, context);
        tips.SetFuncBtn(isBtn);
        tips.SetCopy(null, "");
    }

    /// <summary>
    /// Shows a message whose text names something too long to read in full (an id, a hash): the copy button,
    /// captioned <paramref name="caption"/>, puts all of <paramref name="copy"/> on the clipboard.
    /// </summary>
    public static void ShowTips(string titel, string context, string copy, string caption)
    {
        var tips = Open();
        tips.SetTexts(titel, context);
        tips.SetFuncBtn(false);
        tips.SetCopy(copy, caption);
    }

    /// <summary>Shows the tip numbered <paramref name="id"/> of the tips table; an unknown number shows empty texts.</summary>
    public static void ShowTips(int id, bool isBtn)
    {
        var tips = Open();
        var tip = NFTTips.Instance.Find(id);
        tips.SetTexts(tip?.titel ?? "", tip?.context ?? "");
        tips.SetFuncBtn(isBtn);
        tips.SetCopy(null, "");
    }

    public void OnFuncBtn() => NftPanels.OpenLink(NFTConfig.Instance.discord);

    public void OnCopyBtn()
    {
        if (_copy != null && CopyBtn != null) NftPanels.Copy(_copy, CopyBtn.SceneObject);
    }

    private static NFT_QuestionMarkTips Open()
    {
        var tips = NftPanels.Find<NFT_QuestionMarkTips>(Path)
            ?? throw new InvalidOperationException($"no tips panel template at '{Path}'");
        tips.Show();
        // A reused panel may sit under screens opened since; the new message must be seen.
        tips.SceneObject.SetAsLastSibling();
        return tips;
    }

    private void SetTexts(string titel, string context)
    {
        if (TitelText != null) TitelText.Value = titel;
        if (ContextText != null) ContextText.Value = context;
    }

    private void SetFuncBtn(bool shown) => FuncBtn?.SceneObject.SetActive(shown);

    private void SetCopy(string? copy, string caption)
    {
        _copy = copy;
        if (CopyText != null) CopyText.Value = caption;
        NftPanels.SetShown(CopyBtn, copy != null);
    }
}
