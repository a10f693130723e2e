/*
 * Keeps the last data given, so the picture can be loaded either by SetData or by a later
 * OnEnable; LoadIcon first asks Config for the base address, then fetches the file.
 */
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.Resources;
using Zembo.Engine.UI;

/// <summary>A small pressable Zembo picture (in the balance panel); a press opens the Zembo list.</summary>
public sealed class NFT_ZembosPreviewItem : Component, IPointerDownHandler
{
    public Image? Icon;
    public Text? NameText;
    public Text? CountText;

    private NFTSData? _data;

    public void SetData(NFTSData data)
    {
        if (NameText != null) NameText.Value = data.name ?? "";
        _data = data;
        // An inactive item only stores its data; OnEnable starts the load.
        if (SceneObject.ActiveInHierarchy) LoadIcon(data, keepOnNull: true);
    }

    protected override void OnEnable()
    {
        if (_data != null) LoadIcon(_data, keepOnNull: false);
    }

    public void OnPointerDown(PointerEvent e) => NftPanels.Open<NFT_ZembosList>(NFT_ZembosList.Path);

    private void LoadIcon(NFTSData data, bool keepOnNull)
    {
        Config.Instance.Config_SysResources(result =>
        {
            // The reply can arrive after the item was hidden; it is dropped then, and the next
            // OnEnable asks again.
            if (result is not { success: true } || result.data?.images?.zembo is not { } baseUrl || !IsActiveAndEnabled) return;
            StartRoutine(NFT.Utility.loadImage(baseUrl + "/" + NFT_ZembosImage.PictureFile(data), sprite =>
            {
                // A failed load after SetData keeps the current picture; after OnEnable the null
                // sprite clears it.
                if (Icon == null || (sprite == null && keepOnNull)) return;
                Icon.Sprite = sprite;
            }));
        }, this);
    }
}
