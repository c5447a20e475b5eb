using System.Globalization;
using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

/// <summary>
/// One row of a tournament board: rank, flag, name and score. The own row's rank reads
/// "Your Rank: " and the rank. Flags come from the owning panel's flag list.
/// </summary>
public class TournamentItem : Behaviour
{
    public Text? lbName;
    public Text? lbRank;
    public Text? lbScore;
    public Image? flag;
    public TournamentPanel? tournamentPanel;

    /// <summary>Fills the row from an entry; <paramref name="rank"/> is 1-based.</summary>
    public void LoadData(int rank, string scoreKey, DocumentSnapshot entry, bool isTimer, bool isMyPlayer)
    {
        var fields = entry.Fields;
        ShowFlag(fields is not null && fields.TryGetValue("country", out var c) ? c as string : null);
        if (lbName != null) lbName.text = fields is not null && fields.TryGetValue("displayName", out var n) ? n as string ?? "" : "";
        ShowRank(rank, isMyPlayer);
        if (lbScore != null)
        {
            var value = fields is not null && fields.TryGetValue(scoreKey, out var v) ? v : null;
            // A score that is not a whole number shows as it is stored.
            lbScore.text = value is long score ? ScoreText(score, isTimer) : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        }
    }

    /// <summary>Fills the row from values; <paramref name="rank"/> is 0-based. The row shows no avatar.</summary>
    public void ShowData(int rank, int score, string name, bool isTimer, string stAvata, string countryCode, bool isMyPlayer)
    {
        ShowFlag(countryCode);
        if (lbName != null) lbName.text = name ?? "";
        ShowRank(rank + 1, isMyPlayer);
        if (lbScore != null) lbScore.text = ScoreText(score, isTimer);
    }

    private void ShowRank(int shown, bool isMyPlayer)
    {
        if (lbRank == null) return;
        var number = shown.ToString(CultureInfo.InvariantCulture);
        lbRank.text = isMyPlayer ? LocallizeManage.GetText("tournamentYourRank", "Your Rank:") + " " + number : number;
    }

    private static string ScoreText(long score, bool isTimer) =>
        isTimer ? EndPanel.FormatTime((int)(10000 - score)) : score.ToString(CultureInfo.InvariantCulture);

    private void ShowFlag(string? countryCode)
    {
        if (flag == null) return;
        var sprite = string.IsNullOrEmpty(countryCode) ? null : tournamentPanel?.flagList?.GetSpriteByName(countryCode.ToLowerInvariant());
        flag.sprite = sprite;
        flag.gameObject.SetActive(sprite is not null);
    }
}
