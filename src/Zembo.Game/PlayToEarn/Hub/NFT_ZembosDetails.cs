using NFT.API;
using Zembo.Engine.Core;
using Zembo.Engine.UI;
using Zembo.Game.App;

namespace Zembo.Game.PlayToEarn.Hub;

/// <summary>One Zembo at a time from the player's list: picture, attributes, stamina and health bars, and what can be done about them.</summary>
public sealed class NFT_ZembosDetails : NftDialog
{
    public const string Path = "UI/NFT_ZembosDetails";
    public const double MillisecondsPerDay = 86_400_000d;

    public NFT_ZembosImage? Image;
    public Text?[] TokenTexts = [];
    public Text?[] LevelTexts = [];
    public Text?[] EfficiencyTexts = [];
    public Text?[] HealthText = [];
    public Text?[] StaminaTexts = [];
    public Image?[] StaminaBars = [];
    public Text? StaminaTimerText;
    public Image?[] HealthBars = [];
    public Image?[] LevelBars = [];
    public Button?[] UpBtns = [];
    public Button?[] HealthBtns = [];
    public Button?[] StaminaBtns = [];
    public Button? UseBtn;
    public Button? GainMoreBtn;
    public Image? AdvTag;
    public Button? LeftBtn;
    public Button? RightBtn;
    public NftStatus? Status;

    public const string ReadingStamina = "Reading the stamina now...";

    private List<NFTSData> _datas = [];
    private int _curIndex;
    private string _usedid = "";

    public const string NotInUse = "Its stamina shows while it is in use";
    private bool _lock;

    public int CurIndex => _curIndex;

    public bool IsLocked => _lock;

    protected override void Awake()
    {
        base.Awake();
        NftPanels.Bind(UseBtn, OnUseBtn);
        NftPanels.Bind(GainMoreBtn, OnGainMoreBtn);
        NftPanels.Bind(LeftBtn, OnLeftBtn);
        NftPanels.Bind(RightBtn, OnRightBtn);
        foreach (var b in UpBtns) NftPanels.Bind(b, OnUpBtn);
        foreach (var b in HealthBtns) NftPanels.Bind(b, OnHealthBtn);
        foreach (var b in StaminaBtns) NftPanels.Bind(b, OnStaminaBtn);
    }

    public void SetDatas(int index, List<NFTSData> datas, string usedid)
    {
        _curIndex = index;
        _datas = datas;
        _usedid = usedid;
        RefreshInfo();
    }

    /// <summary>Reads the player's list again and redraws the Zembo shown, once the server changed it (a potion bought).</summary>
    public override void Reload()
    {
        if (_curIndex < 0 || _curIndex >= _datas.Count) return;
        var id = _datas[_curIndex].ID;
        NFTS.Instance.NFTS_MyZembos(list =>
        {
            if (list is not { success: true, data: { } zembos } || IsDestroyed) return;
            var index = zembos.FindIndex(z => z.ID == id);
            if (index >= 0) SetDatas(index, zembos, _usedid);
        }, this);
    }

    /// <summary>Redraws the Zembo at the shown position.</summary>
    public void RefreshInfo()
    {
        if (_curIndex < 0 || _curIndex >= _datas.Count) return;
        var data = _datas[_curIndex];
        Image?.Draw(data);
        NftPanels.SetShown(UseBtn, data.ID != _usedid);
        NftPanels.SetShown(AdvTag, data.type != 0);
        var p = data.ZembosProperties;
        SetAll(TokenTexts, data.IDName);
        SetAll(LevelTexts, "LV." + ZemboText.Number(data.level));
        SetAll(EfficiencyTexts, ZemboText.Efficiency(p));
        SetAll(HealthText, ZemboText.Number(p?.health));
        // Until the stamina now is known the number is the Zembo's maximum; then it reads as the bar does.
        SetAll(StaminaTexts, ZemboText.Number(p?.stamina));

        FillAll(StaminaBars, 0);
        var full = p?.stamina ?? 0;
        if (StaminaTimerText != null) StaminaTimerText.Value = "";
        Status?.Clear();
        if (data.ID != _usedid)
        {
            // "game:stamina" tells the stamina of the Zembo in use only; another one shows its own from the list, when the list has it.
            if (data.staminaValue >= 0 && full > 0) ShowStamina(data.staminaValue, full);
            if (StaminaTimerText != null) StaminaTimerText.Value = StaminaTimer.Line(data, NFT.Utility.MillisecondNow()) ?? NotInUse;
        }
        else
        {
            var shown = data;
            Status?.Working(ReadingStamina);
            NFT.API.Game.Instance.Game_Stamina(result =>
            {
                if (IsDestroyed || _curIndex < 0 || _curIndex >= _datas.Count || _datas[_curIndex] != shown) return;
                if (result is not { success: true })
                {
                    // Not known: the number says so rather than the maximum over an empty bar.
                    SetAll(StaminaTexts, PlayerTexts.Unknown);
                    Status?.Failed(PlayerTexts.ReadFailure(result), RefreshInfo);
                    return;
                }
                Status?.Clear();
                // A Zembo without stamina has nothing to fill; its bars stay empty.
                if (full <= 0) return;
                ShowStamina(result.data, full);
                if (StaminaTimerText != null)
                    StaminaTimerText.Value = StaminaTimer.Line(shown, NFT.Utility.MillisecondNow()) ?? StaminaTimer.Text(result.data, full);
            }, null);
        }

        FillAll(HealthBars, HealthFill(data, NFT.Utility.MillisecondNow()));
    }

