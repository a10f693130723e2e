using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn;

/// <summary>A panel that its close button and Esc both close.</summary>
public abstract class NftDialog : NftPanel, IBackHandler
{
    public Button? CloseBtn;

    protected override void Awake() => NftPanels.Bind(CloseBtn, Close);

    public virtual void OnBack() => Close();
}
