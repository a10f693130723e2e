using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>
/// A panel that keeps the player out of the play-to-earn layer: it stays over every other panel
/// until its one button removes it.
/// </summary>
public abstract class NftBlockingPanel : NftPanel, IBackHandler
{
    protected abstract Button? DismissButton { get; }

    protected override void Awake() => NftPanels.Bind(DismissButton, Close);

    public void OnBack() => Close();

    public override void Show()
    {
        base.Show();
        SceneObject.SetAsLastSibling();
    }

    protected override void LateUpdate()
    {
        if (!SceneObject.IsDestroying) SceneObject.SetAsLastSibling();
    }
}
