/*
 * Checks the two panels that reveal a wallet's secrets: the backup panel with its word slots, and
 * the export panel that asks the server for the private key. In both, copying goes through an
 * NFT_Confirm warning, and the clipboard stays untouched until the player agrees. The backup tests
 * store a wallet before showing the panel, because Show reads the phrase. In the export tests
 * ShowExport sends the request, and the test then answers or fails it through Server and runs Host
 * for the panel to take the result.
 */
using Zembo.Engine.Platform;
using Zembo.Engine.UI;
using Zembo.Game.PlayToEarn;
using Zembo.Game.PlayToEarn.Entry;
using Zembo.Game.Tests.Support;

namespace Zembo.Game.Tests.PlayToEarn;

/// <summary>The backup panel's word slots and copy, and the export panel's key request.</summary>
public sealed class KeyBackupTests : PlayToEarnTest
{
    /// <summary>
    /// Twice as many words as the panel has slots, all different, so a cut or reordered phrase is
    /// noticed.
    /// </summary>
    private static readonly string[] TwentyFour =
        Enumerable.Range(1, 24).Select(i => "w" + i).ToArray();

    /// <summary>
    /// Store the wallet before calling this. The slots are added before Show, which fills whatever
    /// Texts holds at that moment. The check for 12 guards the test cases, whose expected arrays
    /// assume that size.
    /// </summary>
    private NFT_Backup ShowBackup(int slots)
    {
        var backup = NftPanels.Load<NFT_Backup>(NFT_Backup.Path);
        Assert.Equal(12, backup.Texts.Count);
        // More slots than the template has: extra text elements stand in for a bigger layout.
        for (var i = backup.Texts.Count; i < slots; i++) backup.Texts.Add(new Zembo.Engine.Core.SceneObject("Slot" + i, backup.SceneObject).AddComponent<Text>());
        backup.Show();
        return backup;
    }

    private static string[] Slots(NFT_Backup backup) => backup.Texts.Select(t => t.Value).ToArray();

