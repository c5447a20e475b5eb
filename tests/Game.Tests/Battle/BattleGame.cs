using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Battle;

/// <summary>
/// A headless game on the main menu with the online services up (the embedded cloud store)
/// and, unless asked otherwise, a signed-in player: the battle's entry, waiting room, bots and
/// battle scene as a player reaches them by clicks.
/// </summary>
public sealed class BattleGame : IDisposable
{
    public const string Menu = "HDOriginStartGame";

    /// <param name="clock">The store's clock (its stamps and present); the rooms' tests share it with the wall clock.</param>
    public BattleGame(bool signedIn = true, bool online = true, int seed = 7, (string key, string value)[]? remote = null, TimeProvider? clock = null)
    {
        GAMEPLAY.ResetProcessState();
        FirebaseHelper.ResetForTests();
        FirebaseHelper.ServiceCheck = null;
        GameBoot.Offline = !online;
        Game = new GameTestHost(seed);
        if (online) FirebaseHelper.ServiceCheck = new SqliteCloudServiceCheck(Game.DataDirectory, false, clock, FastStore);
        Log = DinoHatchery.Engine.Log.Capture();
        // The first-time consent question would stand over the menu; this player has answered it.
        OperatorSets([("SHOW_CONSENT_DIALOG", "false"), .. remote ?? []]);
        Game.Load(Menu);
        if (signedIn && online)
        {
            UntilFetched();
            SignUp("Rosa");
        }
    }

    public static readonly CloudStoreOptions FastStore = new() { PasswordIterations = 1000 };
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Signs a new player up and gives it a display name, stepping until the sign-in service has answered.</summary>
    public void SignUp(string name)
    {
        var helper = FirebaseHelper.Instance;
        bool? ok = null;
        helper.DoSignUpByEmail(name.ToLowerInvariant() + "@example.com", "secret-1", () => ok = true, _ => ok = false);
        StepUntilAnswered(() => ok is not null);
        Assert.True(ok);
        // The sign-in's profile merge gives a nameless account its fallback name; the name comes after it.
        StepUntilAnswered(() => helper.user is { } seen && seen.Uid == helper.getCurrentUser()?.Uid && !SignInMerge.IsBusy);
        bool? named = null;
        helper.UpdateUserProfileDisplayName(name, done => named = done);
        StepUntilAnswered(() => named is not null);
        Assert.True(named);
        Assert.True(helper.CheckUserLoginStatus());
    }

    /// <summary>Steps frames until a worker's answer has reached the main thread, however slowly the machine runs (bounded generously).</summary>
    private void StepUntilAnswered(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the online services did not answer");
            Game.Step();
            Thread.Sleep(1);
        }
    }

    public GameTestHost Game { get; }
    public LogCapture Log { get; }
    public OnlineMatching Matcher => OnlineMatching.Instance;
    public WaitingPlayersPanel Waiting => EngineObject.FindObjectOfType<WaitingPlayersPanel>(true)!;
    public PopupYesNo Dialog => Waiting.yn!;
    public void Step(int frames = 1) => Game.Step(frames);
    public int Played(string clip) => Game.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == clip);

    /// <summary>Sets remote values in the store as an operator would, before the game fetches.</summary>
    public void OperatorSets(params (string key, string value)[] values)
    {
        var file = Path.Combine(Game.DataDirectory, CloudDatabase.FileName);
        Assert.True(CloudDatabase.TryOpen(file, out var db, out var error), error);
        using (db)
            foreach (var (k, v) in values) Assert.True(new RemoteConfigConsole(db!).Set(k, v, out var e), e);
    }

    /// <summary>Runs frames until the online start-up has fetched the remote configuration.</summary>
    public void UntilFetched()
    {
        _ = FirebaseHelper.Instance;
        StepUntilAnswered(() => FirebaseHelper.Instance.firebaseFetched);
        Assert.True(FirebaseHelper.Instance.firebaseFetched);
    }

    public void Tap(GameObject element)
    {
        var at = UILayout.BoxOf(element)!.Value.Center;
        Game.Input.Press(at); Step();
        Game.Input.Release(at); Step();
    }

    public void Tap(string name) => Tap(GameObject.Find(name) ?? throw new InvalidOperationException("no " + name));

    /// <summary>Taps a button of the Yes/No dialog ("BtnYes", "BtnNo" or the close button).</summary>
    public void TapDialog(string button) => Tap(Dialog.transform.FindDeep(button)!.gameObject);

    /// <summary>The four seats' names as the waiting room shows them.</summary>
    public string[] SeatNames() => Waiting.allPlayers.Select(p => p.lbName!.text).ToArray();

    /// <summary>Steps until the condition holds (at most <paramref name="frames"/> frames); the frames it took.</summary>
    public int Until(Func<bool> condition, int frames = 2000)
    {
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return i;
            Step();
        }
        Assert.Fail("the condition did not hold within " + frames + " frames");
        return frames;
    }

    public void Dispose()
    {
        Log.Dispose();
        Game.Dispose();
    }
}

internal static class TransformSearch
{
    /// <summary>The first object named <paramref name="name"/> under this one, at any depth.</summary>
    public static Transform? FindDeep(this Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.gameObject.name == name) return child;
            if (child.FindDeep(name) is { } found) return found;
        }
        return null;
    }
}
