/*
 * Follows one achievement through the whole game: shots on the field raise the streak, the fifth
 * pops up the serial5 badge, and the menu's panel later shows it. The mark in UserData is what
 * links the two scenes.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Shot;

namespace DinoHatchery.Game.Tests.Rewards;

/// <summary>A new player's first streak of five breaking shots, from the field to the menu's panel.</summary>
public class FirstStreakTests
{
    [Fact]
    public void Five_breaking_shots_pop_the_badge_up_once_and_the_menus_panel_then_shows_it_unlocked()
    {
        using var s = new ShotGame();
        s.Grid(4,
            "1 1 1 1 1",
            ". . . . .",
            ". . . . .",
            ". . . . .");
        var strip = s.Field.sideBar!.achievementSideBar!;
        var badge = strip.listAchievement[AchievementBadges.Serial5];
        for (int i = 0; i < 5; i++)
        {
            // Also runs before the fifth shot, so four breaks must not be enough.
            Assert.False(badge.gameObject.activeSelf);
            // Laid out anew each round, because the landing shot breaks this pair.
            s.G.Put(2, 4, 0);
            s.G.Put(2, 5, 0);
            s.Land(2, 6, 0);
        }
        Assert.True(badge.gameObject.activeSelf);
        Assert.Equal(1, s.G.Game.Audio.Events.Count(e => e.Clip == "Award1"));
        Assert.Equal("true", UserData.Instance.GetCustomData("serial5"));

        s.G.Step((int)(RewardPanels.StripShowUpLength * 60) + 2);
        Assert.False(badge.gameObject.activeSelf);

        s.G.Game.Load("HDOriginStartGame");
        s.G.Step(2);
        var menu = EngineObject.FindObjectOfType<MainMenu>()!;
        menu.AchievementsClick();
        s.G.Step();
        // Position 4 is serial5; the other six stay locked.
        Assert.Equal([false, false, false, false, true, false, false], menu.achievementPanel!.listAchievement.Select(b => b.IsShownUnlocked));
    }
}