    /// <summary>
    /// Spare slots are left empty and words beyond the last slot are not shown. Double spaces,
    /// tabs, line breaks and spaces at either end separate words without using up a slot.
    /// </summary>
    public static TheoryData<string, int, string[]> SlotCases => new()
    {
        { Words, 12, Words.Split(' ') },
        { Words, 24, [.. Words.Split(' '), .. Enumerable.Repeat("", 12)] },
        { string.Join(' ', TwentyFour), 12, TwentyFour[..12] },
        { "alpha  beta gamma", 12, ["alpha", "beta", "gamma", "", "", "", "", "", "", "", "", ""] },
        { " alpha\tbeta\n gamma ", 12, ["alpha", "beta", "gamma", "", "", "", "", "", "", "", "", ""] },
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void The_phrase_fills_the_slots_in_order_one_word_per_slot_whatever_the_spacing(string words, int slots, string[] expected)
    {
        StoreWallet(words);

        var backup = ShowBackup(slots);

        Assert.Equal(expected, Slots(backup));
    }

    /// <summary>The tip sits above the button, a little apart, and no part of it covers the button.</summary>
    internal static void AssertJustAbove(Zembo.Engine.Core.RectTransform button, Zembo.Engine.Core.RectTransform tip)
    {
        // Both edges are converted to world coordinates, because the two rectangles are local to
        // different objects. Y grows upwards, so the gap is the tip's lower edge minus the
        // button's upper edge, and a negative gap would mean an overlap.
        var buttonTop = button.LocalToWorld(new System.Numerics.Vector2(0, button.Rect.YMax)).Y;
        var tipBottom = tip.LocalToWorld(new System.Numerics.Vector2(0, tip.Rect.Y)).Y;
        Assert.InRange(tipBottom - buttonTop, 1, 40);
        Assert.Equal(button.WorldPosition.X, tip.WorldPosition.X, 0.5f);
    }

    /// <summary>
    /// Checks the title before confirming, so that a different question is not agreed to by
    /// mistake.
    /// </summary>
    private void AgreeToCopy(string title)
    {
        var question = Panel<NFT_Confirm>();
        Assert.NotNull(question);
        Assert.Equal(title, question.TitelText!.Value);
        Click(question.ConfirmBtn);
    }

    [Fact]
    public void Copy_warns_first_then_puts_the_whole_phrase_on_the_clipboard_above_COPY_ALL_and_clears_it_a_minute_later()
    {
        var words = string.Join(' ', TwentyFour);
        StoreWallet(words);
        var backup = ShowBackup(12);

        Click(backup.CopyBtn);
        // The press alone must copy nothing; the phrase may reach the clipboard only after the
        // warning is accepted.
        Assert.Equal("", Ports.Clipboard.GetText());
        Assert.Equal(NFT_Backup.CopyWarning, Panel<NFT_Confirm>()!.ContextText!.Value);
        AgreeToCopy(NFT_Backup.CopyTitle);

        // The panel shows 12 of the 24 words, so this also proves that the copy takes the stored
        // phrase and not the visible slots.
        Assert.Equal(words, Ports.Clipboard.GetText());
        AssertJustAbove(backup.CopyBtn!.Transform, Panel<NFT_CopyTips>()!.Transform);
        // The two runs enclose the deadline: one second before it the phrase is still there, and
        // 0.1 s after it the clipboard is empty.
        Host.RunSeconds(NftPanels.SecretClipboardSeconds - 1);
        Assert.Equal(words, Ports.Clipboard.GetText());
        Host.RunSeconds(1.1f);
        Assert.Equal("", Ports.Clipboard.GetText());
    }

    [Fact]
    public void What_the_player_copied_over_a_secret_is_left_on_the_clipboard()
    {
        StoreWallet(Words);
        var backup = ShowBackup(12);
        Click(backup.CopyBtn);
        AgreeToCopy(NFT_Backup.CopyTitle);
        // Replaces the phrase while the clearing is still due. When the time comes, the clipboard
        // no longer holds the secret and must be left alone.
        Ports.Clipboard.SetText("a note of my own");

        Host.RunSeconds(NftPanels.SecretClipboardSeconds + 1);

        Assert.Equal("a note of my own", Ports.Clipboard.GetText());
    }

    [Fact]
    public void Without_a_stored_wallet_the_slots_stay_empty_and_copy_does_nothing()
    {
        Ports.Clipboard.SetText("before");
        var backup = ShowBackup(12);
        // The slots start out empty, so a leftover word is planted and the panel shown again; Show
        // has to clear it even though there is no phrase to write.
        backup.Texts[0].Value = "stale";
        backup.Show();

        Click(backup.CopyBtn);

        Assert.All(Slots(backup), s => Assert.Equal("", s));
        Assert.Equal("before", Ports.Clipboard.GetText());
        Assert.Null(Panel<NFT_CopyTips>());
    }

    [Fact]
    public void The_confirmation_leads_to_the_backup_panel_and_goes()
    {
        StoreWallet();
        var confirm = NftPanels.Load<NFT_BackupConfirm>(NFT_BackupConfirm.Path);
        confirm.Show();

        Click(confirm.ViewBtn);

        // The confirmation has to be gone by the time the backup panel is up with the stored words
        // in it.
        Assert.Null(Panel<NFT_BackupConfirm>());
        Assert.Equal(Words.Split(' '), Slots(Panel<NFT_Backup>()!));
    }

    /// <summary>
    /// Show starts the wallet:exportKey request, which stays open until the test answers or fails
    /// it. That lets a test look at the panel while it is still waiting.
    /// </summary>
    private NFT_ExportPrivateKey ShowExport()
    {
        var export = NftPanels.Load<NFT_ExportPrivateKey>(NFT_ExportPrivateKey.Path);
        export.Show();
        return export;
    }

    [Fact]
    public void The_key_shows_once_it_arrives_and_copy_before_that_does_nothing()
    {
        Ports.Clipboard.SetText("before");
        var export = ShowExport();
        // Nothing has arrived yet, so this press must leave the clipboard as it was.
        Click(export.CopyBtn);
        Assert.Equal("before", Ports.Clipboard.GetText());

        Server.Answer("wallet:exportKey", Envelope.Ok("\"0x4c0883a69102937d6231471b5dbb6204fe512961708279f1d7b1b3b5a3f8e6b1\"", "ok"));
        Host.Run(2);
        // With the key present the press still only asks. The clipboard changes after the
        // confirmation below.
        Click(export.CopyBtn);
        Assert.Equal("before", Ports.Clipboard.GetText());
        var warning = Panel<NFT_Confirm>()!;
        Assert.Equal(NFT_ExportPrivateKey.CopyWarning, warning.ContextText!.Value);
        Click(warning.ConfirmBtn);

        Assert.Equal("0x4c0883a69102937d6231471b5dbb6204fe512961708279f1d7b1b3b5a3f8e6b1", export.KeyText!.Value);
        Assert.Equal(export.KeyText.Value, Ports.Clipboard.GetText());
        // The key may appear in the box and on the clipboard but not in the log. Part of it is
        // searched for, so a shortened form holding that part is caught too.
        Assert.DoesNotContain(Lines.Lines, l => l.Contains("4c0883a6", StringComparison.Ordinal));
    }

    /// <summary>
    /// The third case is a successful answer without a key. The panel treats it like a refusal,
    /// although the server reported no error.
    /// </summary>
    public static TheoryData<string, string> FailedExports => new()
    {
        { "refused", PlayerTexts.Refusal("SD010", "token expired") },
        { "unreachable", PlayerTexts.NotRead },
        { "no key", PlayerTexts.Refused },
    };

    [Theory]
    [MemberData(nameof(FailedExports))]
    public void A_key_that_does_not_come_leaves_the_box_empty_says_why_and_RETRY_asks_again(string how, string said)
    {
        var export = ShowExport();
        // Found in the panel rather than through its field, so a panel without a status line fails here.
        var status = export.SceneObject.GetComponentInChildren<NftStatus>();
        Assert.NotNull(status);
        // The request is still open here, so the panel must say that it is reading and not show a
        // bare empty box.
        Assert.Equal(NFT_ExportPrivateKey.ReadingKey, status.Shown);
        if (how == "unreachable") Server.Fail("wallet:exportKey");
        else Server.Answer("wallet:exportKey", how == "refused" ? Refusal("token expired") : Envelope.Ok("\"\""));
        Host.Run(2);
        Assert.Equal("", export.KeyText!.Value);
        Assert.Equal(said, status.Shown);
        Assert.True(status.CanRetry);

        Click(status.RetryBtn);
        // The second request proves that RETRY asks the server again, and the status goes back to
        // reading until that answer comes.
        Assert.Equal(2, Server.Count("wallet:exportKey"));
        Assert.Equal(NFT_ExportPrivateKey.ReadingKey, status.Shown);
        Server.Answer("wallet:exportKey", Envelope.Ok("\"0xabc\""));
        Host.Run(2);
        Assert.Equal("0xabc", export.KeyText.Value);
        Assert.Equal("", status.Shown);
        Assert.False(status.CanRetry);
    }

    [Fact]
    public void Closing_the_export_panel_drops_the_request()
    {
        var export = ShowExport();
        Click(export.CloseBtn);
        Host.Step();

        Assert.Null(Panel<NFT_ExportPrivateKey>());
        // Closing must abort the open request, so a late answer has no destroyed panel to write
        // to. Single also fails if the panel had sent more than one.
        Assert.True(Server.Operations.Single().IsAborted);
    }
}
