/*
 * Shows the pause, game-over and level-cleared states on one shared panel, and separately drives
 * the energy bar with its multiplier label. ShowPause sets up the panel for the requested kind:
 * buttons, texts, picture, clip and button places. The score runs beside it: SetScore stores the
 * range and shows its start, and PlayScoreIncrease, reached through ScoreCountTrigger, animates
 * from s to d, so the range must be set before the count-up begins. Hide stops a running count.
 * EnergyBar shares no state with the panel and only displays the values passed to it.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>The pause, game-over and level-cleared panel with its score count-up and the new-best marker.</summary>
public class PausePanel : Behaviour
{
    public enum Kind { Pause = 0, GameOver = 1, LevelCleared = 2 }
    public const float CountUpSeconds = 0.7f;

    public Text? lb_title, lb_status, lb_score;
    public Image? img;
    public RectTransform? rectImg;
    public Sprite? origin, des;
    public Animator? control;
    public GameObject? lb_bestScore;
    public RectTransform? btnRePlay, btnHome;
    /// <summary>The pause panel's resume button and the cleared panel's next-level button.</summary>
    public GameObject? btnResume, btnNext;
    public UIPanel? uiPanel;
    public Vector2 pauseSize = new(241, 224);
    public Vector2 otherSize = new(275, 275);
    public int s, d;
    /// <summary>
    /// Stays false until the callback registered by InitConfigVariable has run, so levels cleared
    /// before then bring no offer.
    /// </summary>
    public bool rewardPlusLife;
    public Kind kind;
    private Tweener? _counting;

    /// <summary>
    /// The index is also part of the text key: entry 5 is looked up as "petPraise5" with "Tricky"
    /// as the fallback. Inserting or reordering entries would pair the existing keys with other
    /// fallbacks.
    /// </summary>
    public static readonly string[] messages =
    [
        "You've got it!", "Keep going!", "You're doing great!", "You rock!", "Don't stop!", "Tricky", "Great!",
        "I like your style!", "Awesome!", "Yeah!", "How do you do that?", "... how?", "Don't ever stop!",
        "I'm really impressed!", "My hero!", "You're really still here?", "That's incredible!",
    ];

    public bool IsShowing => gameObject.activeSelf;

    /// <summary>Reads the remote switch for the extra-hearts offer once the remote configuration is in.</summary>
    public void InitConfigVariable() =>
        FirebaseHelper.RegisterActionAfterFirebaseInit(
            () => rewardPlusLife = FirebaseHelper.InitBoolValueFirebase("REWARD_PLUS_LIFE_IN_CONNECT_GAME", false), this);

    public void ShowPause(Kind which)
    {
        kind = which;
        // Each showing starts without the marker, so ShowNewBestScore has to be called after
        // ShowPause or its effect is undone here.
        lb_bestScore?.SetActive(false);
        gameObject.SetActive(true);
        btnResume?.SetActive(which == Kind.Pause);
        btnNext?.SetActive(which == Kind.LevelCleared);
        switch (which)
        {
            case Kind.Pause:
                SetTexts(PetTexts.Get("petPaused", "GAME PAUSED!"), PetTexts.Get("petTakingBreak", "TAKING A BREAK?"));
                SetImage(pauseSize, origin);
                control?.Play("pauseGame");
                PlaceButtons(-185, 0);
                break;
            case Kind.GameOver:
                SetTexts(PetTexts.Get("petGameOver", "GAME OVER!"), Praise(Rand.Range(0, messages.Length)));
                SetImage(otherSize, des);
                control?.Play("gameover");
                // Neither resume nor next is visible here, so the two remaining buttons sit evenly
                // around the centre; the other kinds show a third button and use -185 and 0.
                PlaceButtons(-100, 100);
                break;
            default:
                SetTexts(PetTexts.Get("petLevelCleared", "LEVEL CLEARED!"), Praise(Rand.Range(0, messages.Length)));
                SetImage(otherSize, des);
                control?.Play("levelCleared");
                if (rewardPlusLife) uiPanel?.OfferPlusLife();
                PlaceButtons(-185, 0);
                break;
        }
    }

    /// <summary>Praise text i in the player's language.</summary>
    public static string Praise(int i) => PetTexts.Get("petPraise" + i, messages[i]);

    private void SetTexts(string title, string status)
    {
        if (lb_title is not null) lb_title.text = title;
        if (lb_status is not null) lb_status.text = status;
    }

    private void SetImage(Vector2 size, Sprite? sprite)
    {
        if (rectImg is not null) rectImg.sizeDelta = size;
        if (img is not null) img.sprite = sprite;
    }

    /// <summary>The replay and home buttons move sideways only.</summary>
    private void PlaceButtons(float replayX, float homeX)
    {
        if (btnRePlay is not null) btnRePlay.anchoredPosition = btnRePlay.anchoredPosition with { X = replayX };
        if (btnHome is not null) btnHome.anchoredPosition = btnHome.anchoredPosition with { X = homeX };
    }

    public void Hide()
    {
        // Without this the tween would go on writing to the label after the panel is hidden.
        _counting?.Kill();
        _counting = null;
        gameObject.SetActive(false);
    }

    public void SetScore(int from, int to)
    {
        s = from;
        d = to;
        // Puts the start value on the label at once, so the previous score isn't on view until the
        // count-up begins.
        ChangeScore(from);
    }

    /// <summary>Counts the score label up from s to d (the end panels' clips start it).</summary>
    public void PlayScoreIncrease()
    {
        // A repeated start replaces the running count, otherwise two tweens would write to the
        // same label.
        _counting?.Kill();
        // Linear easing gives an even pace: from 100 to 200 the label reads about 150 after 0.35
        // seconds.
        _counting = Tween.Value(s, d, CountUpSeconds, ChangeScore, this).SetEase(Ease.Linear);
    }

    public void ChangeScore(float value)
    {
        if (lb_score is not null) lb_score.text = ((int)MathF.Round(value)).ToString();
    }

    public void ShowNewBestScore() => lb_bestScore?.SetActive(true);
}

/// <summary>On the end panel: its clips' event starts the score count-up.</summary>
public class ScoreCountTrigger : Behaviour
{
    public PausePanel? p;

    public void kkddd() => p?.PlayScoreIncrease();
}

/// <summary>The energy bar: its fill and the multiplier label, "2X" where it starts, "3X" a little farther on.</summary>
public class EnergyBar : Behaviour
{
    public Image? loadingImg;
    public GameObject? showEner;
    public Text? lb_dd;
    public Vector2 origin;
    public Vector2 triplePos;

    protected override void Start()
    {
        // Keeps the label's scene position, since "3X" moves the label away and "2X" must be able
        // to return to it.
        if (showEner?.GetComponent<RectTransform>() is { } rt) origin = rt.anchoredPosition;
    }

    public void SetFill(float energy)
    {
        if (loadingImg is not null) loadingImg.fillAmount = Math.Clamp(energy, 0f, 1f);
    }

    public void ShowMultiplier(int multiplier)
    {
        // Any multiplier other than 2 or 3, such as the plain 1, hides the label.
        if (multiplier == 3) UpdatePosTriple();
        else if (multiplier == 2) UpdatePosDouble();
        else showEner?.SetActive(false);
    }

    public void UpdatePosDouble() => Place("2X", origin);

    public void UpdatePosTriple()
    {
        Log.Debug("posTriple");
        Place("3X", triplePos);
    }

    private void Place(string text, Vector2 at)
    {
        if (showEner is null) return;
        showEner.SetActive(true);
        if (lb_dd is not null) lb_dd.text = text;
        // The position is absolute, not an offset, so repeated calls don't make the label drift.
        if (showEner.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = at;
    }
}
