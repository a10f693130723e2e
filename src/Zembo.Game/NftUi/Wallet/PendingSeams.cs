// Stand-ins for what the other NFT screen branches are building; each goes as soon as main provides the real one.
using Zembo.Engine.Core;
using Zembo.Engine.UI;

/// <summary>Placeholder for the Zembo preview item of the balance panel.</summary>
public sealed class NFT_ZembosPreviewItem : Component
{
    public Image? Icon;
    public Text? NameText;
    public Text? CountText;

    private NFT.API.NFTSData? _data;

    public void SetData(NFT.API.NFTSData data)
    {
        _data = data;
        if (NameText != null) NameText.Value = data.name ?? "";
    }
}
