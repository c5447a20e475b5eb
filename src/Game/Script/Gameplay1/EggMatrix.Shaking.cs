using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Shaking eggs hide a baby: breaking one rolls a bonus for the launcher's next egg and pays 25
// points. Two slots, each starting now and then on a random egg and shaking it for a while.
public partial class EggMatrix
{
    /// <summary>1 in this many calls a shaking egg starts (per slot).</summary>
    public int mShakerChance = 1;
    public int mBaseShakerChance = 200;

    public bool mShaker;
    public int mShakerX;
    public int mShakerY;
    public int mShakerCountdown;
    public bool mShaker1;
    public int mShakerX1;
    public int mShakerY1;
    public int mShakerCountdown1;

    /// <summary>The chance of a shaking egg, by the colours in play: the more colours, the more often.</summary>
    public void ComputeBabyChance() => mShakerChance = BabyChance(listIdRemain.Count, mBaseShakerChance);

    public static int BabyChance(int colours, int baseChance)
    {
        double factor = colours switch { 3 => 10, 4 => 5, 5 => 3, 6 => 2, 7 => 1, _ => 0.5 };
        return (int)Math.Truncate(Math.Truncate(factor * baseChance) / 1.25);
    }

    /// <summary>The shaking eggs' step, each descent frame of classic, battle and stomped games.</summary>
    public void ShakeEggCompute()
    {
        try
        {
            if (!StepShakeSlot(ref mShaker, ref mShakerX, ref mShakerY, ref mShakerCountdown, slot: 0)) return;
            StepShakeSlot(ref mShaker1, ref mShakerX1, ref mShakerY1, ref mShakerCountdown1, slot: 1);
        }
        catch (Exception ex)
        {
            Log.Error("shaking eggs: " + ex.Message);
        }
    }

    /// <summary>One slot's step; false when the rest of the call is skipped.</summary>
    private bool StepShakeSlot(ref bool active, ref int row, ref int col, ref int countdown, int slot)
    {
        if (active)
        {
            countdown--;
            var egg = GetEgg(row, col);
            if (egg == null || GAMEPLAY.IsGameOver() || countdown < 0)
            {
                active = false;
                if (egg != null) egg.GetComponent<EggScript>()?.UnShakeMe();
            }
            return true;
        }

        if (mShakerChance <= 0 || GetRand() % mShakerChance != 0) return true;
        int c = numcolMax > 0 ? GetRand() % numcolMax : 0;
        int n = slot == 0 || GAMEPLAY.isGameStombed()
            ? matrix.Count - 1 - lowestRow
            : matrix.Count - lowestRow - 5;
        if (n < 1) return false;
        int r = lowestRow + GetRand() % n;
        var target = GetEgg(r, c);
        var script = target != null ? target.GetComponent<EggScript>() : null;
        if (script is null) return true;
        if (script.att.id == ID_ANCHOR) return false;
        script.ShakeMe();
        active = true;
        row = r;
        col = c;
        countdown = GetRand() % 8 * 50 + 100;
        return true;
    }
}
