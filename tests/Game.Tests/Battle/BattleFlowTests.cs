/*
 * Works the real screens through BattleGame, which sets up sign-in, online services and remote
 * switches, taps buttons by name and steps frames. Between steps the tests read three things: the
 * waiting card, the dialog over it, and the matcher, whose room data and clock drive the battle. A
 * press made before the first remote fetch is held back until it arrives, which is why
 * UntilFetched usually comes before the tap. Frames are a sixtieth of a second, so frame counts in
 * the assertions stand for game time.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Battle;

/// <summary>The battle as a player meets it: the entry checks, the waiting room filling with bots, the countdown, the battle and its end.</summary>
public class BattleFlowTests
{
    [Fact]
    public void A_whole_bot_battle_by_clicks_from_the_main_menu_to_the_end_panel_and_back()
    {
        using var b = new BattleGame();
        b.UntilFetched();
        b.Tap("BtnBattle");
        Assert.True(b.Waiting.IsShown);
        // Kept in a local for the whole test, as the same matcher carries the room from the menu
        // into the battle scene.
        var m = b.Matcher;
        Assert.True(m.isBotedMode);
        Assert.Equal(new[] { "Rosa", "Waiting...", "Waiting...", "Waiting..." }, b.SeatNames());

        b.Until(() => m.AllSeatsLive());
        Assert.All(b.SeatNames(), n => Assert.NotEqual("Waiting...", n));
        // Seat 1 is the player, so the bots are players 2 to 4; the room data marks each of them
        // with the user id "temp".
        Assert.All(Enumerable.Range(2, 3), n => Assert.Equal("temp", OnlineMatching.TextOf("userId", OnlineMatching.MapOf("player" + n, m.cachedRoomData))));
        // The bots' avatars are pictures of the list, not the seat's own.
        var seat2 = b.Waiting.allPlayers[1];
        Assert.NotSame(seat2.originSprite, seat2.avatar!.sprite);
        Assert.True(seat2.flag!.gameObject.activeSelf);

        var shown = new List<string>();
        // Notes the status text only when it changes, so each second of the countdown is listed
        // once although it stays for many frames. The limit of 600 frames ends the loop if the
        // battle scene never opens.
        for (int i = 0; i < 600 && SceneManager.GetActiveScene().name != WaitingPlayersPanel.BattleScene; i++)
        {
            var text = b.Waiting?.lbStatus?.text;
            if (text is not null && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
            b.Step();
        }
        Assert.Equal(WaitingPlayersPanel.BattleScene, SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "Game will start in 3s", "Game will start in 2s", "Game will start in 1s", "Game will start in 0s" },
            shown.Where(s => s.StartsWith("Game will start in", StringComparison.Ordinal)));
        Assert.InRange(m.GetTimePassed(), 5f - 2f / 60f, 5f + 2f / 60f); // the scene opens at 5 s, within a frame
        Assert.Equal(GAMEPLAY.MODE_BATTLE, GAMEPLAY.gameMode);
        Assert.Equal(GAMEPLAY.SKILL_MODE_NOMARL, GAMEPLAY.skill_mode);

        b.Until(() => m.GetTimePassed() >= 6f);
        var clock = EngineObject.FindObjectOfType<BattleTimer>()!;
        // One more frame lets the timer write its text for the clock value just reached; at 6 s it
        // still shows the full three minutes.
        b.Step();
        Assert.Equal("03:00", clock.lbTimeBattle!.text);
        var board = EngineObject.FindObjectOfType<BattlePlayersPanel>()!;
        Assert.Contains(board, m.battlePlayersPanel);

        // The bots score while the battle runs; the board shows it.
        b.Until(() => m.GetTimePassed() >= 12f);
        // Adds up score2 to score4, the bots' scores alone, so the player's own seat cannot
        // satisfy the check.
        Assert.True(Enumerable.Range(2, 3).Sum(n => m.GetDataFromRoom<long>("score" + n)) > 0);
        Assert.Contains(board.rankPlayerScore, s => s > 0);

        // Jumps to 0.05 s, or three frames, before the end, so the four steps cross it without
        // playing out the whole battle.
        m.timePassedBotMode = OnlineMatching.BATTLE_END_AT - 0.05f;
        b.Step(4);
        Assert.True(clock.isEnded);
        Assert.Equal("00:00", clock.lbTimeBattle.text);
        Assert.True(EndPanel.Instance.isShown);
        Assert.Equal(GAMEPLAY.GAMEOVER, GAMEPLAY.GameStatus);
        Assert.False(m.isBotedMode); // left and reset
        Assert.Null(m.cachedRoomData);
        // An absent button and a hidden one both pass: after a battle no replay may be on offer.
        Assert.False(GameObject.Find("btn_replay")?.activeInHierarchy ?? false);

        b.Step(90); // the end panel slides in
        b.Tap("btn_menu");
        b.Until(() => SceneManager.GetActiveScene().name == BattleGame.Menu, 900);
    }

    [Fact]
    public void Signed_out_the_battle_asks_for_a_login_and_yes_leads_to_the_menus_sign_in()
    {
        using var b = new BattleGame(signedIn: false);
        b.UntilFetched();
        b.Tap("BtnBattle");
        Assert.True(b.Waiting.IsShown);
        // The card opens even when the player is refused, and the dialog lies over it.
        Assert.Equal(("Login required", "You must login to use this function!"), (b.Dialog.title, b.Dialog.content));
        Assert.False(b.Matcher.isBotedMode);
        b.TapDialog("BtnYes"); // Yes leads to the menu's sign-in, which says honestly whether it is there yet
        b.Step(30);
        Assert.False(b.Waiting.IsShown);
        var menu = EngineObject.FindObjectOfType<MainMenu>()!;
        // Until the sign-in forms hang on the menu's Account hook, the menu says they are not here yet.
        if (menu.openAccount is null) Assert.Contains("Account", menu.popupOk!.GetComponent<PopupOkScript>()!.content);
        // The check below reads the stored database, so events still waiting to be written have to
        // be flushed first.
        FirebaseHelper.Instance.App?.Analytics.Flush(TimeSpan.FromSeconds(10));
        Assert.True(StoredScreenView(b, "Login_Message_BattleMode"));
    }

    /// <summary>
    /// Looks for the name among the values of any parameter of the last 1000 events. A database
    /// that cannot be opened gives false, so the caller's assertion fails instead of an exception
    /// being thrown.
    /// </summary>
    private static bool StoredScreenView(BattleGame b, string name)
    {
        var file = Path.Combine(b.Game.DataDirectory, DinoHatchery.Services.CloudDatabase.FileName);
        if (!DinoHatchery.Services.CloudDatabase.TryOpen(file, out var db, out _)) return false;
        using (db)
            return DinoHatchery.Services.AnalyticsTable.Tail(db!, 1000)
                .Any(e => e.Name == "screen_view" && e.Parameters.Any(p => Equals(p.Value, name)));
    }

    public static TheoryData<string, bool, string, string> Refusals => new()
    {
        // what is off, the online services, the dialog's title and text
        { "ONLINE_MODE_SHOW", true, "Notice", "This feature is coming soon after beta test with random selected Users." },
        { "store", false, "Internet required", "Please check your connection and try again!" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_battle_that_cannot_start_says_why_and_starts_nothing(string off, bool online, string title, string text)
    {
        // The first column has two meanings: "store" marks the row without online services and
        // sets no switch, and any other value is the remote switch to turn off.
        var remote = off == "store" ? null : new[] { (off, "false") };
        using var b = new BattleGame(online: online, remote: remote);
        // Only the online row waits for a fetch; the offline one just steps a few frames.
        if (online) b.UntilFetched();
        else b.Step(5);
        b.Tap("BtnBattle");
        Assert.True(b.Waiting.IsShown);
        Assert.Equal((title, text), (b.Dialog.title, b.Dialog.content));
        Assert.False(b.Matcher.isBotedMode);
        // The refusal must come before any room is made, not after one is opened and dropped.
        Assert.Null(b.Matcher.cachedRoomData);
        b.TapDialog("BtnNo");
        b.Step(30);
        Assert.False(b.Waiting.IsShown);
    }

    public static TheoryData<bool, string?, string> EscapeOverQuestions => new()
    {
        // signed in, the remote switch turned off, the question's title
        { false, null, "Login required" },
        { true, "ONLINE_MODE_SHOW", "Notice" },
    };

    [Theory]
    [MemberData(nameof(EscapeOverQuestions))]
    public void Escape_over_the_rooms_question_closes_the_question_only_and_then_the_card(bool signedIn, string? off, string title)
    {
        using var b = new BattleGame(signedIn: signedIn, remote: off is null ? null : new[] { (off, "false") });
        b.UntilFetched();
        b.Tap("BtnBattle");
        Assert.Equal(title, b.Dialog.title);

        b.Game.Input.Key(KeyCode.Escape);
        // Half a second is given for closing, so had the same press reached the card as well, it
        // would be gone by now.
        b.Step(30);
        Assert.False(b.Dialog.gameObject.activeInHierarchy);
        Assert.True(b.Waiting.IsShown); // the card under the question stays

        b.Game.Input.Key(KeyCode.Escape); // nothing to leave: the card closes without a leave question
        b.Step(30);
        Assert.False(b.Waiting.IsShown);
        Assert.False(b.Dialog.gameObject.activeInHierarchy);
        var menu = EngineObject.FindObjectOfType<MainMenu>()!;
        Assert.NotEqual(DialogState.Shown, menu.popupYesNo!.GetComponent<PopupYesNo>()!.state); // nor the menu's exit question
        Assert.Equal(BattleGame.Menu, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Presses_before_the_first_fetch_wait_for_it_and_a_second_press_does_nothing()
    {
        using var b = new BattleGame(signedIn: false);
        // A precondition: had the fetch already arrived, the presses would not be queued and the
        // test would show nothing.
        Assert.False(FirebaseHelper.Instance.firebaseFetched);
        b.Waiting.OnClickOnlineMode(); // the button's presses, queued before the first fetch
        b.Waiting.OnClickOnlineMode();
        Assert.False(b.Log.Contains("call checkOnline mode"));
        b.UntilFetched();
        b.Step();
        // The log line counts the entry checks: none before the fetch, then one for the two
        // presses.
        Assert.Equal(1, b.Log.Count("call checkOnline mode"));
        Assert.Equal("Login required", b.Dialog.title);
    }

    [Fact]
    public void A_second_battle_request_while_one_is_under_way_does_nothing()
    {
        using var b = new BattleGame();
        b.Tap("BtnBattle");
        Assert.True(b.Matcher.isBotedMode);
        b.Waiting.OnClickOnlineMode();
        b.Step();
        // Goes to the matcher directly, past the button's own handling, so the matcher too must
        // refuse a second start; the count of one covers both attempts.
        b.Matcher.ShowMatchingUI();
        Assert.Equal(1, b.Log.Count("boted2"));
    }

    [Fact]
    public void Leaving_the_waiting_room_with_yes_resets_the_matcher_and_no_keeps_the_room()
    {
        using var b = new BattleGame();
        b.UntilFetched();
        b.Tap("BtnBattle");
        b.Tap("BtnLeave");
        Assert.Equal("Leave battle?", b.Dialog.title);
        b.TapDialog("BtnNo");
        b.Step(30);
        Assert.True(b.Waiting.IsShown);
        Assert.True(b.Matcher.isBotedMode);

        // Escape has to raise the same question as the leave button, and this time the answer is
        // Yes.
        b.Game.Input.Key(KeyCode.Escape);
        b.Step();
        Assert.Equal("Leave battle?", b.Dialog.title);
        b.TapDialog("BtnYes");
        b.Step(30);
        Assert.False(b.Waiting.IsShown);
        Assert.False(b.Matcher.isBotedMode);
        Assert.Null(b.Matcher.cachedRoomData);
        Assert.Equal("Game will start automatically after full players.", b.Waiting.lbStatus!.text);
        // Ten seconds is well beyond the three or so after which a first bot would have joined.
        b.Step(600); // no bot comes to a room that was left
        Assert.Null(b.Matcher.cachedRoomData);
    }

    [Fact]
    public void A_pause_in_the_waiting_room_fills_every_free_seat_at_once()
    {
        using var b = new BattleGame();
        b.UntilFetched();
        b.Tap("BtnBattle");
        b.Game.Host.RaiseApplicationPause(true);
        // Three frames are far fewer than the 180 or more a first bot normally takes, so the full
        // room can only come from the pause.
        b.Step(3);
        Assert.True(b.Matcher.AllSeatsLive());
    }

    [Fact]
    public void Three_free_seats_fill_after_three_seconds_then_at_most_three_apart_and_the_countdown_follows_two_seconds_later()
    {
        using var b = new BattleGame();
        b.UntilFetched();
        b.Tap("BtnBattle");
        var m = b.Matcher;
        var joined = new List<int>();
        int frame = 0;
        for (; frame < 2000 && !m.isInBattle; frame++)
        {
            // Seats are read before the step, so an entry is the frame number at which a bot was
            // first seen. Taking off one leaves out the player's own seat, and the inner loop
            // records two bots arriving together under the same frame.
            int live = m.playerStatus.Count(x => x);
            while (joined.Count < live - 1) joined.Add(frame);
            b.Step();
        }
        Assert.Equal(3, joined.Count);
        Assert.True(joined[0] + 1 > 180, "first bot at frame " + joined[0]); // + 1: the click's own frame counts
        // Zero is allowed because two bots may join in one frame; 181 is three seconds and one
        // frame of slack.
        Assert.InRange(joined[1] - joined[0], 0, 181);
        Assert.InRange(joined[2] - joined[1], 0, 181);
        // Two seconds are 120 frames; the range leaves one frame below and three above for the
        // order in which things run within a frame.
        Assert.True(frame - joined[2] is >= 119 and <= 123, $"joined at {string.Join(",", joined)}; battle at {frame}"); // 2 s of waiting, then the countdown
        Assert.True(b.Waiting.isGameStarting);
    }
}