    // The bar and the number on it tell the same: the stamina now out of the maximum.
    private void ShowStamina(long now, long full)
    {
        FillAll(StaminaBars, (float)now / full);
        SetAll(StaminaTexts, ZemboText.Number(now) + "/" + ZemboText.Number(full));
    }

    /// <summary>Counts the refill time down while the list gave one.</summary>
    protected override void Update()
    {
        if (StaminaTimerText == null || _curIndex < 0 || _curIndex >= _datas.Count) return;
        if (StaminaTimer.Line(_datas[_curIndex], NFT.Utility.MillisecondNow()) is { } line && line != StaminaTimerText.Value) StaminaTimerText.Value = line;
    }

    /// <summary>Health is a number of days: the bar empties linearly over them from the health start (or creation).</summary>
    public static float HealthFill(NFTSData data, long nowMs)
    {
        var p = data.ZembosProperties;
        var start = p?.healthStart ?? -1;
        if (start == -1) start = data.createTime;
        if (start == -1) return 1f;
        var health = p?.health ?? 0;
        if (health <= 0) return 0f;
        var elapsedDays = (nowMs - start) / MillisecondsPerDay;
        return Math.Clamp((float)((health - elapsedDays) / health), 0f, 1f);
    }

    public void OnLeftBtn()
    {
        if (_lock) return;
        _curIndex = Math.Max(_curIndex - 1, 0);
        RefreshInfo();
    }

    public void OnRightBtn()
    {
        if (_lock) return;
        _curIndex = Math.Max(Math.Min(_curIndex + 1, _datas.Count - 1), 0);
        RefreshInfo();
    }

    public void OnUseBtn()
    {
        if (_lock || _curIndex >= _datas.Count) return;
        _lock = true;
        NftPanels.Busy(UseBtn, true);
        var id = _datas[_curIndex].ID;
        NFT.API.Game.Instance.Game_SetUsingZembo(id, result =>
        {
            _lock = false;
            NftPanels.Busy(UseBtn, false);
            if (result is not { success: true } || IsDestroyed) return;
            _usedid = id;
            RefreshInfo();
            UIRoot.Instance.FindUI<NFT_ZembosList>()?.RefreshInfo(_usedid);
        }, null);
    }

    public void OnGainMoreBtn()
    {
        if (_lock || _curIndex >= _datas.Count) return;
        if (_datas[_curIndex].type != 0) NftPanels.OpenCommunity();
        else if (_datas.Any(z => z.type == 1)) return;
        else NftPanels.Open<NFT_Buy>(NFT_Buy.Path);
    }

    public void OnUpBtn() => NftPanels.Message("TIPS", "coming soon...", false);

    public void OnHealthBtn() => NftPanels.Open<NFT_Renew>(NFT_Renew.Path);

    public void OnStaminaBtn() => NftPanels.Open<NFT_BuyStamina>(NFT_BuyStamina.Path);

    private static void SetAll(Text?[] texts, string value)
    {
        foreach (var t in texts)
        {
            if (t != null) t.Value = value;
        }
    }

    private static void FillAll(Image?[] bars, float fill)
    {
        foreach (var b in bars)
        {
            if (b != null) b.FillAmount = fill;
        }
    }
}
