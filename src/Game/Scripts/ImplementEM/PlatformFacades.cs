using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>The platform's game services (leaderboards and achievements of the store): not on the desktop, every call does nothing.</summary>
public sealed class GameServiceWraper : Singleton<GameServiceWraper>
{
    public void Init() { }
    public void InitGameService() { }
    public bool CheckAchievementUnlock(string name) { _ = name; return false; }
    public void ShowLeaderboardUIByName(string name) { _ = name; }
    public void ShowAchievementUI() { }
    public void UnlockAchievement(string name) { _ = name; }
    public void SubmitScore(string leaderboardName, long score) { _ = leaderboardName; _ = score; }
    public void SignOut() { }
    public void ShowLeaderboardUI() { }
}

/// <summary>Local notifications: none on the desktop.</summary>
public sealed class NotifyWraper : Singleton<NotifyWraper>
{
    public bool InitCheck() => false;
    public void OneTimeNotify(string title, string subtitle, string message, int delayHours, int delayMinutes, int delaySeconds)
    {
        _ = (title, subtitle, message, delayHours, delayMinutes, delaySeconds);
    }
    public void CancelPendingLocalNotification() { }
}

/// <summary>Small platform helpers.</summary>
public static class Utilities
{
    /// <summary>The platform's rating request: nothing here (the end panel asks for a review itself).</summary>
    public static void RequestRating() { }
}

/// <summary>The primary network's mediation test suite, a developer's tool: nothing to show here.</summary>
public sealed class TestMediation : Behaviour
{
    protected override void Awake() { }
    protected override void Update() { }
    public void ShowMediationTestSuite() { }
    public void HandleMediationTestSuiteDismissed() => Log.Info("HandleMediationTestSuiteDismissed event received");
}
