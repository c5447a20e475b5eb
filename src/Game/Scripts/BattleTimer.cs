using System.Globalization;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The battle clock: three minutes counted from the shared start instant + 6 s, with a warning
/// for each of the last five seconds, and the end of the battle at zero.
/// </summary>
public class BattleTimer : Behaviour
{
    public const float BATTLE_SECONDS = 180f;
    public const float CLOCK_STARTS_AT = 6f;
    public const string EndState = "timerEnd";

    public Text? lbTimeBattle;
    public Animator? animTimeEnd;
    public bool isEnded;
    public int lastedPlayedSec = -1;
    public float secToPlay;

    protected override void Start()
    {
        if (animTimeEnd == null && lbTimeBattle != null) animTimeEnd = lbTimeBattle.GetComponent<Animator>();
    }

    protected override void Update()
    {
        try
        {
            // Without a room (and no bot battle) there is no start instant to count from: no clock to show.
            // An ended clock stays at 00:00 once the room is left.
            var matcher = OnlineMatching.Instance;
            bool hasClock = matcher.isBotedMode || matcher.cachedRoomData is not null;
            ShowClock(hasClock || isEnded);
            if (hasClock) UpdateTimer(matcher.GetTimePassed());
        }
        catch (Exception ex) { Log.Exception(ex, "the battle clock"); }
    }

    /// <summary>Shows or hides the clock's plate and digits.</summary>
    private void ShowClock(bool shown)
    {
        if (lbTimeBattle != null && lbTimeBattle.gameObject.activeSelf != shown) lbTimeBattle.gameObject.SetActive(shown);
        if (GetComponent<Image>() is { } plate) plate.enabled = shown;
    }

    /// <summary>Shows the time left at <paramref name="t"/> seconds after the start instant; ends the battle at zero.</summary>
    public void UpdateTimer(float t)
    {
        if (isEnded) return;
        float remaining = BATTLE_SECONDS - (t - CLOCK_STARTS_AT);
        bool endsNow = false;
        if (remaining <= 0f)
        {
            isEnded = endsNow = true;
            if (!GAMEPLAY.IsGameOver())
            {
                EndPanel.Instance.ShowEndGame(true);
                GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
            }
            EggMatrix.Instance.sideBar?.ChangeZoved();
        }
        var (minutes, seconds) = Split(remaining);
        if (lbTimeBattle != null) lbTimeBattle.text = Format(minutes, seconds);
        if (minutes == 0 && seconds <= 5 && seconds != lastedPlayedSec)
        {
            if (animTimeEnd != null && animTimeEnd.HasState(EndState)) animTimeEnd.Play(EndState, 0f);
            lastedPlayedSec = seconds;
            var sound = KVSound.Instance;
            sound.Play_NewTikTok();
            if (seconds == 4) sound.Play_XTimesRunningOut();
        }
        if (endsNow) OnlineMatching.Instance.DoLeaveRoom();
    }

    /// <summary>Whole minutes and seconds of the time left, rounded half to even; 0 once it has run out.</summary>
    public static (int minutes, int seconds) Split(float remaining)
    {
        int total = remaining <= 0f ? 0 : (int)Math.Round((double)remaining, MidpointRounding.ToEven);
        return (total / 60, total % 60);
    }

    public static string Format(int minutes, int seconds) =>
        minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
}
