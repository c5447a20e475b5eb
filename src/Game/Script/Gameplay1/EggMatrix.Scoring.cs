using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Points: the score formula with its combo bonus, skill factor and multipliers, and the
// rank thresholds of each mode.
public partial class EggMatrix
{
    public static readonly int[] ClassicRanks =
        [0, 1500, 2500, 5000, 8000, 12000, 16000, 20000, 25000, 30000, 37000, 50000, 65000, 70000, 85000, 100000, 120000, 145000, 170000, 200000];
    public static readonly int[] StompedRanks =
        [0, 1500, 2500, 5000, 8000, 12000, 16000, 20000, 25000, 30000, 37000, 50000, 60000, 70000, 80000, 90000, 100000, 115000, 130000, 150000];

    /// <summary>Combo bonus added to a breaking shot's count, for <see cref="mCombo"/> 1 to 6.</summary>
    private static readonly int[] ComboBonus = [3, 4, 6, 8, 10, 15];

    /// <summary>Score needed for each of the 20 ranks of the mode.</summary>
    public readonly int[] mScoreProgression = new int[20];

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

    /// <summary>Raised by every score call with the count and the point, before the formula.</summary>
    public event Action<int, Vector3>? Scored;

    /// <summary>Adds the points of <paramref name="paramInt"/> eggs (or a bonus's value) earned at <paramref name="paramPoint"/>.</summary>
    public void Score(int paramInt, Vector3 paramPoint)
    {
        if (isStompedDesign) return;
        Scored?.Invoke(paramInt, paramPoint);
        var clock = KroneyHouse.Instance;
        bool x2 = clock.IsCombo(BONUS_2X), x3 = clock.IsCombo(BONUS_3X), x4 = clock.IsCombo(BONUS_4X);
        var (points, text) = ComputeScore(paramInt, mCombo, GAMEPLAY.skill_mode, x2, x3, x4);
        ShowPoints(text, paramPoint);
        AddToScorePanel(points);
    }

    /// <summary>
    /// The score formula: the combo bonus, then the skill (hard doubles, easy fifths with at
    /// least 1), times 10, then each running multiplier, which is also appended to the text.
    /// </summary>
    public static (int points, string text) ComputeScore(int paramInt, int combo, int skill, bool x2, bool x3, bool x4)
    {
        int v = paramInt;
        if (combo is >= 1 and <= 6) v += ComboBonus[combo - 1];
        if (skill == GAMEPLAY.SKILL_MODE_HARD) v *= 2;
        else if (skill == GAMEPLAY.SKILL_MODE_EASY) v = v < 5 ? 1 : v / 5;
        v *= 10;
        string text = "+" + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (x2) { v *= 2; text += "x2"; }
        if (x3) { v *= 3; text += "x3"; }
        if (x4) { v *= 4; text += "x4"; }
        return (v, text);
    }

    /// <summary>Adds exactly <paramref name="score"/> points (fossil pieces).</summary>
    public void ScoreAbsolute(int score, Vector3 paramPoint)
    {
        ShowPoints("+" + score.ToString(System.Globalization.CultureInfo.InvariantCulture), paramPoint);
        AddToScorePanel(score);
    }

    private static void ShowPoints(string text, Vector3 at)
    {
        try { EffectManager.Instance.ShowScore(text, at.X, at.Y, at.Z); }
        catch (Exception ex) { Log.Exception(ex, "showing the score " + text); }
    }

    private void AddToScorePanel(int points)
    {
        var panel = ScorePanelOrNull;
        if (panel == null) { Log.Warning("no score panel: " + points + " points not shown"); return; }
        panel.PlusSocre(points);
    }

    private ScorePanel? ScorePanelOrNull => sideBar != null && sideBar.scorePanel != null ? sideBar.scorePanel : null;
}
