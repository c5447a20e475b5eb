using System.Globalization;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// A ranking row: rank, name and score. What stands here is filling it from values; avatars,
/// flags and highlights come with the leaderboards.
/// </summary>
public class LDItem : Behaviour
{
    public Text? lbRank;
    public Text? lbName;
    public Text? lbScore;

    /// <summary>Fills the row (<paramref name="rank"/> is 0-based and shown plus one).</summary>
    public void ShowData(int rank, string stAvatar, int score, string name, bool isTimer, bool rankSt,
        bool isPlayerHighLight, bool isPlayerDead, string countryCode)
    {
        _ = stAvatar; _ = isPlayerHighLight; _ = isPlayerDead; _ = countryCode;
        if (lbName != null) lbName.text = name;
        if (lbRank != null) lbRank.text = (rank + 1).ToString(CultureInfo.InvariantCulture) + (rankSt ? Ordinal(rank) : "");
        if (lbScore != null) lbScore.text = isTimer ? EndPanel.FormatTime(10000 - score) : score.ToString(CultureInfo.InvariantCulture);
    }

    private static string Ordinal(int rank) => rank switch { 0 => "st", 1 => "nd", 2 => "rd", _ => "th" };
}
