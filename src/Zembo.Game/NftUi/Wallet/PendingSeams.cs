// Stand-ins for what the other NFT screen branches are building; each goes as soon as main provides the real one.
using NFT;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;

/// <summary>Placeholder for the shared panel base of the NFT screens.</summary>
public abstract class NftPanel : Component, UIInterface
{
    public virtual void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void Close()
    {
        if (!SceneObject.IsDestroying) Destroy(SceneObject);
    }
}

/// <summary>Placeholder for the NFT screens' find-or-load and link helpers.</summary>
public static class NftPanels
{
    public static T? FindOrLoad<T>(string path) where T : class =>
        UIRoot.Instance.FindUI<T>() ?? UIRoot.Instance.LoadUI<T>(path);

    public static void OpenLink(string? url)
    {
        if (string.IsNullOrEmpty(url) || Ports.UrlOpener is not { } opener)
        {
            Log.Warning("NFT: cannot open link: " + url);
            return;
        }
        opener.Open(url);
    }
}

/// <summary>Placeholder for the tips panel; without its template it makes a bare panel that holds the two texts.</summary>
public sealed class NFT_QuestionMarkTips : NftPanel
{
    public const string Path = "UI/NFT_QuestionMarkTips";

    public Text? TitelText;
    public Text? ContextText;
    public Button? FuncBtn;

    public static void ShowTips(string titel, string context, bool isBtn)
    {
        var tips = Open();
        tips.TitelText!.Value = titel;
        tips.ContextText!.Value = context;
        tips.FuncBtn!.SceneObject.SetActive(isBtn);
    }

    public static void ShowTips(int id, bool isBtn)
    {
        var tip = NFTTips.Instance.Find(id);
        ShowTips(tip?.titel ?? "", tip?.context ?? "", isBtn);
    }

    private static NFT_QuestionMarkTips Open()
    {
        var tips = NftPanels.FindOrLoad<NFT_QuestionMarkTips>(Path);
        if (tips == null)
        {
            var panel = new SceneObject("NFT_QuestionMarkTips", UIRoot.Instance.SceneObject);
            tips = panel.AddComponent<NFT_QuestionMarkTips>();
            tips.TitelText = new SceneObject("TitelText", panel).AddComponent<Text>();
            tips.ContextText = new SceneObject("ContextText", panel).AddComponent<Text>();
            tips.FuncBtn = new SceneObject("FuncBtn", panel).AddComponent<Button>();
        }
        tips.Show();
        return tips;
    }
}

/// <summary>Placeholder for the copy confirmation.</summary>
public sealed class NFT_CopyTips : NftPanel
{
    public const string Path = "UI/NFT_CopyTips";

    public Image? Self;
    public Image? Text;

    public static void Copy(string text, SceneObject copyButton)
    {
        Ports.Clipboard.SetText(text);
        var tip = NftPanels.FindOrLoad<NFT_CopyTips>(Path);
        if (tip == null) return;
        tip.Show();
        tip.Transform.WorldPosition = copyButton.Transform.WorldPosition;
    }
}

/// <summary>Placeholder for the community panel.</summary>
public sealed class NFT_Community : NftPanel
{
    public const string Path = "UI/NFT_Community";
}

/// <summary>Placeholder for the key backup panel.</summary>
public sealed class NFT_Backup : NftPanel
{
    public const string Path = "UI/NFT_Backup";
}

/// <summary>Placeholder for the private key export panel.</summary>
public sealed class NFT_ExportPrivateKey : NftPanel
{
    public const string Path = "UI/NFT_ExportPrivateKey";
}

/// <summary>Placeholder for the Zembo preview item of the balance panel.</summary>
public sealed class NFT_ZembosPreviewItem : Component
{
    public Image? Icon;
    public Text? NameText;
    public Text? CountText;

    private NFT.API.NFTSData? _data;

    public NFT.API.NFTSData? Data => _data;

    public void SetData(NFT.API.NFTSData data)
    {
        _data = data;
        if (NameText != null) NameText.Value = data.name ?? "";
    }
}
