/*
 * Checks the interstitial placement against a recording ad network: what Init subscribes and
 * requests, what Show and Destroy leave untouched, and how load results are reported. SDK outcomes
 * are simulated by invoking the events on Ads.Interstitial directly. After the first test, the
 * tests call ClearRecords once Init has run, so that the first load and its Request event stay out
 * of their assertions.
 */
using Zembo.Game.Ads;
using Zembo.Game.Ads.Sdk;

namespace Zembo.Game.Tests.Ads;

public sealed class InterstitialADTests : AdsTest
{
    [Fact]
    public void Init_registers_the_handlers_in_order_and_then_loads_one_ad()
    {
        InterstitialAD.Instance.Init();

        Assert.Equal(["loaded", "load failed", "displayed", "display failed", "hidden", "revenue paid"], Ads.Interstitial.SubscriptionOrder);
        // Subscriptions are recorded in the same call list, so a load in last place proves that
        // the handlers were attached before a result could arrive.
        Assert.Equal($"LoadInterstitial {InterstitialUnit}", Ads.Calls[^1]);
        Assert.Equal([Ad(GAAdType.Interstitial, GAAdAction.Request, 1)], AdEvents);
    }

    [Fact]
    public void Show_with_a_callback_answers_true_at_once_and_touches_nothing_else()
    {
        InterstitialAD.Instance.Init();
        ClearRecords();
        var outcomes = new List<bool>();

        InterstitialAD.Instance.Show(outcomes.Add);

        // No frame is stepped in between, so the answer must have come from inside Show.
        Assert.Equal([true], outcomes);
        Assert.Empty(Ads.Calls);
        Assert.Empty(Analytics.Events);
    }

    [Fact]
    public void Show_without_a_callback_has_no_effect()
    {
        InterstitialAD.Instance.Init();
        ClearRecords();

        InterstitialAD.Instance.Show(null);
        InterstitialAD.Instance.Destroy();

        Assert.Empty(Ads.Calls);
        Assert.Empty(Analytics.Events);
        Assert.Empty(LogInfo);
    }

    [Fact]
    public void Each_successful_load_sends_loaded_then_clicked()
    {
        InterstitialAD.Instance.Init();
        ClearRecords();

        Ads.Interstitial.Loaded.Invoke(InterstitialUnit, Info(InterstitialUnit));
        Ads.Interstitial.Loaded.Invoke(InterstitialUnit, Info(InterstitialUnit));

        Assert.Equal(
            [Ad(GAAdType.Interstitial, GAAdAction.Loaded, 1), Ad(GAAdType.Interstitial, GAAdAction.Clicked, 1),
             Ad(GAAdType.Interstitial, GAAdAction.Loaded, 1), Ad(GAAdType.Interstitial, GAAdAction.Clicked, 1)],
            AdEvents);
    }

    [Fact]
    public void A_failed_load_is_not_retried_until_ReloadAd()
    {
        InterstitialAD.Instance.Init();
        ClearRecords();

        Ads.Interstitial.LoadFailed.Invoke(InterstitialUnit, new AdErrorInfo(AdErrorCodes.NoFill, "No fill"));
        Assert.Equal(0, Ads.CountCalls("LoadInterstitial"));

        InterstitialAD.Instance.ReloadAd();
        // The whole list is compared, so a reload that also subscribed the handlers again would
        // fail here.
        Assert.Equal([$"LoadInterstitial {InterstitialUnit}"], Ads.Calls);
    }
}
