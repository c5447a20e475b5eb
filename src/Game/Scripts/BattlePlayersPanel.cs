using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The battle's live scoreboard: the four seats ranked by their scores (equal scores share a
/// rank, a seat without points is last), finished players greyed, the own row highlighted; and
/// the lost-connection dialog.
/// </summary>
public class BattlePlayersPanel : Behaviour
{
    public LeaderboardFirebase? lb;
    public LDItem[] allPlayers = new LDItem[OnlineMatching.SEATS];
    public PopupOkScript? popupInfo;
    public readonly List<int> rankPlayerScore = new();
    public readonly List<int> scorePlayers = new();
    public bool sortItemByRank;
    /// <summary>Where the first row stands and the step to the next, canvas units: rows stand in their sibling order.</summary>
    public System.Numerics.Vector2 firstRow;
    public System.Numerics.Vector2 rowStep = new(0, -92);

    protected override void Start()
    {
        OnlineMatching.Instance.RegisterBattlePanel(this);
        foreach (var row in allPlayers) if (row != null) row.lb = lb;
        ShowDataPlayers();
    }

    protected override void OnDestroy()
    {
        if (OnlineMatching.RecordedInstance is { } matcher) matcher.UnRegisterBattlePanel(this);
    }

    /// <summary>Draws the seats of the matcher's room; with no room nothing is drawn, not even the rows' empty frames.</summary>
    public void ShowDataPlayers()
    {
        var matcher = OnlineMatching.Instance;
        var room = matcher.cachedRoomData;
        foreach (var r in allPlayers)
            if (r != null && r.gameObject.activeSelf != room is not null) r.gameObject.SetActive(room is not null);
        if (room is null) return;
        rankPlayerScore.Clear();
        scorePlayers.Clear();
        var finished = new bool[OnlineMatching.SEATS];
        for (int n = 1; n <= OnlineMatching.SEATS; n++)
        {
            long s = OnlineMatching.GetDataFromDic<long>("score" + n, room);
            if (s > OnlineMatching.DEAD_LIMIT)
            {
                finished[n - 1] = true;
                s -= OnlineMatching.DEAD_MARK;
            }
            int shown = (int)Math.Clamp(s, int.MinValue, int.MaxValue);
            rankPlayerScore.Add(shown);
            scorePlayers.Add(shown);
        }
        scorePlayers.Sort((a, b) => b.CompareTo(a));
        for (int n = 1; n <= OnlineMatching.SEATS; n++)
        {
            var row = n - 1 < allPlayers.Length ? allPlayers[n - 1] : null;
            if (row == null) continue;
            int score = rankPlayerScore[n - 1];
            int rank = score == 0 ? 3 : scorePlayers.IndexOf(score);
            var player = OnlineMatching.MapOf("player" + n, room);
            row.ShowData(rank, OnlineMatching.TextOf("avatar", player), score, OnlineMatching.TextOf("displayName", player), false, true,
                n == matcher.myPlayerPos, finished[n - 1], OnlineMatching.TextOf("country", player));
            if (sortItemByRank) row.transform.SetSiblingIndex(rank);
        }
        if (sortItemByRank) LayOutRows();
    }

    /// <summary>Each row stands at its sibling place, the first at the top.</summary>
    private void LayOutRows()
    {
        foreach (var row in allPlayers)
        {
            if (row == null || row.GetComponent<RectTransform>() is not { } rt) continue;
            int i = row.transform.GetSiblingIndex();
            rt.anchoredPosition = firstRow + rowStep * i;
        }
    }

    /// <summary>The lost-connection dialog; its OK goes back to the main menu (and leaves the battle).</summary>
    public void ShowDisconnected()
    {
        if (popupInfo == null) return;
        popupInfo.gameObject.SetActive(true);
        popupInfo.Show(LocallizeManage.GetText("battleLostTitle", "Lost Connection"),
            LocallizeManage.GetText("battleLostText", "You are disconnected from the battle"),
            () => EndPanel.Instance.MainMenuClick());
    }
}
