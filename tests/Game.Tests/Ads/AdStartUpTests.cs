using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Online;
using DinoHatchery.Services;
using DinoHatchery.Services.Ads;

namespace DinoHatchery.Game.Tests.Ads;

public class AdStartUpTests
{
    /// <summary>
    /// USE_OTHER_ADS set to true starts the primary network, and the second switch then decides
    /// whether the backup joins it. Set to false, the backup starts whatever the second switch
    /// says.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Switches => new()
    {
        // USE_OTHER_ADS, UNITY_PARRALEL_ADMOB -> primary started, backup started
        { "true", "true", true, true },
        { "true", "false", true, false },
        { "false", "true", false, true },
        { "false", "false", false, true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void The_switches_decide_which_networks_come_up_a_second_after_the_fetch(string useOther, string parallel, bool primary, bool backup)
    {
        using var g = new AdsGame(("USE_OTHER_ADS", useOther), ("UNITY_PARRALEL_ADMOB", parallel));
        g.Online.StartAndFetch();
        // One frame short of the 60 that make a second; the single step below completes it, which
        // pins the delay to the exact frame.
        g.Step(59);
        Assert.False(g.Manager.isInited);
        Assert.Null(g.Ads.primaryNetwork);
        Assert.Null(g.Ads.backupNetwork);
        g.Step();
        Assert.True(g.Manager.isInited);
        Assert.Equal(1, g.Log.Count("call init ads event"));
        Assert.Equal(primary, g.Ads.primaryNetwork is not null);
        Assert.Equal(backup, g.Ads.backupNetwork is not null);
        // This line is logged when the backup is the main choice. With both switches true the
        // backup starts too, but without the line.
        Assert.Equal(!primary, g.Log.Contains("backup ads asked to start"));

        // The networks were merely asked to start so far; their answers need this further second.
        g.Seconds(1f);
        Assert.Equal(primary, g.Manager.otherAdsInit);
        Assert.Equal(backup, g.Ads.backupInitedSuccess);
        // Starting the backup fills the table with one entry for each placement; without the
        // backup it stays empty.
        Assert.Equal(backup ? AdSettings.AllPlacements.Length : 0, g.Ads.dicAdReady.Count);
        Assert.All(g.Ads.dicAdReady.Values, Assert.False); // nothing is loaded at start-up
        Assert.Empty(g.Ads.PrimaryStandIn?.LoadRequests ?? []);
        Assert.Empty(g.Ads.BackupStandIn?.LoadRequests ?? []);
    }

    [Fact]
    public void The_primary_networks_completion_changes_nothing_before_the_job_queue_runs_it()
    {
        using var g = new AdsGame();
        g.StartAndBringUp();
        var network = g.Ads.PrimaryStandIn!;
        // HandedOver counts completions the network has passed on. At this point the answer is
        // queued but not run, so the manager must still look untouched until the next frame.
        Assert.True(g.StepUntil(() => network.HandedOver > 0));
        Assert.False(g.Manager.otherAdsInit);
        Assert.False(g.Log.Contains("Adapter: "));
        g.Step();
        Assert.True(g.Manager.otherAdsInit);
        Assert.True(g.Log.Contains("Adapter: " + StandInPrimaryNetwork.ReadyAdapter + " is initialized."));
        // One adapter ready and one idle still counts as success; the failure message is reserved
        // for the case where none is up.
        Assert.True(g.Log.Contains("Adapter: " + StandInPrimaryNetwork.IdleAdapter + " not ready."));
        Assert.False(g.Log.Contains("adapter inited failed"));
    }

    [Fact]
    public void A_primary_network_without_any_adapter_up_says_so_and_the_game_goes_on()
    {
        // Must be set before the networks start. With the control off, both adapters report not
        // ready, which gives two such lines but a single error.
        AdStandIns.PrimaryControl = StandInControl.Off;
        using var g = new AdsGame();
        g.StartAndBringUp();
        g.Seconds(1f);
        Assert.False(g.Manager.otherAdsInit);
        Assert.Equal(1, g.Log.Count("adapter inited failed", LogLevel.Error));
        Assert.Equal(2, g.Log.Count(" not ready."));
    }

    [Fact]
    public void The_end_panels_call_does_nothing_once_the_networks_came_up_with_the_primary_one()
    {
        using var g = new AdsGame();
        g.StartAndBringUp();
        g.Seconds(1f);
        var primary = g.Ads.primaryNetwork;
        // The baseline is taken after start-up, so the comparison below sees just what the two
        // extra calls add.
        int starts = g.Ads.BackupStandIn!.StartRequests;
        g.Manager.InitInterstitialAdIOS();
        g.Manager.InitInterstitialAdIOS();
        Assert.Equal(1, g.Log.Count("call init ads event"));
        // Comparing the instance also catches a network that was torn down and created again.
        Assert.Same(primary, g.Ads.primaryNetwork);
        Assert.Equal(starts, g.Ads.BackupStandIn.StartRequests);
    }

    [Fact]
    public void A_backup_start_that_fails_twice_is_retried_once_two_seconds_after_the_first_failure()
    {
        AdStandIns.BackupControl = StandInControl.Off;
        using var g = new AdsGame(("USE_OTHER_ADS", "false"));
        var failures = new List<int>();
        // Records the frame of each failure so the gap between them can be measured; the sink is
        // removed when the test ends.
        using var _ = Log.AddSink(e => { if (e.Message.StartsWith("backup ads initialization failed")) failures.Add(Time.frameCount); });
        g.StartAndBringUp();
        var backup = g.Ads.BackupStandIn!;
        // Ten seconds leave room for a third attempt to show itself, if the single retry were to
        // repeat.
        g.Seconds(10f);

        Assert.Equal(2, failures.Count);
        Assert.Equal(2, backup.StartRequests);
        // The retry starts 2 s after the first failure and fails after the network's start time.
        Assert.InRange(failures[1] - failures[0], (int)((AdsWraper.BackupRetryDelay + backup.Options.StartSeconds) * 60) - 1,
            (int)((AdsWraper.BackupRetryDelay + backup.Options.StartSeconds) * 60) + 2);
        // The counter returns to zero after the second failure, so a later start is not held back
        // by the old attempts.
        Assert.Equal(0, g.Ads.numRetry);
        Assert.False(g.Ads.backupInitedSuccess);
        // The table is filled although no start succeeded, so an entry here says nothing about the
        // network being up.
        Assert.Equal(AdSettings.AllPlacements.Length, g.Ads.dicAdReady.Count);

        // Until a start succeeds, loads and shows ask nothing of the network.
        g.Ads.BackupLoadAdById(AdSettings.PlacementRewardedHigh);
        g.Ads.ShowBackupAdbyID(AdSettings.PlacementRewardedHigh);
        g.Step();
        Assert.Empty(backup.LoadRequests);
        Assert.Null(RewardedVideoOverlay.Current);

        // The end panel's call starts it again in backup-only mode; now it comes up and keeps its table.
        backup.Control = StandInControl.Fill;
        // A marker: if the new start rebuilt the table, this entry would be false again
        // afterwards.
        g.Ads.dicAdReady[AdSettings.PlacementRewardedLow] = true;
        g.Manager.InitInterstitialAdIOS();
        g.Seconds(1f);
        // Two failed attempts from start-up plus the one made by this call.
        Assert.Equal(3, backup.StartRequests);
        Assert.True(g.Ads.backupInitedSuccess);
        Assert.Equal(AdSettings.AllPlacements.Length, g.Ads.dicAdReady.Count);
        Assert.True(g.Ads.dicAdReady[AdSettings.PlacementRewardedLow]);
        Assert.Equal(2, g.Log.Count("call init ads event"));

        // Once it is up, a further call does nothing.
        g.Manager.InitInterstitialAdIOS();
        Assert.Equal(3, backup.StartRequests);
    }

    [Fact]
    public void A_second_backup_start_while_one_is_under_way_gets_one_answer_and_one_retry()
    {
        AdStandIns.BackupControl = StandInControl.Off;
        using var g = new AdsGame(("USE_OTHER_ADS", "false"));
        g.StartAndBringUp();
        g.Ads.InitializeAdsBackup(); // while the first start is under way
        g.Seconds(6f);
        var backup = g.Ads.BackupStandIn!;
        // The first start, the one that joined it, and the retry. The first two share one answer,
        // so there are two answers and two failures, and the joined call adds no retry of its own.
        Assert.Equal(3, backup.StartRequests);
        Assert.Equal(2, backup.StartAnswers); // the joined start, then the single retry
        Assert.Equal(2, g.Log.Count("backup ads initialization failed"));
    }

    [Fact]
    public void Callbacks_for_placements_the_table_does_not_hold_are_logged_and_ignored()
    {
        using var g = new AdsGame(("USE_OTHER_ADS", "false"));
        g.StartAndBringUp();
        g.Seconds(1f);
        g.Ads.OnBackupAdsAdLoaded("mystery");
        g.Ads.OnBackupAdsShowStart("mystery");
        // Callbacks may change entries but not add them, so the table keeps to the configured
        // placements; the known placement below shows that the callback does work.
        Assert.False(g.Ads.dicAdReady.ContainsKey("mystery"));
        Assert.Equal(2, g.Log.Count("unknown placement \"mystery\" is ignored"));
        g.Ads.OnBackupAdsAdLoaded(AdSettings.PlacementRewardedMedium);
        Assert.True(g.Ads.dicAdReady[AdSettings.PlacementRewardedMedium]);
    }

    public static TheoryData<string> NoStarts => new() { "offline", "cloud fails", "no network" };

    /// <summary>
    /// The cases differ in where the start-up stops: offline mode, a cloud that fails its service
    /// check, and a working cloud on a device without a network.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoStarts))]
    public void Without_a_network_or_a_cloud_nothing_starts_and_nothing_throws(string how)
    {
        using var g = new AdsGame();
        switch (how)
        {
            case "offline":
                GameBoot.Offline = true;
                g.Game.SetReachability(NetworkReachability.NotReachable);
                break;
            case "cloud fails":
                FirebaseHelper.ServiceCheck = new FixedCheck(DependencyStatus.UnavailableDatabase);
                break;
            case "no network":
                g.Game.SetReachability(NetworkReachability.NotReachable);
                break;
        }
        // The first use of the instance is what sets the cloud's start in motion.
        _ = FirebaseHelper.Instance;
        g.Seconds(5f);
        Assert.False(g.Manager.isInited);
        Assert.Null(g.Ads.primaryNetwork);
        Assert.Null(g.Ads.backupNetwork);
        Assert.False(g.Log.Contains("call init ads event"));
        Assert.DoesNotContain(g.Log.Messages(LogLevel.Error), m => m.Contains("Exception"));
        // Only with a working cloud does start-up get as far as the network check that logs this.
        Assert.Equal(how == "no network", g.Log.Contains("no network: the ad networks are not started now"));

        // The end panel's call: without a network still nothing, isInited stays clear for the next one.
        g.Manager.InitInterstitialAdIOS();
        // The device is reachable in the cloud case, so the call goes through there; in the other
        // two it must leave isInited clear, or the call after the network returns would be
        // ignored.
        Assert.Equal(how == "cloud fails", g.Manager.isInited);
        if (how == "cloud fails")
        {
            // The switches were never read: the backup network comes up alone.
            Assert.Null(g.Ads.primaryNetwork);
            Assert.NotNull(g.Ads.backupNetwork);
            return;
        }
        g.Game.SetReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        g.Manager.InitInterstitialAdIOS();
        Assert.True(g.Manager.isInited);
        Assert.NotNull(g.Ads.backupNetwork);
    }

    [Fact]
    public void New_user_mode_stays_on_for_the_process()
    {
        using var g = new AdsGame();
        Assert.False(AdsWraper.isNewUserComing);
        g.Ads.ActiveNewUserMode();
        g.Game.Load("HDOriginStartGame");
        // The flag is static, so loading a scene does not clear it, and the log count shows that
        // the scene did not activate the mode again.
        Assert.True(AdsWraper.isNewUserComing);
        Assert.Equal(1, g.Log.Count("call activate new user"));
    }

    /// <summary>
    /// Values are trimmed and compared without regard to case, as " No-Fill " shows. An empty value
    /// means fill without a warning; an unknown one also means fill, but each of the two networks
    /// logs a warning, hence the count of 2.
    /// </summary>
    [Theory]
    [InlineData("fill", StandInControl.Fill)]
    [InlineData(" No-Fill ", StandInControl.NoFill)]
    [InlineData("off", StandInControl.Off)]
    [InlineData("fail-show", StandInControl.FailShow)]
    [InlineData("skip", StandInControl.Skip)]
    [InlineData("", StandInControl.Fill)]
    [InlineData("sometimes", StandInControl.Fill)]
    public void The_stand_ins_controls_are_read_from_the_remote_keys_when_the_networks_start(string value, StandInControl expected)
    {
        using var g = new AdsGame((AdStandIns.PrimaryKey, value), (AdStandIns.BackupKey, value));
        g.StartAndBringUp();
        Assert.Equal(expected, g.Ads.PrimaryStandIn!.Control);
        Assert.Equal(expected, g.Ads.BackupStandIn!.Control);
        Assert.Equal(value == "sometimes" ? 2 : 0, g.Log.Count("\"sometimes\" is not one of fill, off, no-fill, fail-show, skip"));
    }

    [Fact]
    public void The_do_nothing_facades_answer_as_the_platform_without_them_would()
    {
        using var g = new AdsGame();
        Assert.False(GameServiceWraper.Instance.CheckAchievementUnlock("first"));
        GameServiceWraper.Instance.SubmitScore("classic", 10);
        Assert.False(NotifyWraper.Instance.InitCheck());
        NotifyWraper.Instance.OneTimeNotify("t", "s", "m", 1, 2, 3);
        Utilities.RequestRating();
        Assert.False(g.Manager.IsVideoAdReady());
        new GameObject("suite").AddComponent<TestMediation>().HandleMediationTestSuiteDismissed();
        Assert.True(g.Log.Contains("HandleMediationTestSuiteDismissed event received"));
        int ran = 0;
        g.Ads.DelayAction(-1f, () => ran++);
        g.Ads.DelayAction(0.5f, null);
        g.Ads.DelayAction(0.5f, () => ran++);
        g.Seconds(1f);
        // Of the actions with a delay of -1 s and 0.5 s just one may run, and the null action must
        // pass without an exception.
        Assert.Equal(1, ran);
    }
}
