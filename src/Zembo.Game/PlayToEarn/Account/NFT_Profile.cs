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

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(CONFIRMBtn, Close);
    }

    public override void Show()
    {
        base.Show();
        if (ButtonsRoot != null)
        {
            foreach (var child in ButtonsRoot.SceneObject.Children) Destroy(child);
        }
        ApiUser.Instance.User_AvatarList(list =>
        {
            if (list is not { success: true, data: { } avatars }) return;
            Config.Instance.Config_SysResources(resources =>
            {
                if (SceneObject.IsDestroying || resources is not { success: true, data.images.zembo: { } imageBase }) return;
                foreach (var entry in avatars) AddButton(entry, imageBase);
            }, null);
        }, null);
    }

    private void AddButton(UserAvatarData entry, string imageBase)
    {
        if (ButtonTemplate == null || ButtonsRoot == null) return;
        var copy = ButtonTemplate.SceneObject.Clone(ButtonsRoot.SceneObject);
        var avatar = entry.avatar ?? "";
        NftPanels.Bind(copy.GetComponent<Button>(), () => ApiUser.Instance.User_SetAvatar(avatar, OnAvatarSet, null));
        var icon = copy.Find(IconPath)?.GetComponent<Image>();
        StartRoutine(NFT.Utility.loadProfile(imageBase + "/" + avatar, picture =>
        {
            if (picture != null && icon != null) icon.Sprite = picture;
        }));
    }

    private void OnAvatarSet(UserSetAvatarResult? result)
    {
        if (result is not { success: true }) return;
        Log.Info("设置头像成功");
        World.FindObjectOfType<NFT_Main>()?.Show();
        if (UIRoot.Instance.FindUI<NFT_User>() is { SceneObject.ActiveSelf: true } user) user.Show();
    }
}
