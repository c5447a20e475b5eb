using System.Collections;
using System.Globalization;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The score display of a play scene, under the side bar. It holds the running score (or, in
/// timer games, the seconds played) and draws it with the digit sheet "ScoreFontNew5". The final
/// score is read from a hidden copy kept with an offset, so the plain score never sits in memory as
/// the value that counts. It pays a diamond per whole thousand when a score is set, feeds the
/// battle its live score, keeps its part of a save slot and, when the remote switch allows, shows
/// the next better player of the board and cheers when that player is overtaken.
/// </summary>
public sealed class ScorePanel : Behaviour
{
    public const string DigitSheet = "ScoreFontNew5";
    public const string BeatAnimationState = "BeatedPlayerScoreAnimation";
    /// <summary>Index of the colon in the digit sheet.</summary>
    public const int ColonIndex = 10;
    /// <summary>The hidden copy is the score plus this.</summary>
    private const int HiddenOffset = 739_113;
    private const float ShowNextPlayerDelay = 5f;
    private const float BeatAnimationTime = 5f;

    public Sprite[] num_spriteList = [];
    /// <summary>Six digit positions, 0 the leftmost (hundred-thousands) to 5 the units.</summary>
    public Image?[] numLbList = new Image?[6];
    public int score;
    private int _hiddenScore = HiddenOffset;
    public bool canEarnDiamond = true;
    public int diamondEarned;
    public int diamondEarnedLasted;
    public List<Dictionary<string, object>>? dataScoreOtherPlayers;
    public List<JSONNode>? dataScoreOtherPlayersLocal;
    public bool hasDataScore;
    public LDItem? otherPlayerScore;
    public Animator? animationControl;
    public bool enableRealTimeScoreCompare;
    public int runIndex = -1;
    public int scoreCompare = -1;
    public bool isLocal;
    public bool isShowingScoreBeatAnimation;
    public int secPlayed;
    public float timer;
    public bool runTimer;

    /// <summary>Whether the player has a bigger score to overtake right now.</summary>
    public bool HasScoreToBeat => hasDataScore && _biggerScoreKnown;
    private bool _biggerScoreKnown;

    protected override void Awake()
    {
        num_spriteList = Resources.LoadAllSprites(DigitSheet);
        if (num_spriteList.Length == 0) Log.Warning("score panel: the digit sheet " + DigitSheet + " is missing");
        _hiddenScore = HiddenOffset;
        runIndex = -1;
        scoreCompare = -1;
    }

    protected override void Start()
    {
        if (GAMEPLAY.isGameTimer())
        {
            runTimer = true;
            // The clock reads "00:00": the leftmost position has no part in it.
            SetActive(0, false);
            for (int i = 1; i <= 5; i++) SetActive(i, true);
            ShowDigit(3, ColonIndex);
            ShowTime();
        }
        else
        {
            runTimer = false;
            UpdateScoreShow();
        }

        if (GAMEPLAY.isLoadFromSavedGame)
        {
            canEarnDiamond = false;
            LoadMyStage(GAMEPLAY.slotLoading);
        }
        else
        {
            canEarnDiamond = true;
        }
        SetUpScoreCompare();
    }

    protected override void Update()
    {
        if (!runTimer || GAMEPLAY.GameStatus != GAMEPLAY.GAMEPLAYING) return;
        timer += Time.deltaTime;
        // One second at most per frame; what is left over carries to the next frame.
        if (timer >= 1f)
        {
            secPlayed += 1;
            timer -= 1f;
            ShowTime();
        }
    }

    // ---- score -------------------------------------------------------------------------------

    /// <summary>Adds points (every break, drop and bonus). Timer games keep no score here.</summary>
    public void PlusSocre(int plus)
    {
        if (GAMEPLAY.isGameTimer()) return;
        score += plus;
        CheckBeatScore();
        _hiddenScore += plus;
        ForwardToBattle();
        UpdateScoreShow();
    }

    /// <summary>
    /// Sets the score (a resumed slot). When earning is on, every new whole thousand above those
    /// already paid pays one diamond; a lower score pays nothing and takes nothing back.
    /// </summary>
    public void SetScore(int score)
    {
        if (GAMEPLAY.isGameTimer()) return;
        this.score = score;
        _hiddenScore = score + HiddenOffset;
        if (canEarnDiamond)
        {
            int thousands = Math.Max(0, score / 1000);
            diamondEarned = thousands;
            if (thousands > diamondEarnedLasted)
            {
                int pay = thousands - diamondEarnedLasted;
                diamondEarnedLasted = thousands;
                try { UserData.Instance.IncreaseDiamond(pay); }
                catch (Exception ex) { Log.Exception(ex, "paying the score diamonds"); }
            }
        }
        ForwardToBattle();
        UpdateScoreShow();
    }

    /// <summary>The score that counts: the hidden copy less its offset.</summary>
    public int getFinalScore() => _hiddenScore - HiddenOffset;

    private void ForwardToBattle()
    {
        if (!GAMEPLAY.isGameBattle()) return;
        try { OnlineMatching.Instance.UpdatePlayerScore(getFinalScore()); }
        catch (Exception ex) { Log.Exception(ex, "sending the battle score"); }
    }

    // ---- drawing -------------------------------------------------------------------------------

    /// <summary>Six digits with the leading zeros hidden; the units always show, so 0 shows one "0".</summary>
    public void UpdateScoreShow()
    {
        int s = score;
        int[] d =
        [
            s / 100000, s % 100000 / 10000, s % 10000 / 1000, s % 1000 / 100, s % 100 / 10, s % 10,
        ];
        bool met = false;
        for (int i = 0; i < 5; i++)
        {
            if (d[i] > 0) met = true;
            SetActive(i, met);
            if (met) ShowDigit(i, d[i]);
        }
        SetActive(5, true);
        ShowDigit(5, d[5]);
    }

    /// <summary>Timer games: minutes in two digits, a colon, seconds in two digits (position 0 stays hidden).</summary>
    public void ShowTime()
    {
        int s = secPlayed;
        ShowDigit(1, s / 600);
        ShowDigit(2, s / 60 - s / 600 * 10);
        ShowDigit(3, ColonIndex);
        ShowDigit(4, s % 60 / 10);
        ShowDigit(5, s % 60 % 10);
    }

    /// <summary>The sprite a position shows for an index; one outside the sheet shows sprite 0.</summary>
    public Sprite? SpriteFor(int index)
    {
        if (num_spriteList.Length == 0) return null;
        return index >= 0 && index < num_spriteList.Length ? num_spriteList[index] : num_spriteList[0];
    }

    private void ShowDigit(int position, int index)
    {
        var img = Position(position);
        if (img is not null) img.sprite = SpriteFor(index);
    }

    private void SetActive(int position, bool show)
    {
        var img = Position(position);
        if (img is not null && img.gameObject.activeSelf != show) img.gameObject.SetActive(show);
    }

    private Image? Position(int i) => i >= 0 && i < numLbList.Length && numLbList[i] != null ? numLbList[i] : null;

    // ---- save slot ---------------------------------------------------------------------------

    /// <summary>Writes the record "ScorePanel" into the slot.</summary>
    public void SaveMyStage(int slot)
    {
        var o = new JSONObject();
        o["score"].AsInt = score;
        o["secPlayed"].AsInt = secPlayed;
        o["timer"].AsFloat = timer;
        o["runTimer"].AsBool = runTimer;
        GameSaveInfo.Instance.SaveData(slot, nameof(ScorePanel), o.ToString());
    }

    /// <summary>Reads the record back: a timer game continues its clock, any other game shows its score (no diamonds).</summary>
    public void LoadMyStage(int slot)
    {
        JSONNode? record;
        try { record = JSONNode.Parse(GameSaveInfo.Instance.LoadData(slot, nameof(ScorePanel))); }
        catch (Exception ex)
        {
            Log.Exception(ex, "reading the score panel's record");
            return;
        }
        if (record is null)
        {
            Log.Warning("score panel: slot " + slot + " holds no record of it");
            return;
        }
        int savedScore = record["score"].AsInt;
        secPlayed = record["secPlayed"].AsInt;
        timer = record["timer"].AsFloat;
        runTimer = record["runTimer"].AsBool;
        if (GAMEPLAY.isGameTimer()) ShowTime();
        else SetScore(savedScore);
    }

    // ---- next better player -------------------------------------------------------------------

    private void SetUpScoreCompare()
    {
        enableRealTimeScoreCompare = false;
        FirebaseHelper.InitBoolValueFirebase(ref enableRealTimeScoreCompare, "ENABLE_REALTIME_SCORE_COMPARE", false);
        if (!enableRealTimeScoreCompare || otherPlayerScore == null) return;
        requestDataScoreToCompare();
    }

    private static bool Optimised()
    {
        bool on = true;
        FirebaseHelper.InitBoolValueFirebase(ref on, "OPTIMIZE_REALTIME_SCORE_COMPARE", true);
        return on;
    }

    private string Board => LeaderboardFirebase.getBoardByGameMode(GAMEPLAY.gameMode);

    /// <summary>
    /// The random source of the search value: a stream of its own, so that looking for the next
    /// player never shifts the draws of the game's rules (egg colours, bonuses).
    /// </summary>
    public static IRandom SearchRandom { get; set; } = new SeededRandom(1);

    public void requestDataScoreToCompare()
    {
        if (Optimised())
        {
            GetNextPlayerBiggerScore();
            return;
        }
        dataScoreOtherPlayers = FirebaseHelper.Instance.getBiggerScoreData(Board);
        if (dataScoreOtherPlayers is { Count: > 0 })
        {
            hasDataScore = true;
            Log.Info("found list data score. checking now");
        }
        else
        {
            dataScoreOtherPlayersLocal = FirebaseHelper.Instance.getBiggerScoreDataLocal(Board);
            if (dataScoreOtherPlayersLocal is not { Count: > 0 }) return;
            hasDataScore = true;
            isLocal = true;
            Log.Info("found list data score local. checking now");
        }
        checkNextPlayerScore();
    }

    /// <summary>Asks the board for one player above a search value picked from the current score.</summary>
    public void GetNextPlayerBiggerScore()
    {
        hasDataScore = false;
        ForgetBiggerScore();
        int value;
        if (score >= 1000) value = 2 * score;
        else
        {
            int r = SearchRandom.Range(0, 3000);
            value = r >= 1000 ? r : score + 1000;
        }
        Log.Info("toUseScoreSearch: " + value);
        var board = Board;
        FirebaseHelper.Instance.GetBiggerPlayerDataOpt(board, value, doc =>
        {
            if (this == null) return;
            if (!TryReadScore(doc.TryGetValue(board, out var v) ? v : null, out int found)) return;
            hasDataScore = true;
            KnowBiggerScore(found);
            Log.Info("found player with bigger score. showing now " + found);
            RunnerHelper.DoDelayActionRunner(this, ShowNextPlayerDelay, () => ShowPlayer(Text(doc, "avatar"), found, Text(doc, "displayName"), Text(doc, "country")));
        }, null);
    }

    /// <summary>Walks the list for the first player whose score is above the current one.</summary>
    public void checkNextPlayerScore()
    {
        if (Optimised())
        {
            GetNextPlayerBiggerScore();
            return;
        }
        runIndex = -1;
        ForgetBiggerScore();
        var board = Board;
        int count = isLocal ? dataScoreOtherPlayersLocal?.Count ?? 0 : dataScoreOtherPlayers?.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            object? raw;
            if (isLocal)
            {
                var node = dataScoreOtherPlayersLocal![i]?[board];
                if (node is null) continue;
                raw = node.AsText;
            }
            else if (!dataScoreOtherPlayers![i].TryGetValue(board, out raw)) continue;
            if (!TryReadScore(raw, out int value)) return;
            if (value <= score) continue;

            runIndex = i;
            KnowBiggerScore(value);
            int index = i;
            if (isLocal)
            {
                var entry = dataScoreOtherPlayersLocal![index];
                Log.Info("found player with bigger score. showing now " + entry);
                RunnerHelper.DoDelayActionRunner(this, ShowNextPlayerDelay, () =>
                    ShowPlayer(entry["avatar"].AsText ?? "", value, entry["displayName"].AsText ?? "", entry["country"].AsText ?? ""));
            }
            else
            {
                var entry = dataScoreOtherPlayers![index];
                Log.Info("found player with bigger score. showing now " + string.Join(", ", entry.Select(kv => kv.Key + ": " + kv.Value)));
                RunnerHelper.DoDelayActionRunner(this, ShowNextPlayerDelay, () =>
                    ShowPlayer(Text(entry, "avatar"), value, Text(entry, "displayName"), Text(entry, "country")));
            }
            return;
        }
    }

    /// <summary>Overtaking: cheers once per player beaten, then looks for the next one.</summary>
    private void CheckBeatScore()
    {
        if (!HasScoreToBeat || otherPlayerScore == null || scoreCompare >= score || isShowingScoreBeatAnimation) return;
        isShowingScoreBeatAnimation = true;
        // That player is beaten: until the next search finds another, there is nobody left to beat.
        ForgetBiggerScore();
        if (animationControl != null) animationControl.Play(BeatAnimationState);
        KVSound.Instance.Play_SoundResource("Award1");
        StartCoroutine(AfterBeat());
    }

    private IEnumerator AfterBeat()
    {
        yield return new WaitForSeconds(BeatAnimationTime);
        isShowingScoreBeatAnimation = false;
        checkNextPlayerScore();
    }

    private void KnowBiggerScore(int value)
    {
        scoreCompare = value;
        _biggerScoreKnown = true;
    }

    private void ForgetBiggerScore()
    {
        scoreCompare = -1;
        _biggerScoreKnown = false;
    }

    private void ShowPlayer(string avatar, int value, string name, string country)
    {
        if (otherPlayerScore == null) return;
        // The row waits hidden in the scene until there is someone to show.
        if (!otherPlayerScore.gameObject.activeSelf) otherPlayerScore.gameObject.SetActive(true);
        otherPlayerScore.ShowData(0, avatar, value, name, false, false, false, false, country);
    }

    private static string Text(Dictionary<string, object> doc, string key) =>
        doc.TryGetValue(key, out var v) ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? "" : "";

    private static bool TryReadScore(object? raw, out int value)
    {
        var text = Convert.ToString(raw, CultureInfo.InvariantCulture) ?? "";
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        Log.Error("score panel: the board value '" + text + "' is not a whole number");
        return false;
    }
}
