using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Panels;

/// <summary>A calendar clock the test moves on by hand.</summary>
public sealed class ManualWallClock(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// A headless game with the online services off, a fresh profile and player record, the
/// calendar on a manual clock and the cloud writes of the profile caught.
/// </summary>
public class PanelFixture : IDisposable
{
    public PanelFixture()
    {
        GAMEPLAY.ResetProcessState();
        UserInfo.ResetForTests();
        UserData.ResetForTests();
        FirebaseHelper.ResetForTests();
        GameBoot.Offline = true;
        AdsWraper.isNewUserComing = false;
        Clock = new ManualWallClock(new DateTimeOffset(2025, 3, 10, 9, 0, 0, TimeSpan.Zero));
        WallClock.Provider = Clock;
        UserInfo.PushUserDocument = d => UserPushes.Add(d);
        UserInfo.PushLifetimeEntry = d => LifetimePushes.Add(d);
        Game = new GameTestHost();
        Log = DinoHatchery.Engine.Log.Capture();
    }

    public GameTestHost Game { get; }
    public LogCapture Log { get; }
    public ManualWallClock Clock { get; }
    public List<Dictionary<string, object>> UserPushes { get; } = new();
    public List<Dictionary<string, object>> LifetimePushes { get; } = new();

    public void Step(int frames = 1) => Game.Step(frames);
    public void Seconds(float s) => Game.Step((int)MathF.Ceiling(s * 60f) + 1);

    public virtual void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
    }
}

/// <summary>A play scene of a mode, started (its start steps run) and waiting for the first shot.</summary>
public class PlayFixture : PanelFixture
{
    public const string SceneName = "PanelsPlayScene";

    public PlayFixture(int mode, bool loadFromSlot = false, Action? beforeLoad = null)
    {
        GAMEPLAY.gameMode = mode;
        GAMEPLAY.isLoadFromSavedGame = loadFromSlot;
        beforeLoad?.Invoke();
        if (!SceneManager.IsRegistered(SceneName)) SceneManager.Register(SceneName, () => PlayScenes.Build(GAMEPLAY.gameMode));
        Game.Load(SceneName);
        Time.timeScale = 0f; // start steps without a field step
        Step();
        Time.timeScale = 1f;
    }

    public EggMatrix Field => EggMatrix.Instance;
    public ScorePanel Score => Field.sideBar!.scorePanel!;
    public RescuePanel Rescue => RescuePanel.Instance;
    public EndPanel End => EndPanel.Instance;

    /// <summary>The eggs reached the limit line and the danger countdown ran out.</summary>
    public void Danger()
    {
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        Field.CrusdMedown(false);
    }

    public void Click(string path, GameObject root)
    {
        var button = root.transform.Find(path)?.GetComponent<Button>();
        Assert.NotNull(button);
        button!.Click();
    }
}
