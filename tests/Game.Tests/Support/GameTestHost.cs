using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests;

/// <summary>
/// A headless game: a fresh host and data folder, scenes registered, the job queue made,
/// a fixed 1/60 s frame and a seeded random source.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    /// <param name="prepareData">Writes files into the data folder before the host reads it (damaged settings, say).</param>
    /// <param name="reachability">What the device reaches (a local network unless the test says otherwise).</param>
    public GameTestHost(int seed = 7, bool boot = true, Action<string>? prepareData = null,
        NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "dh-game-" + Guid.NewGuid().ToString("N"));
        if (prepareData is not null)
        {
            Directory.CreateDirectory(DataDirectory);
            prepareData(DataDirectory);
        }
        Input = new ScriptedInput();
        Audio = new NullAudio();
        // A known reachability, so no test depends on the network of the machine it runs on.
        Reachability = new FixedReachability(reachability);
        Host = new EngineHost(new EngineOptions { DataDirectory = DataDirectory, Input = Input, Audio = Audio, Seed = seed, Reachability = Reachability });
        // The primary ad network's callbacks come on worker threads; the test waits for each hand-over.
        AdStandIns.JoinWorkerHandOvers = true;
        if (boot) GameBoot.Initialize();
    }

    public EngineHost Host { get; }
    public ScriptedInput Input { get; }
    public NullAudio Audio { get; }
    public string DataDirectory { get; }
    public FixedReachability Reachability { get; }

    /// <summary>Sets what the device reaches; the engine reads it at its next question.</summary>
    public void SetReachability(NetworkReachability value)
    {
        Reachability.Value = value;
        Host.Reachability = Reachability;
    }

    /// <summary>
    /// Lets the connectivity probe answer now (the probe address, or the game's own cloud) and
    /// gives that answer, so the game knows whether it is online; it waits for the probe's task.
    /// </summary>
    public bool LetTheProbeAnswer()
    {
        var ads = AdsWraper.Instance;
        ads.internetConnectivity();
        Assert.True(ads.ProbeInFlight?.Wait(TimeSpan.FromSeconds(20)) ?? true, "the probe ends within its time limit");
        return ads.internetConnectivity();
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);
    public void Load(string scene) => Host.LoadSceneNow(scene);

    public void Dispose()
    {
        Host.Dispose();
        ResetProcessState();
        try { Directory.Delete(DataDirectory, true); } catch { }
    }

    /// <summary>
    /// Puts every process-wide piece of the game back as a fresh process has it (game state,
    /// records, online facade, test hooks, clocks), so no test sees what an earlier one left.
    /// The saved-game store stays: record tests save under one host and resume under the next.
    /// </summary>
    public static void ResetProcessState()
    {
        WallClock.Provider = TimeProvider.System;
        UserInfo.PushUserDocument = null;
        UserInfo.PushLifetimeEntry = null;
        UserInfo.ResetForTests();
        UserData.PushUserDocument = null;
        UserData.ResetForTests();
        DinoHatchery.Services.WebServiceSettings.Reset();
        FirebaseHelper.ResetForTests();
        FirebaseHelper.ServiceCheck = null;
        LeaderboardFirebase.ResetForTests();
        ScorePanel.SearchRandom = new SeededRandom(1);
        SignInMerge.ResetForTests();
        GAMEPLAY.ResetProcessState();
        AdStandIns.ResetForTests();
        AdSettings.ProbeUrl = "";
        AdSettings.ProbeTimeout = TimeSpan.FromSeconds(5);
        Data.ResetForTests();
        UIPanel.ResetForTests();
        KvUserInfo.ResetInstance();
        AdsWraper.isNewUserComing = false;
        EndPanel.ReviewManagerFactory = null;
        GameBoot.Offline = false;
        Time.timeScale = 1f;
    }
}
