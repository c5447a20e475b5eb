using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The panel of every achievement unlocked so far: seven badges in badge order, each first
/// shown locked. When it starts (the first time it opens) and "SHOW_ACHIEVEMENT" is on, every
/// marked badge shows up unlocked; there is no later refresh.
/// </summary>
public class AchievementPanelUI : Behaviour
{
    public AchievementItem[] listAchievement = [];
    public bool tobeEnable = true;

    protected override void Start()
    {
        tobeEnable = AchievementSideBar.ReadSwitch();
        if (!tobeEnable) return;
        for (int i = 0; i < AchievementBadges.Count; i++)
            if (AchievementBadges.IsMarked(AchievementBadges.Order[i])) AchievementSideBar.ShowBadge(listAchievement, i, "achievement panel");
    }

    public void UnlockAchievemnt(int index)
    {
        if (!tobeEnable) return;
        AchievementSideBar.ShowBadge(listAchievement, index, "achievement panel");
    }
}
