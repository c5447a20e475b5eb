using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play field's one-time achievements: the mark in the player record is checked first, the
/// side bar's strip shows the badge when the scene has one, and the mark is set.
/// </summary>
public static class Achievements
{
    /// <summary>Unlocks the achievement of <paramref name="mark"/> once per player. Returns true when it was unlocked now.</summary>
    public static bool Unlock(string mark, int stripIndex)
    {
        try
        {
            var user = UserData.Instance;
            if (!string.IsNullOrEmpty(user.GetCustomData(mark))) return false;
            var strip = EggMatrix.Instance.sideBar?.achievementSideBar;
            if (strip != null) strip.UnlockAchievemnt(stripIndex);
            user.SetCustomData(mark, "true");
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "unlocking the achievement " + mark);
            return false;
        }
    }
}
