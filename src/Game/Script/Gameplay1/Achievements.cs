using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play field's one-time achievements: the mark in the player record is checked first, the
/// side bar's strip shows the badge when the scene has one, and the mark is set.
/// </summary>
public static class Achievements
{
    /// <summary>Unlocks <paramref name="type"/> once per player. Returns true when it was unlocked now.</summary>
    public static bool Unlock(AchievementType type)
    {
        try
        {
            if (AchievementBadges.IsMarked(type)) return false;
            var strip = EggMatrix.Instance.sideBar?.achievementSideBar;
            if (strip != null) strip.UnlockAchievemnt(AchievementBadges.IndexOf(type));
            UserData.Instance.SetCustomData(AchievementBadges.Key(type), "true");
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "unlocking the achievement " + type);
            return false;
        }
    }
}
