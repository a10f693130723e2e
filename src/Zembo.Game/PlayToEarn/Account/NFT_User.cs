using NFT;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.ServerClient.Request;
using Zembo.Game.Startup;
using ApiUser = NFT.API.User;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>
/// The player's account page: name, avatar and bound e-mail, the way to the avatar choice, the
/// e-mail binding, the name change (an outside page, for players with a bound e-mail) and log-out.
/// </summary>
public sealed class NFT_User : NftDialog
{
    public const string Path = "UI/NFT_User";
    public const int NoEmailTip = 1004;
    public const string InitScene = "Init";

    public Text? UserNameText;
    public Button? EmailBtn;
    public Button? UserNameBtn;
    public Button? LogoutBtn;
    public Text? EmailText;
    public Image? HeadIcon;
    public Button? ChangeNameBtn;
    public Button? HeadIconBtn;
    public NftStatus? Status;

    public const string ReadingAvatar = "Reading your avatar...";

    private static bool EmailBound => !string.IsNullOrEmpty(NFTServer.Instance.LoginData?.email);

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(EmailBtn, () =>
        {
            if (!EmailBound) NftPanels.Open<NFT_BindEmail>(NFT_BindEmail.Path);
        });
        NftPanels.Bind(ChangeNameBtn, () =>
        {
            if (EmailBound) NftPanels.OpenLink(NFTConfig.Instance.linktree);
            else NftPanels.Open<NFT_EmailTips>(NFT_EmailTips.Path);
        });
        NftPanels.Bind(HeadIconBtn, () => NftPanels.Open<NFT_Profile>(NFT_Profile.Path));
        NftPanels.Bind(LogoutBtn, AskLogout);
    }

    public override void Show()
    {
        base.Show();
        if (UserNameText != null) UserNameText.Value = NFTServer.Instance.LoginData?.userName ?? "";
        NftPanels.SetShown(HeadIcon, false);
        ReadAvatar();
    }

    /// <summary>The server answers again: an avatar that could not be read is read anew.</summary>
    public override void Reload()
    {
        if (Status is { CanRetry: true }) ReadAvatar();
    }

    // Until it is read the default picture shows, which is no avatar the player chose: the status line says so, with RETRY.
    private void ReadAvatar()
    {
        Status?.Working(ReadingAvatar);
        Config.Instance.Config_SysResources(resources =>
        {
            if (SceneObject.IsDestroying) return;
            if (resources is not { success: true, data.images.zembo: { } imageBase })
            {
                Status?.Failed(PlayerTexts.ReadFailure(resources), ReadAvatar);
                return;
            }
            ApiUser.Instance.User_Profile(profile =>
            {
                if (SceneObject.IsDestroying) return;
                if (profile is not { success: true })
                {
                    Status?.Failed(PlayerTexts.ReadFailure(profile), ReadAvatar);
                    return;
                }
                Status?.Clear();
                // A player who chose none keeps the default picture.
                if (profile.data?.avatar is { } avatar) StartRoutine(NFT.Utility.loadProfile(imageBase + "/" + avatar, SetHeadIcon));
            }, null);
        }, null);
    }

    private void SetHeadIcon(Sprite? picture)
    {
        if (picture == null || HeadIcon == null) return;
        HeadIcon.Sprite = picture;
        HeadIcon.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        if (NFTServer.Instance.LoginData is not { } login || EmailText == null) return;
        if (string.IsNullOrEmpty(login.email))
        {
            EmailText.Color = new Color(0, 0, 1, 1);
            EmailText.Value = NFTTips.Instance.Find(NoEmailTip)?.context ?? "";
        }
        else
        {
            EmailText.Color = new Color(0, 0, 0, 1);
            EmailText.Value = login.email;
        }
    }

    public const string LogoutQuestion =
        "Logging out removes your wallet from this device and starts your progress over. Only your 12 secret words bring it back. Have you written them down?";

    /// <summary>Asks first whether the secret words are backed up, offering the backup panel; logs out only on the yes.</summary>
    public void AskLogout() =>
        NftPanels.Confirm("LOG OUT?", LogoutQuestion, "LOG OUT", Logout, "CANCEL",
            ("SHOW MY SECRET WORDS", () => NftPanels.Open<NFT_BackupConfirm>(NFT_BackupConfirm.Path)));

    /// <summary>Forgets the wallet and the login, starts the saved progress over and runs the start-up again.</summary>
    public void Logout()
    {
        // The server ends the session too; not reaching it still logs out here.
        ApiUser.Instance.User_Logout(null, null);
        NFTServer.Instance.Clear();
        State.User.Instance.Clear();
        World.LoadScene(InitScene);
        // The scene's own Init is a duplicate and removes itself, so the surviving one starts over;
        // without one (a debug scene) the scene's Init is the first and starts by itself.
        if (Init.Current is { } init) init.StartRoutine(init.initGame());
    }
}
