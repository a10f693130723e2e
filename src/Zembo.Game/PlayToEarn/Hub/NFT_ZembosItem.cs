/*
 * Shows one entry of the player's list and lets it be put in use. NFT_ZembosList clones it and
 * calls SetData, which keeps the shared list, the position and the used id that both buttons work
 * from. A successful use request makes the list rebuild its items, while details get the whole
 * list so they can page through it.
 */
using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>One Zembo of the list: its card, a button that puts it in use and one that opens its details.</summary>
public sealed class NFT_ZembosItem : Component
{
    public NFT_ZembosCard? Zembo;
    public Button? UseBtn;
    public Button? DetailsBtn;

    /// <summary>Shown instead of the use button on the Zembo in use.</summary>
    public SceneObject? InUseMark;

    private List<NFTSData> _datas = [];
    private int _curIndex;
    private NFTSData? _data;
    private string _usedid = "";
    private bool _lock;

    public bool IsLocked => _lock;

    public NFTSData? Data => _data;

    protected override void Awake()
    {
        NftPanels.Bind(UseBtn, OnUseBtn);
        NftPanels.Bind(DetailsBtn, OnDetailsBtn);
    }

    public void SetData(int index, List<NFTSData> datas, string usedid)
    {
        _curIndex = index;
        _datas = datas;
        _data = datas[index];
        _usedid = usedid;
        // Nothing here fills the card later, so the item must be active before this call, as
        // NFT_ZembosList makes it.
        if (SceneObject.ActiveInHierarchy) Zembo?.SetData(_data);
        NftPanels.SetShown(UseBtn, usedid != _data.ID);
        NftPanels.SetShown(InUseMark, usedid == _data.ID);
    }

    public void OnUseBtn()
    {
        if (_lock || _data == null) return;
        _lock = true;
        NftPanels.Busy(UseBtn, true);
        // Kept apart from _data, which another SetData could replace before the reply.
        var id = _data.ID;
        NFT.API.Game.Instance.Game_SetUsingZembo(id, result =>
        {
            // Released before the success check, so a refused request can be tried again.
            _lock = false;
            NftPanels.Busy(UseBtn, false);
            if (result is not { success: true }) return;
            _usedid = id;
            UIRoot.Instance.FindUI<NFT_ZembosList>()?.RefreshInfo(id);
            NFT_Main.Find()?.RefreshEnergyBtn();
        }, this);
    }

    public void OnDetailsBtn()
    {
        if (_lock) return;
        var details = NftPanels.Open<NFT_ZembosDetails>(NFT_ZembosDetails.Path);
        if (details == null) return;
        details.SetDatas(_curIndex, _datas, _usedid);
    }
}
