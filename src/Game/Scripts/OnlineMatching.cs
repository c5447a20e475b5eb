using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The battle matcher. What stands here is what a play scene tells it: the live score, the
/// player's own end and leaving the room; the rooms themselves come with the battle.
/// </summary>
public sealed class OnlineMatching
{
    private static OnlineMatching? _instance;
    public static OnlineMatching Instance => _instance ??= new OnlineMatching();

    /// <summary>The last score the play scene reported.</summary>
    public int lastReportedScore;

    public void UpdatePlayerScore(int score) => lastReportedScore = score;

    public void MarkDie() => Log.Info("battle: own game over at " + lastReportedScore);

    public void DoLeaveRoom() => Log.Info("battle: leaving the room");

    /// <summary>The main menu's reset of the matcher: no room is joined from the menu.</summary>
    public void ResetOnlineMatchingMainMenu() => Log.Info("battle: matcher reset at the main menu");
}
