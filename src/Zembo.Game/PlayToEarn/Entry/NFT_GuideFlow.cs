using NFT;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>The guide panel: one picture button per promoted game of the guide list, each opening its page.</summary>
public sealed class NFT_GuideFlow : NftDialog
{
    public const string Path = "UI/NFT_GuideFlow";

    public SceneObject? ButtonsRoot;
    public Button? ButtonTemplate;

    private readonly List<SceneObject> _entries = [];

    protected override void Awake()
    {
        base.Awake();
        NftPanels.SetShown(ButtonTemplate, false);
    }

    /// <summary>Shows the panel with one button per guide entry; showing it again rebuilds the list rather than doubling it.</summary>
    public override void Show()
    {
        base.Show();
        foreach (var old in _entries) Destroy(old);
        _entries.Clear();
        if (ButtonTemplate == null || ButtonsRoot == null) return;
        foreach (var entry in GuideFlowConfig.Instance.GameList)
        {
            var copy = ButtonTemplate.SceneObject.Clone(ButtonsRoot);
            copy.SetActive(true);
            copy.Name = "Guide_" + entry.name;
            if (copy.GetComponent<Image>() is { } picture)
                picture.Sprite = World.Resources.Load<Sprite>(GuideFlowConfig.IconFolder + entry.icon);
            var url = entry.url;
            NftPanels.Bind(copy.GetComponent<Button>(), () => NftPanels.OpenLink(url));
            _entries.Add(copy);
        }
    }
}
