using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Combos: consecutive breaking shots earn a bonus from the third to the eighth; the ninth
// starts the Tembrolo combo, which stills the field, strikes lightning and ends with a bomb
// in the launcher. Long streaks unlock achievements.
public partial class EggMatrix
{
    /// <summary>Combo counter: -2 after a shot that breaks nothing, then +1 per breaking shot.</summary>
    public int mCombo = -2;
    /// <summary>Best combo of the game, in consecutive breaking shots (3 "Combo" to 9 "Tembrolo").</summary>
    public int mBestCombo;
    /// <summary>Tembrolo combo countdown, lowered by 4 per playing frame; the field stands still while it runs.</summary>
    public int mTemboComboDuration;
    /// <summary>Consecutive breaking shots, for the streak achievements.</summary>
    public int continuosBreakSeri;
    /// <summary>Bombs that the Tembrolo combo put into the launcher.</summary>
    public int bombCreated;

    public const int TEMBO_COMBO_DURATION = 350;
    public const int TEMBO_COMBO_STEP = 4;
    /// <summary>Bombs from the fifth on unlock the "bomber" achievement.</summary>
    public const int BOMBER_BOMBS = 5;

    // Achievement marks in the player record, and their badges in the side bar's strip.
    public const string ACH_BOMBER = nameof(AchievementType.bomber);
    public const string ACH_SERIAL5 = nameof(AchievementType.serial5);
    public const string ACH_SERIAL10 = nameof(AchievementType.serial10);
    public const string ACH_SERIAL20 = nameof(AchievementType.serial20);
    public const int STRIP_BOMBER = AchievementBadges.Bomber;
    public const int STRIP_SERIAL5 = AchievementBadges.Serial5;
    public const int STRIP_SERIAL10 = AchievementBadges.Serial10;
    public const int STRIP_SERIAL20 = AchievementBadges.Serial20;

    /// <summary>A breaking shot (true) adds to the combo; false ends it.</summary>
    public void Combo(bool paramBoolean)
    {
        if (!paramBoolean)
        {
            mCombo = -2;
            continuosBreakSeri = 0;
            return;
        }
        SeriBreakUnlockCheck();
        mCombo++;
        if (mCombo <= 0) return; // the first two breaking shots of a series
        mBestCombo = Math.Max(mBestCombo, mCombo + 2);
        try { sideBar?.ZovedTalkCombo(mCombo); }
        catch (Exception ex) { Log.Exception(ex, "the side bar's combo caption"); }
        if (mCombo > 6)
        {
            // The ninth breaking shot in a row.
            mCombo = -2;
            mTemboComboDuration = TEMBO_COMBO_DURATION;
        }
    }

    /// <summary>The Tembrolo combo's countdown, each playing frame of classic, battle and fossil games.</summary>
    public void DynamiteComboUpdate()
    {
        if (mTemboComboDuration <= 0) return;
        int before = mTemboComboDuration;
        mTemboComboDuration -= TEMBO_COMBO_STEP;
        if (before <= TEMBO_COMBO_STEP) EndTemboCombo();
        if (mTemboComboDuration is >= 173 and <= 179)
        {
            // Twice on the way down: at 178 and at 174.
            Shooter.Instance.StartLighting();
            KVSound.Instance.Play_Thunderbolt();
        }
    }

    private void EndTemboCombo()
    {
        Shooter.Instance.ReplaceBombEgg();
        bombCreated++;
        if (bombCreated >= BOMBER_BOMBS && !GAMEPLAY.isGameBattle() && HasAchievementStrip)
            Achievements.Unlock(AchievementType.bomber);
    }

    /// <summary>Counts a breaking shot of a streak and unlocks the streak achievements at 5, 10 and 20.</summary>
    public void SeriBreakUnlockCheck()
    {
        if (GAMEPLAY.isGameBattle() || !HasAchievementStrip) return;
        int n = ++continuosBreakSeri;
        if (n >= 20) Achievements.Unlock(AchievementType.serial20);
        else if (n >= 10) Achievements.Unlock(AchievementType.serial10);
        else if (n >= 5) Achievements.Unlock(AchievementType.serial5);
    }

    private bool HasAchievementStrip => sideBar != null && sideBar.achievementSideBar != null;
}
