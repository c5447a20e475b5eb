using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The in-game strip of achievement badges. What stands here records which badge was asked
/// for; the badges themselves and the remote switch come with the achievements.
/// </summary>
public class AchievementSideBar : Behaviour
{
    public readonly List<int> unlocked = new();

    public void UnlockAchievemnt(int index)
    {
        unlocked.Add(index);
        Log.Info("achievement shown: " + index);
    }
}
