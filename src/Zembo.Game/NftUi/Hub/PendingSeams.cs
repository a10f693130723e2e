// Stand-ins for panels the other NFT screen branches build; each goes as soon as main provides the real one.
using Zembo.Engine.Core;
using Zembo.Engine.UI;

/// <summary>Placeholder for the tips panel (entry screens branch): keeps the title, text and function-button state.</summary>
public sealed class NFT_QuestionMarkTips : Component, UIInterface
{
    public Button? CloseBtn;
    public Text? TitelText;
    public Text? ContextText;
    public Button? FuncBtn;

    public static void ShowTips(string titel, string context, bool isBtn)
    {
        var root = UIRoot.Instance;
        var tips = root.FindUI<NFT_QuestionMarkTips>() ?? root.LoadUI<NFT_QuestionMarkTips>("UI/NFT_QuestionMarkTips");
        if (tips == null)
        {
            var o = new SceneObject("NFT_QuestionMarkTips", root.SceneObject);
            tips = o.AddComponent<NFT_QuestionMarkTips>();
            tips.TitelText = new SceneObject("TitelText", o).AddComponent<Text>();
            tips.ContextText = new SceneObject("ContextText", o).AddComponent<Text>();
            tips.FuncBtn = new SceneObject("FuncBtn", o).AddComponent<Button>();
        }
        if (tips.TitelText != null) tips.TitelText.Value = titel;
        if (tips.ContextText != null) tips.ContextText.Value = context;
        tips.FuncBtn?.SceneObject.SetActive(isBtn);
        tips.Show();
    }

    public void Show() => SceneObject.SetActive(true);
    public void Hide() => SceneObject.SetActive(false);
    public void Close() => Destroy(SceneObject);
}

/// <summary>Placeholder for the balance panel (wallet screens branch).</summary>
public sealed class NFT_Blance : Component, UIInterface
{
    public void Show() => SceneObject.SetActive(true);
    public void Hide() => SceneObject.SetActive(false);
    public void Close() => Destroy(SceneObject);
}

/// <summary>Placeholder for the user profile panel (wallet screens branch).</summary>
public sealed class NFT_User : Component, UIInterface
{
    public void Show() => SceneObject.SetActive(true);
    public void Hide() => SceneObject.SetActive(false);
    public void Close() => Destroy(SceneObject);
}

/// <summary>Placeholder for the guide panel (entry screens branch).</summary>
public sealed class NFT_GuideFlow : Component, UIInterface
{
    public void Show() => SceneObject.SetActive(true);
    public void Hide() => SceneObject.SetActive(false);
    public void Close() => Destroy(SceneObject);
}

/// <summary>Placeholder for the community panel (entry screens branch).</summary>
public sealed class NFT_Community : Component, UIInterface
{
    public void Show() => SceneObject.SetActive(true);
    public void Hide() => SceneObject.SetActive(false);
    public void Close() => Destroy(SceneObject);
}
