using NFT;
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using Zembo.Game.App;
using Zembo.Game.PlayToEarn.Hub;
using ApiUser = NFT.API.User;

namespace Zembo.Game.PlayToEarn.Account;

/// <summary>The avatar choice: one button per avatar the server offers; a press sets it and refreshes the open hub and user panel.</summary>
public sealed class NFT_Profile : NftDialog
{
    public const string Path = "UI/NFT_Profile";
    public const string IconPath = "Image/Icon";

    public RectTransform? ButtonsRoot;
    public Button? ButtonTemplate;
    public Button? CONFIRMBtn;
    public NftStatus? Status;

    public const string ReadingAvatars = "Reading the avatars...";

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(CONFIRMBtn, Close);
    }

    public override void Show()
    {
        base.Show();
        ReadAvatars();
    }

    /// <summary>The server answers again: avatars that could not be read are read anew (a refused change stays said).</summary>
    public override void Reload()
    {
        if (Status is { CanRetry: true } && ButtonsRoot is { SceneObject.ChildCount: 0 }) ReadAvatars();
    }

    // The grid stays empty until both answers are in, so the status line says what it waits for, or why they did not come, with RETRY.
    private void ReadAvatars()
    {
        if (ButtonsRoot != null)
        {
            foreach (var child in ButtonsRoot.SceneObject.Children) Destroy(child);
        }
        Status?.Working(ReadingAvatars);
        ApiUser.Instance.User_AvatarList(list =>
        {
            if (SceneObject.IsDestroying) return;
            if (list is not { success: true, data: { } avatars })
            {
                Status?.Failed(PlayerTexts.ReadFailure(list), ReadAvatars);
                return;
            }
            Config.Instance.Config_SysResources(resources =>
            {
                if (SceneObject.IsDestroying) return;
                if (resources is not { success: true, data.images.zembo: { } imageBase })
                {
                    Status?.Failed(PlayerTexts.ReadFailure(resources), ReadAvatars);
                    return;
                }
                Status?.Clear();
                foreach (var entry in avatars) AddButton(entry, imageBase);
            }, null);
        }, null);
    }

    private void AddButton(UserAvatarData entry, string imageBase)
    {
        if (ButtonTemplate == null || ButtonsRoot == null) return;
        var copy = ButtonTemplate.SceneObject.Clone(ButtonsRoot.SceneObject);
        var avatar = entry.avatar ?? "";
        NftPanels.Bind(copy.GetComponent<Button>(), () => SetAvatar(avatar));
        var icon = copy.Find(IconPath)?.GetComponent<Image>();
        StartRoutine(NFT.Utility.loadProfile(imageBase + "/" + avatar, picture =>
        {
            if (picture != null && icon != null) icon.Sprite = picture;
        }));
    }

    public const string SettingAvatar = "Setting your avatar...";

    // A change the server did not take says so on the status line, with RETRY asking for the same avatar again.
    private void SetAvatar(string avatar)
    {
        Status?.Working(SettingAvatar);
        // Not run on this panel: a change the server took refreshes the hub and the account page even after CONFIRM closed it.
        ApiUser.Instance.User_SetAvatar(avatar, result =>
        {
            var open = !SceneObject.IsDestroying;
            if (result is not { success: true })
            {
                if (open) Status?.Failed(PlayerTexts.Refusal(result), () => SetAvatar(avatar));
                return;
            }
            if (open) Status?.Clear();
            OnAvatarSet();
        }, null);
    }

    private void OnAvatarSet()
    {
        Log.Info("设置头像成功");
        World.FindObjectOfType<NFT_Main>()?.Show();
        if (UIRoot.Instance.FindUI<NFT_User>() is { SceneObject.ActiveSelf: true } user) user.Show();
    }
}
