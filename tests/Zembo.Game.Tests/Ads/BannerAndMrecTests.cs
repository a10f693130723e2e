/*
 * Runs each rule for the banner and for the medium rectangle, with the format passed as a string.
 * The small helpers below turn that string into the matching ad unit, event set and singleton
 * call, so the test bodies stay the same. The in-memory network does not finish a load by itself:
 * a test raises Loaded or LoadFailed by hand and then reads the recorded calls.
 */
using Zembo.Game.Ads;
using Zembo.Game.Ads.Sdk;

namespace Zembo.Game.Tests.Ads;

/// <summary>The banner and the medium rectangle follow the same rules; each case runs for both.</summary>
public sealed class BannerAndMrecTests : AdsTest
{
    public static TheoryData<string> Formats => new() { "banner", "mrec" };

    private static bool IsBanner(string format) => format == "banner";

    private static string Unit(string format) => IsBanner(format) ? BannerUnit : MRecUnit;

    /// <summary>
    /// Must match the form in which the in-memory network lists its visible views, such as
    /// "banner:banner-unit".
    /// </summary>
    private static string View(string format) => (IsBanner(format) ? "banner:" : "mrec:") + Unit(format);

    private static AdFormatEvents Events(string format) => IsBanner(format) ? Ads.Banner : Ads.MRec;

    private static void Init(string format)
    {
        if (IsBanner(format)) BannerAD.Instance.Init();
        else MrecAD.Instance.Init();
    }

    private static void Show(string format)
    {
        if (IsBanner(format)) BannerAD.Instance.Show();
        else MrecAD.Instance.Show();
    }

    /// <summary>
    /// The reload method has a different name in each of the two classes.
    /// </summary>
    private static void Reload(string format)
    {
        if (IsBanner(format)) BannerAD.Instance.ReloadAd();
        else MrecAD.Instance.Reload();
    }

    private static void Destroy(string format)
    {
        if (IsBanner(format)) BannerAD.Instance.Destroy();
        else MrecAD.Instance.Destroy();
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Init_registers_four_handlers_and_requests_nothing(string format)
    {
        Init(format);

        Assert.Equal(["loaded", "load failed", "clicked", "revenue paid"], Events(format).SubscriptionOrder);
        // Every recorded call must be a subscription, so a create or load request made during Init
        // would fail here.
        Assert.All(Ads.Calls, c => Assert.StartsWith("Subscribe ", c));
        Assert.Empty(Analytics.Events);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Show_creates_the_ad_at_the_bottom_centre_and_it_appears_when_loaded(string format)
    {
        Init(format);
        // Drops the subscription calls, so that the exact list below starts with the create call.
        Ads.ClearCalls();

        Show(format);
        Assert.Empty(Ads.VisibleAdViews);

        Events(format).Loaded.Invoke(Unit(format), Info(Unit(format)));

        var create = IsBanner(format) ? "CreateBanner" : "CreateMRec";
        var show = IsBanner(format) ? "ShowBanner" : "ShowMRec";
        // The banner makes one call more than the rectangle, setting its background colour between
        // create and show.
        string[] expected = IsBanner(format)
            ? [$"{create} {BannerUnit} BottomCenter", $"SetBannerBackgroundColor {BannerUnit} {Zembo.Engine.Core.Color.Black}", $"{show} {BannerUnit}"]
            : [$"{create} {MRecUnit} BottomCenter", $"{show} {MRecUnit}"];
        Assert.Equal(expected, Ads.Calls);
        Assert.Equal([View(format)], Ads.VisibleAdViews);
        // The rectangle is reported with the Banner type as well, so one expected event serves
        // both formats.
        Assert.Equal([Ad(GAAdType.Banner, GAAdAction.Show, 1)], AdEvents);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Destroyed_before_its_load_finishes_it_is_destroyed_again_and_never_visible(string format)
    {
        Init(format);
        Show(format);
        // The load is still under way here. When its result arrives late, the handler must destroy
        // the ad again instead of showing it.
        Destroy(format);
        Ads.ClearCalls();

        Events(format).Loaded.Invoke(Unit(format), Info(Unit(format)));

        var destroy = IsBanner(format) ? "DestroyBanner" : "DestroyMRec";
        Assert.Equal(1, Ads.CountCalls(destroy));
        Assert.Equal(0, Ads.CountCalls(IsBanner(format) ? "ShowBanner" : "ShowMRec"));
        Assert.Empty(Ads.VisibleAdViews);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Reload_is_the_same_as_Show(string format)
    {
        Init(format);
        Ads.ClearCalls();
        Show(format);
        // Copied because the record is cleared before Reload runs.
        var afterShow = Ads.Calls.ToList();
        Ads.ClearCalls();

        Reload(format);

        Assert.Equal(afterShow, Ads.Calls);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void A_failed_load_is_neither_destroyed_nor_requested_again(string format)
    {
        Init(format);
        Show(format);
        // Emptied after Show, so any destroy or new request made in answer to the failure would be
        // seen below.
        Ads.ClearCalls();

        Events(format).LoadFailed.Invoke(Unit(format), new AdErrorInfo(AdErrorCodes.NoFill, "No fill"));

        Assert.Empty(Ads.Calls);
    }
}
