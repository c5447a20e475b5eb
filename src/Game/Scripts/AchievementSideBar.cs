using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The in-game strip of achievement badges beside the side bar. It registers itself with the
/// side bar when it starts and reads "SHOW_ACHIEVEMENT" once; with the switch off nothing is
/// shown (the play field still sets the marks). Its seven badges start hidden.
/// </summary>
public class AchievementSideBar : Behaviour
{
    public AchievementItem[] listAchievement = [];
    public bool tobeEnable = true;

    /// <summary>Every badge index the play field asked to show, in order (whether or not the switch let it show).</summary>
    public readonly List<int> unlocked = new();

    protected override void Start()
    {
        var bar = GetComponentInParent<SideBar>();
        if (bar == null)
        {
            try { bar = EggMatrix.Instance.sideBar; }
            catch (Exception ex) { Log.Exception(ex, "finding the side bar of the achievement strip"); }
        }
        if (bar != null) bar.achievementSideBar = this;
        else Log.Warning("achievement strip: no side bar to register with");
        tobeEnable = ReadSwitch();
    }

    /// <summary>"SHOW_ACHIEVEMENT", default true; the panel reads it the same way.</summary>
    internal static bool ReadSwitch()
    {
        try { return FirebaseHelper.InitBoolValueFirebase("SHOW_ACHIEVEMENT", true); }
        catch (Exception ex)
        {
            Log.Exception(ex, "reading SHOW_ACHIEVEMENT");
            return true;
        }
    }

    public void UnlockAchievemnt(int index)
    {
        unlocked.Add(index);
        if (!tobeEnable) return;
        ShowBadge(listAchievement, index, "achievement strip");
    }

    /// <summary>ShowUp of badge <paramref name="index"/>; an index without a badge is logged and ignored.</summary>
    internal static void ShowBadge(AchievementItem[] badges, int index, string where)
    {
        if (index < 0 || index >= badges.Length || badges[index] == null)
        {
            Log.Warning($"{where}: no badge {index}; nothing is shown");
            return;
        }
        badges[index].ShowUp();
    }
}
