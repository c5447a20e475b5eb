using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Scoring, combos and bonuses. What stands here is what the field's life cycle needs: the
// rank thresholds and the baby chance set at creation, the Tembrolo combo's countdown that
// holds the field still, the shaking-egg step of the descent and the raise bonus. Points,
// combo names, the bomb and the other bonuses come with the scoring.
public partial class EggMatrix
{
    /// <summary>Combo counter: -2 after a shot that breaks nothing.</summary>
    public int mCombo = -2;
    /// <summary>Consecutive breaking shots, for the streak achievements.</summary>
    public int continuosBreakSeri;

    /// <summary>Raised by every score call with the count and the point, before the formula.</summary>
    public event Action<int, System.Numerics.Vector3>? Scored;

    /// <summary>Points for <paramref name="paramInt"/> eggs (or a bonus) earned at a point; the formula comes with the scoring.</summary>
    public void Score(int paramInt, System.Numerics.Vector3 paramPoint)
    {
        Scored?.Invoke(paramInt, paramPoint);
        Log.Debug("score " + paramInt);
    }

    /// <summary>A breaking shot counts up the combo; false ends it.</summary>
    public void Combo(bool paramBoolean)
    {
        if (paramBoolean) { mCombo++; continuosBreakSeri++; return; }
        mCombo = -2;
        continuosBreakSeri = 0;
    }

    /// <summary>Bonus icons that reached the clock house: each orbits it for its bonus's time.</summary>
    public void StartSpecSkill()
    {
        foreach (var icon in specObjectList)
        {
            if (icon == null || !icon.activeInHierarchy) continue;
            var orbit = icon.GetComponent<CircularMovement>();
            if (orbit != null && orbit.id >= 1 && orbit.id <= specTime.Length) orbit.StartRoting(specTime[orbit.id - 1]);
        }
        specObjectList.Clear();
    }

    /// <summary>Tembrolo combo countdown, lowered by 4 per playing frame; the field stands still while it runs.</summary>
    public int mTemboComboDuration;
    public int mShakerChance = 1;
    public int mBaseShakerChance = 200;
    /// <summary>Seconds a bonus's icon orbits the clock house, by bonus id - 1.</summary>
    public readonly float[] specTime = [60f, 30f, 30f, 30f, 2.5f, 0.5f, 0.5f, 0f, 0f, 0f];
    /// <summary>Score needed for each of the 20 ranks of the mode.</summary>
    public readonly int[] mScoreProgression = new int[20];

    private static readonly int[] ClassicRanks =
        [0, 1500, 2500, 5000, 8000, 12000, 16000, 20000, 25000, 30000, 37000, 50000, 65000, 70000, 85000, 100000, 120000, 145000, 170000, 200000];
    private static readonly int[] StompedRanks =
        [0, 1500, 2500, 5000, 8000, 12000, 16000, 20000, 25000, 30000, 37000, 50000, 60000, 70000, 80000, 90000, 100000, 115000, 130000, 150000];

    /// <summary>The rank thresholds of the mode; timer ranks compare -100 x seconds played.</summary>
    public void FillScoreProgression()
    {
        for (int i = 0; i < mScoreProgression.Length; i++)
        {
            mScoreProgression[i] = GAMEPLAY.isGameTimer() ? -72000 + 3000 * i
                : GAMEPLAY.isGameStombed() ? StompedRanks[i]
                : ClassicRanks[i];
        }
    }

    /// <summary>1 in this many calls a shaking egg starts: rarer with few colours in play.</summary>
    public void ComputeBabyChance()
    {
        double factor = listIdRemain.Count switch { 3 => 10, 4 => 5, 5 => 3, 6 => 2, 7 => 1, _ => 0.5 };
        mShakerChance = (int)Math.Truncate(Math.Truncate(factor * mBaseShakerChance) / 1.25);
    }

    /// <summary>The Tembrolo combo's countdown, each playing frame of classic, battle and fossil games.</summary>
    public void DynamiteComboUpdate()
    {
        if (mTemboComboDuration > 0) mTemboComboDuration -= 4;
    }

    /// <summary>The shaking eggs' step, each descent frame; the shaking eggs come with the scoring.</summary>
    public void ShakeEggCompute() { }

    /// <summary>Bonuses 5 to 10 take effect at once; the raise bonus pushes the field up.</summary>
    public void ComboMe(int type)
    {
        if (type == BONUS_RAISE) StartPushUp();
    }
}
