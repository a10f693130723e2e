using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>A small pressable Zembo picture (in the balance panel); a press opens the Zembo list.</summary>
public sealed class NFT_ZembosPreviewItem : Component, IPointerDownHandler
{
    /// <summary>The picture, drawn the way cards and details draw the same Zembo.</summary>
    public NFT_ZembosImage? Icon;
    public Text? NameText;
    public Text? CountText;

    private NFTSData? _data;

    public void SetData(NFTSData data)
    {
        if (NameText != null) NameText.Value = data.name ?? "";
        _data = data;
        if (SceneObject.ActiveInHierarchy) Icon?.Draw(data);
    }

    // The balance panel fills its Zembo section while that section is still hidden.
    protected override void OnEnable()
    {
        if (_data != null) Icon?.Draw(_data);
    }

    public void OnPointerDown(PointerEvent e) => NftPanels.Open<NFT_ZembosList>(NFT_ZembosList.Path);
}
