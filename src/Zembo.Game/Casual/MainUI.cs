using Zembo.Engine.Core;
using Zembo.Engine.UI;

/// <summary>The main menu over the game screen: the Start button and, for a signed-in player, the NFT hub.</summary>
public sealed class MainUI : Component, UIInterface
{
    public Button? Button_Start;
    public NFT_Main? NFT_Main;

    protected override void Awake()
    {
        Button_Start ??= SceneObject.Find("Button_Start")?.GetComponent<Button>();
        Button_Start?.OnClick.AddListener(GameUI.PlayClick);
        Button_Start?.OnClick.AddListener(OnStartBtn);
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        NFT_Main?.Hide();
        if (NFTServer.Instance.LoginData != null) NFT_Main?.Show();
    }

    public void Hide() { }

    public void Close() => SceneObject.SetActive(false);

    public void OnStartBtn()
    {
        Close();
        GameControl.Instance.BeginGame();
    }
}
