using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>Shown to a newly registered player: the Zembo they now use; claiming it hands over to the sign-in offer.</summary>
public sealed class NFT_Gift : NftPanel
{
    public const string Path = "UI/NFT_Gift";

    public Button? CLAIMBtn;
    public NFT_ZembosCard? Zembos;

    private bool _closing;

    protected override void Awake() => NftPanels.Bind(CLAIMBtn, OnCLAIMBtn);

    public override void Show()
    {
        base.Show();
        ZemboInUse.Find(null, this, found =>
        {
            if (found != null) Zembos?.SetData(found);
        });
    }

    protected override void Update() => NftPanels.BringToTop(this);

    public void OnCLAIMBtn()
    {
        if (_closing) return;
        _closing = true;
        NFT_SignIn.TryShow(_ =>
        {
            if (!IsDestroyed) Close();
        });
    }
}
