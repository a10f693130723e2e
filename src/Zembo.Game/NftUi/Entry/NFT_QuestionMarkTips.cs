using NFT;
using Zembo.Engine.UI;

/// <summary>The shared tips panel: a title, a text and, when asked, a button to the community chat.</summary>
public sealed class NFT_QuestionMarkTips : NftPanel, IBackHandler
{
    public const string Path = "UI/NFT_QuestionMarkTips";

    public Button? CloseBtn;
    public Text? TitelText;
    public Text? ContextText;
    public Button? FuncBtn;

    protected override void Awake()
    {
        NftPanels.Bind(CloseBtn, Close);
        NftPanels.Bind(FuncBtn, OnFuncBtn);
    }

    public void OnBack() => Close();

    /// <summary>Shows <paramref name="titel"/> and <paramref name="context"/> in the open tips panel, or in a new one.</summary>
    public static void ShowTips(string titel, string context, bool isBtn)
    {
        var tips = Open();
        tips.SetTexts(titel, context);
        tips.SetFuncBtn(isBtn);
    }

    /// <summary>Shows the tip numbered <paramref name="id"/> of the tips table; an unknown number shows empty texts.</summary>
    public static void ShowTips(int id, bool isBtn)
    {
        var tips = Open();
        var tip = NFTTips.Instance.Find(id);
        tips.SetTexts(tip?.titel ?? "", tip?.context ?? "");
        tips.SetFuncBtn(isBtn);
    }

    public void OnFuncBtn() => NftPanels.OpenLink(NFTConfig.Instance.discord);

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
}
