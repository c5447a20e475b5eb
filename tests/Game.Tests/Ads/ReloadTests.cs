using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services.Ads;

namespace DinoHatchery.Game.Tests.Ads;

public class ReloadTests
{
    /// <summary>The primary network alone, finding no ad for any load, up a second after the fetch.</summary>
    private static AdsGame EmptyPrimary()
    {
        AdStandIns.PrimaryControl = StandInControl.NoFill;
        var g = new AdsGame(("USE_OTHER_ADS", "true"), ("UNITY_PARRALEL_ADMOB", "false"));
        g.StartAndBringUp();
        return g;
    }

    [Fact]
    public void Shots_reload_a_missing_video_at_most_once_per_half_minute_and_never_in_the_first()
    {
        using var g = EmptyPrimary();
        var network = g.Ads.PrimaryStandIn!;
        // The first half minute after start-up: shots and readiness tests load nothing.
        while (Time.realtimeSinceStartup < 29.5f)
        {
            g.Ads.CheckAllAdForReload();
            Assert.False(AdsWraper.isRewardAdReady());
            g.Step();
        }
        Assert.Empty(network.LoadRequests);
        Assert.Equal(AdsWraper.MaxRetryRewardBudget, g.Ads.maxRetryReward);

        // The first shot after it reloads both units; the failed loads are tried again at once, twice each.
        g.Seconds(1f);
        g.Ads.CheckAllAdForReload();
        Assert.Equal(AdsWraper.MaxRetryRewardBudget - 1, g.Ads.maxRetryReward);
        Assert.Equal(1, g.Log.Count("try reload all ad when user shooting"));
        g.Seconds(5f);
        Assert.Equal(3, network.LoadRequests.Count(u => u == AdSettings.RewardedHighPriceUnit));
        Assert.Equal(3, network.LoadRequests.Count(u => u == AdSettings.RewardedAllPriceUnit));
        Assert.Equal(-1, g.Ads.adRetryLoadReward); // the third failure finds none left
        Assert.Equal(-1, g.Ads.adRetryLoadRewardAllPrice);

        // Shots in the next half minute reload nothing, and ask neither the device nor the probe.
        int loads = network.LoadRequests.Count;
        int probes = g.Ads.ProbesStarted;
        using (var quiet = Log.Capture())
        {
            for (int i = 0; i < 60 * 20; i++)
            {
                g.Ads.CheckAllAdForReload();
                g.Step();
            }
            Assert.DoesNotContain(quiet.Messages(), m => m.Contains("Connected to") || m.Contains("Internet work") || m.Contains("reward ad"));
        }
        Assert.Equal(loads, network.LoadRequests.Count);
        Assert.Equal(probes, g.Ads.ProbesStarted);

        // Half a minute after the last reload the next shot reloads again, once per unit: the immediate reloads are spent.
        g.Seconds(6f);
        g.Ads.CheckAllAdForReload();
        g.Seconds(3f);
        Assert.Equal(loads + 2, network.LoadRequests.Count);
        Assert.Equal(AdsWraper.MaxRetryRewardBudget - 2, g.Ads.maxRetryReward);
    }

    [Fact]
    public void The_gated_budget_runs_out_and_a_show_fills_it_again()
    {
        using var g = EmptyPrimary();
        g.Seconds(30f);
        for (int i = 0; i < 6; i++)
        {
            g.Ads.lastimeCheckRetry = 0; // as if the last shot's reload was long ago
            g.Ads.TryLoadRewardAdAgain(3);
        }
        Assert.Equal(0, g.Ads.maxRetryReward);
        Assert.Equal(1, g.Log.Count("Try load reward ad reach max retry"));
        Assert.Equal(5, g.Log.Count("Try load reward ad real call"));

        g.Ads.PrimaryStandIn!.Control = StandInControl.Fill;
        AdsWraper.PreloadRewardAds(3);
        g.Seconds(1.5f);
        Assert.True(AdsWraper.isRewardAdReady());
        Assert.True(AdsWraper.ShowRewardAds(1, () => { }));
        Assert.Equal(AdsWraper.MaxRetryRewardBudget, g.Ads.maxRetryReward);
    }

    [Fact]
    public void A_ready_video_is_not_reloaded()
    {
        AdStandIns.PrimaryControl = StandInControl.Fill;
        using var g = new AdsGame(("USE_OTHER_ADS", "true"), ("UNITY_PARRALEL_ADMOB", "false"));
        g.StartAndBringUp();
        g.Seconds(30f);
        g.Ads.CheckAllAdForReload();
        g.Seconds(2f);
        Assert.True(g.Ads.HasPrimaryVideo);
        int loads = g.Ads.PrimaryStandIn!.LoadRequests.Count;
        g.Seconds(31f);
        g.Ads.CheckAllAdForReload();
        Assert.Equal(loads, g.Ads.PrimaryStandIn.LoadRequests.Count);
        Assert.Equal(AdsWraper.MaxRetryRewardBudget - 1, g.Ads.maxRetryReward);
        Assert.Equal(2, g.Log.Count("try reload all ad when user shooting"));
    }
}
