using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>The player's Zembos, one item each, with the one in use marked by its missing use button.</summary>
public sealed class NFT_ZembosList : NftDialog
{
    public const string Path = "UI/NFT_ZembosList";

    public SceneObject? AbilityListRoot;
    public SceneObject? AbilityListTemplate;
    public NftStatus? Status;

    public const string ReadingZembos = "Reading your Zembos...";

    private List<NFTSData>? _datas;

    protected override void Awake()
    {
        base.Awake();
        NftPanels.SetShown(AbilityListTemplate, false);
    }

    public override void Show()
    {
        base.Show();
        RefreshAbilityList();
    }

    public void OnCloseBtn() => Close();

    /// <summary>The server answers again: a list that could not be read is read anew.</summary>
    public override void Reload()
    {
        if (Status is { CanRetry: true }) RefreshAbilityList();
    }

    /// <summary>
    /// Rebuilds the items from the server: the Zembo in use, then the list; the status line tells while they are
    /// read, and a failed read says so with RETRY instead of an empty list.
    /// </summary>
    public void RefreshAbilityList()
    {
        ClearItems();
        Status?.Working(ReadingZembos);
        NFT.API.Game.Instance.Game_GetUsingZembo(inUse =>
        {
            if (inUse == null)
            {
                Status?.Failed(PlayerTexts.NotRead, RefreshAbilityList);
                return;
            }
            var usedid = inUse.data ?? "";
            NFTS.Instance.NFTS_MyZembos(list =>
            {
                if (list is not { success: true })
                {
                    Status?.Failed(PlayerTexts.ReadFailure(list), RefreshAbilityList);
                    return;
                }
                Status?.Clear();
                _datas = list.data ?? [];
                BuildItems(usedid);
            }, this);
        }, this);
    }

    /// <summary>Rebuilds the items from the list already held, with <paramref name="usedid"/> in use.</summary>
    public void RefreshInfo(string usedid)
    {
        if (_datas == null) return;
        ClearItems();
        BuildItems(usedid);
    }

    private void BuildItems(string usedid)
    {
        if (AbilityListRoot == null || AbilityListTemplate == null || _datas == null) return;
        for (var i = 0; i < _datas.Count; i++)
        {
            var copy = AbilityListTemplate.Clone(AbilityListRoot);
            copy.SetActive(true);
            copy.GetComponent<NFT_ZembosItem>()?.SetData(i, _datas, usedid);
        }
    }

    private void ClearItems()
    {
        if (AbilityListRoot == null) return;
        for (var i = 0; i < AbilityListRoot.ChildCount; i++)
        {
            var child = AbilityListRoot.GetChild(i);
            // The item template may sit under the same parent; it is kept for the next rebuild.
            if (child != AbilityListTemplate) Destroy(child);
        }
    }
}
