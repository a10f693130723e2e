using NFT.API;
using Zembo.Engine.UI;

namespace Zembo.Game.PlayToEarn.Entry;

/// <summary>
/// After a new wallet is made, the player types words 3, 7 and 11 back before going on, so nobody
/// leaves onboarding with a backup that does not work. Letter case and spaces around a word do not count.
/// </summary>
public sealed class NFT_BackupCheck : NftPanel, IBackHandler
{
    public const string Path = "UI/NFT_BackupCheck";

    /// <summary>The word numbers asked for, counted from 1.</summary>
    public static readonly int[] Asked = [3, 7, 11];

    public List<InputField> Inputs = [];
    public Button? CheckBtn;
    public Button? BackBtn;

    private string[] _words = [];
    private Action? _passed;

    public void OnBack() => Close();

    protected override void Awake()
    {
        NftPanels.Bind(CheckBtn, OnCheck);
        NftPanels.Bind(BackBtn, Close);
    }

    /// <summary>Asks for the words of <paramref name="phrase"/>; <paramref name="passed"/> runs once all three match.</summary>
    public void Ask(string phrase, Action passed)
    {
        _words = MnemonicWords.Split(phrase);
        _passed = passed;
        foreach (var input in Inputs) input.Text = "";
    }

    /// <summary>The first asked word number whose typed word does not match, or none.</summary>
    public int? FirstMismatch()
    {
        for (var i = 0; i < Asked.Length && i < Inputs.Count; i++)
        {
            var n = Asked[i];
            var expected = n <= _words.Length ? _words[n - 1] : "";
            if (MnemonicWords.Normalise(Inputs[i].Text) != MnemonicWords.Normalise(expected) || expected.Length == 0) return n;
        }
        return null;
    }

    private void OnCheck()
    {
        if (FirstMismatch() is { } wrong)
        {
            NftPanels.Message("NOT QUITE", $"Word {wrong} does not match. Look at your secret words again and check what you wrote down.", false);
            return;
        }
        var passed = _passed;
        _passed = null;
        Close();
        passed?.Invoke();
    }
}
