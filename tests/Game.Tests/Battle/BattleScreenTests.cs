/*
 * Checks what a battle puts on screen by driving its components directly and reading back labels,
 * sprites and boxes. The battle tests start a scene through BattleScene, then feed it times, room
 * data or an end of game; the seat and waiting-room tests run on the main menu through BattleGame.
 * Both kinds meet in OnlineMatching.Instance, whose cachedRoomData is what the scoreboard draws
 * from and whose loss hides the rows and a clock that is still running. That state is shared, so
 * the scene is built first and the room set up after it.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Field;

namespace DinoHatchery.Game.Tests.Battle;

/// <summary>The battle scene's clock and scoreboard, and the waiting room's seats.</summary>
public class BattleScreenTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. StartOnly leaves the game in
    /// GAMESTARTING, which the clock test relies on to show that a time before the end changes no
    /// status.
    /// </summary>
    private static FieldGame BattleScene()
    {
        var g = new FieldGame(GAMEPLAY.MODE_BATTLE, GAMEPLAY.SKILL_MODE_NOMARL, scene: BattleScenes.SceneName);
        g.StartOnly();
        return g;
    }

    /// <summary>The matcher hosting a bot-mode room of its own, as the battle request leaves it.</summary>
    private static OnlineMatching InBotBattle()
    {
        // Bot mode is switched on before the room is hosted. The player gets seat 1, but
        // isInBattle is left alone, so a test that needs a running battle sets it itself.
        var m = OnlineMatching.Instance;
        m.isBotedMode = true;
        m.HostBotedRoom(new Dictionary<string, object?> { ["roomId"] = "1" });
        return m;
    }

    /// <summary>
    /// The remaining time is 186 minus t, rounded to whole seconds: 126.4 leaves 59.6 and shows
    /// 01:00, while 126.6 leaves 59.4 and shows 00:59. The display can therefore reach 00:00 before
    /// the battle is over: 185.5 shows zero with half a second left, and only 186 ends it. A
    /// negative t counts as extra time, so -1 gives 03:07.
    /// </summary>
    [Theory]
    [InlineData(6f, "03:00", false)]
    [InlineData(126.4f, "01:00", false)]
    [InlineData(126.6f, "00:59", false)]
    [InlineData(185.5f, "00:00", false)]
    [InlineData(186f, "00:00", true)]
    [InlineData(-1f, "03:07", false)]
    [InlineData(66.4f, "02:00", false)] // 119.6 s remaining
    [InlineData(0f, "03:06", false)]
    public void The_clock_shows_the_time_left_and_ends_the_battle_at_zero(float t, string shown, bool ends)
    {
        using var g = BattleScene();
        var clock = EngineObject.FindObjectOfType<BattleTimer>()!;
        // Switched off so that the time passed in by hand is the only one the clock works from.
        clock.enabled = false;
        clock.UpdateTimer(t);
        Assert.Equal(shown, clock.lbTimeBattle!.text);
        Assert.Equal(ends, clock.isEnded);
        Assert.Equal(ends, EndPanel.Instance.isShown);
        // Ending is more than a flag on the clock: the same call must open the end panel and move
        // the global status to GAMEOVER.
        Assert.Equal(ends ? GAMEPLAY.GAMEOVER : GAMEPLAY.GAMESTARTING, GAMEPLAY.GameStatus);
    }

    /// <summary>
    /// Walks the clock through its last eight seconds in steps of 0.05, about twenty calls for each
    /// displayed second, so a warning tied to calls instead of to a change of second would sound
    /// many times over.
    /// </summary>
    [Fact]
    public void The_last_five_seconds_warn_once_each_and_the_running_out_call_comes_at_four()
    {
        using var g = BattleScene();
        var clock = EngineObject.FindObjectOfType<BattleTimer>()!;
        clock.enabled = false;
        var warned = new List<int>();
        // The bound lies a step beyond 186 because the added-up float steps drift and might
        // otherwise stop just short of the end.
        for (float t = 178f; t <= 186.05f; t += 0.05f)
        {
            // Comparing the count before and after ties each sound to the call that made it, so
            // lastedPlayedSec can be read at that moment.
            int before = g.Played("tiktokNew");
            clock.UpdateTimer(t);
            if (g.Played("tiktokNew") > before)
            {
                warned.Add(clock.lastedPlayedSec);
                Assert.Equal(BattleTimer.EndState, clock.animTimeEnd!.CurrentState);
            }
        }
        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0 }, warned);
        // The list above gains one entry per call at most, so this total is what would reveal two
        // sounds made in a single call.
        Assert.Equal(6, g.Played("tiktokNew"));
        Assert.Equal(1, g.Played("XTimesRunningOut"));
        Assert.Equal(0, clock.lastedPlayedSec);
        clock.UpdateTimer(190f); // an ended clock does nothing more
        Assert.Equal(6, g.Played("tiktokNew"));
    }

    [Fact]
    public void The_scoreboard_ranks_the_seats_greys_the_finished_and_highlights_the_own()
    {
        using var g = BattleScene();
        var m = OnlineMatching.Instance;
        m.myPlayerPos = 1;
        // Seat 2 carries 9999999 on top of its 800, which marks it as finished. Seat 4 has a score
        // but no player map, and seat 3 has an avatar and a country that cannot be looked up.
        m.cachedRoomData = new Dictionary<string, object?>
        {
            ["score1"] = 500L, ["score2"] = 9999999L + 800, ["score3"] = 0L, ["score4"] = 500L,
            ["player1"] = new Dictionary<string, object?> { ["displayName"] = "Rosa", ["avatar"] = "", ["country"] = "fr" },
            ["player2"] = new Dictionary<string, object?> { ["displayName"] = "Mossy", ["avatar"] = "7", ["country"] = "us" },
            ["player3"] = new Dictionary<string, object?> { ["displayName"] = "Pip", ["avatar"] = "x", ["country"] = "zz" },
        };
        var board = EngineObject.FindObjectOfType<BattlePlayersPanel>()!;
        board.ShowDataPlayers();

        // The finished mark is taken off before ranking; otherwise 800 would be displayed as a
        // number above ten million.
        Assert.Equal(new[] { 500, 800, 0, 500 }, board.rankPlayerScore);
        var rows = board.allPlayers;
        // Equal scores share a rank and the next one is skipped: 800 is 1st, both 500s are 2nd,
        // and 0 is 4th with no 3rd.
        Assert.Equal(new[] { "2nd", "1st", "4th", "2nd" }, rows.Select(r => r.lbRank!.text));
        Assert.Equal(new[] { "500", "800", "0", "500" }, rows.Select(r => r.lbScore!.text));
        Assert.Equal(new[] { "Rosa", "Mossy", "Pip", "" }, rows.Select(r => r.lbName!.text));
        Assert.Equal(LDItem.DeadTint, rows[1].avatar!.color);
        Assert.NotEqual(LDItem.DeadTint, rows[0].avatar!.color);
        // myPlayerPos counts from 1 while the rows count from 0, so position 1 highlights row 0.
        Assert.True(rows[0].highLightObj!.activeSelf);
        Assert.False(rows[3].transform.Find(LDItem.HighlightChild)!.gameObject.activeSelf);
        // Rows stand in rank order: the 800 first, then the two 500s, the 0 last.
        Assert.Equal(0, rows[1].transform.GetSiblingIndex());
        Assert.Equal(3, rows[2].transform.GetSiblingIndex());
        Assert.True(rows[0].transform.Find("avatar/flag")!.gameObject.activeSelf);
        Assert.False(rows[2].transform.Find("avatar/flag")!.gameObject.activeSelf); // no flag for "zz"
        Assert.Same(board.lb!.avatarList!.lstHolder[7], rows[1].avatar.sprite);
    }

    /// <summary>
    /// A player who is out early stays in the room as a finished seat, and the clock must still
    /// close the battle although the status is already GAMEOVER.
    /// </summary>
    [Fact]
    public void The_own_game_over_mid_battle_marks_the_own_seat_finished_and_the_clock_still_leaves_at_zero()
    {
        using var g = BattleScene();
        var m = InBotBattle();
        m.isInBattle = true;
        var board = EngineObject.FindObjectOfType<BattlePlayersPanel>()!;
        m.RegisterBattlePanel(board);
        g.Field.sideBar!.scorePanel!.SetScore(700);
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        EndPanel.Instance.ShowEndGame(false);

        // No frame is stepped in between, so showing the end panel must itself write the marked
        // score to the room and redraw the registered board. The room keeps 700 plus the mark, the
        // board 700.
        Assert.Equal(700 + OnlineMatching.DEAD_MARK, m.GetDataFromRoom<long>("score1"));
        Assert.Equal(700, board.rankPlayerScore[0]);
        Assert.Equal(LDItem.DeadTint, board.allPlayers[0].avatar!.color);

        var clock = EngineObject.FindObjectOfType<BattleTimer>()!;
        clock.UpdateTimer(186f);
        Assert.True(clock.isEnded);
        Assert.False(m.isBotedMode); // left the battle
    }

    /// <summary>
    /// A missing room normally hides the clock. One that has ended is the exception, since ending
    /// is what removes the room and the player should still see 00:00.
    /// </summary>
    [Fact]
    public void An_ended_clock_stays_on_show_at_00_00_after_the_room_is_left()
    {
        using var g = BattleScene();
        var m = InBotBattle();
        var clock = EngineObject.FindObjectOfType<BattleTimer>()!;
        g.Game.Step();
        clock.UpdateTimer(186f); // the end leaves the battle: no room, no bot battle
        Assert.Null(m.cachedRoomData);
        // Visibility is settled while frames run, so a few must pass before the clock can be said
        // to have stayed.
        g.Game.Step(5);
        Assert.True(clock.lbTimeBattle!.gameObject.activeInHierarchy);
        Assert.True(clock.GetComponent<Image>()!.enabled);
        Assert.Equal("00:00", clock.lbTimeBattle.text);
    }

    /// <summary>
    /// Compares real layout boxes, because the end panel, its two buttons and the live strip share
    /// the screen and must not cover each other.
    /// </summary>
    [Fact]
    public void A_crushed_players_end_panel_stands_under_the_live_strip_and_on_the_screen()
    {
        using var g = BattleScene();
        var m = InBotBattle();
        m.isInBattle = true;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        EndPanel.Instance.ShowEndGame(false);
        g.Game.Step(120); // slid in
        var end = EndPanel.Instance;
        var strip = UILayout.BoxOf(EngineObject.FindObjectOfType<BattlePlayersPanel>()!.gameObject)!.Value;
        var header = UILayout.BoxOf(end.panel!.transform.Find("Header")!.gameObject)!.Value;
        var card = UILayout.BoxOf(end.panel)!.Value;
        // Boxes are in the window's pixels, y up.
        static (float Top, float Bottom) Span(UIBox b) => (b.Center.Y + MathF.Abs(b.Size.Y) / 2, b.Center.Y - MathF.Abs(b.Size.Y) / 2);
        // With y pointing up, being under something means that this box's top is no higher than
        // the other's bottom.
        Assert.True(Span(header).Top <= Span(strip).Bottom, $"the title ({Span(header)}) is under the strip ({Span(strip)})");
        foreach (var name in new[] { "btn_leaderboard", "btn_share" })
        {
            var button = Span(UILayout.BoxOf(end.transform.Find(name)!.gameObject)!.Value);
            // Zero is the lower edge of the window, so a bottom below it would push the button off
            // the screen.
            Assert.True(button.Top <= Span(card).Bottom && button.Bottom >= 0, $"{name} ({button}) is under the card ({Span(card)}) and on the screen");
        }
        // The rivals of a battle are its seats: no next-player row from the boards.
        Assert.Null(EngineObject.FindObjectOfType<ScorePanel>()!.otherPlayerScore);
    }

    /// <summary>
    /// A null room is a valid input for ShowDataPlayers: it leaves the ranking empty and the score
    /// labels blank instead of throwing.
    /// </summary>
    [Fact]
    public void Without_a_room_the_scoreboard_draws_nothing()
    {
        using var g = BattleScene();
        var board = EngineObject.FindObjectOfType<BattlePlayersPanel>()!;
        OnlineMatching.Instance.cachedRoomData = null;
        board.ShowDataPlayers();
        Assert.Empty(board.rankPlayerScore);
        Assert.All(board.allPlayers, r => Assert.Equal("", r.lbScore!.text));
        // The test never registers the board, so finding it here shows that it enlists itself with
        // the matcher.
        Assert.Contains(board, OnlineMatching.Instance.battlePlayersPanel);
    }

    /// <summary>
    /// Covers both directions: rows and clock stay hidden while there is no room, and return once
    /// one is set.
    /// </summary>
    [Fact]
    public void A_battle_scene_opened_without_a_room_shows_no_seat_rows_and_no_clock_until_a_room_comes()
    {
        using var g = BattleScene();
        var m = OnlineMatching.Instance;
        m.cachedRoomData = null;
        m.isBotedMode = false;
        g.Game.Step(30);
        var board = EngineObject.FindObjectOfType<BattlePlayersPanel>()!;
        var clock = EngineObject.FindObjectOfType<BattleTimer>()!;
        Assert.All(board.allPlayers, r => Assert.False(r.gameObject.activeInHierarchy));
        Assert.False(clock.lbTimeBattle!.gameObject.activeInHierarchy);
        Assert.False(clock.GetComponent<Image>()!.enabled);
        var frame = g.Game.Host.CollectFrame();
        // Looks at the texts really drawn, so placeholder labels from the scene cannot slip
        // through behind correct active flags.
        Assert.DoesNotContain(frame.Ui, d => d.Kind == DrawKind.Text && d.Text is "03:07" or "1st" or "4th");

        m.myPlayerPos = 1;
        // One score is enough for a room: all four rows return, including the three seats without
        // data.
        m.cachedRoomData = new Dictionary<string, object?> { ["score1"] = 10L };
        board.ShowDataPlayers();
        g.Game.Step();
        Assert.All(board.allPlayers, r => Assert.True(r.gameObject.activeInHierarchy));
        Assert.True(clock.lbTimeBattle.gameObject.activeInHierarchy);
        Assert.True(clock.GetComponent<Image>()!.enabled);
    }

    [Fact]
    public void The_lost_connection_dialog_goes_back_to_the_menu()
    {
        using var g = BattleScene();
        var board = EngineObject.FindObjectOfType<BattlePlayersPanel>()!;
        board.ShowDisconnected();
        Assert.Equal(("Lost Connection", "You are disconnected from the battle"), (board.popupInfo!.title, board.popupInfo.content));
        // Calls the OK handler directly and checks the requested scene name, so the menu need not
        // be loaded.
        board.popupInfo.onClickBtnOK();
        Assert.Equal("HDOriginStartGame", GAMEPLAY.sceneToLoad);
    }

    /// <summary>
    /// Starting anew from the side bar must drop both the bot mode and the room, or the matcher
    /// would carry the old battle along.
    /// </summary>
    [Fact]
    public void Leaving_a_battle_from_the_side_bar_leaves_the_room()
    {
        using var g = BattleScene();
        var m = InBotBattle();
        EngineObject.FindObjectOfType<SideBar>()!.NewGameReal();
        Assert.False(m.isBotedMode);
        Assert.Null(m.cachedRoomData);
    }

    /// <summary>
    /// The avatar is text holding an index into the avatar list. Only a number inside the list
    /// counts; words, an empty text, -1 and 50, one past the last of fifty, fall back to the
    /// scene's picture.
    /// </summary>
    [Theory]
    [InlineData("7", true)]
    [InlineData("seven", false)]
    [InlineData("50", false)]
    [InlineData("-1", false)]
    [InlineData("", false)]
    public void A_seat_shows_the_listed_avatar_or_else_the_scene_picture(string avatar, bool listed)
    {
        using var b = new BattleGame();
        var seat = b.Waiting.allPlayers[1];
        // Kept before the first update, which may replace the sprite and leave nothing to compare
        // the fallback with.
        var scenePicture = seat.avatar!.sprite;
        seat.lb = b.Waiting.lb;
        seat.ShowUpdateData(false, "Mossy", avatar, "US");
        Assert.Equal("Mossy", seat.lbName!.text);
        if (listed) Assert.Same(b.Waiting.lb!.avatarList!.lstHolder[7], seat.avatar.sprite);
        else Assert.Same(scenePicture, seat.avatar.sprite);
        Assert.True(seat.flag!.gameObject.activeSelf);
        // The country came in as "US", so the flag lookup must disregard case.
        Assert.Equal("us", seat.flag.sprite!.name);

        // Passing true turns the seat back into an empty one, which must undo the earlier avatar,
        // name and flag.
        seat.ShowUpdateData(true, "", "", "");
        Assert.Same(scenePicture, seat.avatar.sprite);
        Assert.Equal("Waiting...", seat.lbName.text);
        Assert.False(seat.flag.gameObject.activeSelf);
    }

    /// <summary>
    /// Changing the dropdown's value must rewrite texts already on show, with no call to the panel
    /// in between.
    /// </summary>
    [Fact]
    public void The_waiting_rooms_status_line_and_empty_seats_speak_the_language_picked_in_the_settings()
    {
        using var b = new BattleGame();
        var w = b.Waiting;
        var words = LocallizeManage.Instance.dicLocalize;
        var settingsList = EngineObject.FindObjectOfType<MainMenu>()!.dd!;
        w.ShowPlayerData(1, new Dictionary<string, object?> { ["displayName"] = "Rosa" });
        w.ShowPlayerDataEmpty(2);
        // Reset brings back the idle status line but leaves the seats as filled, which is why Rosa
        // is still there further down.
        w.Reset();
        Assert.Equal("Game will start automatically after full players.", w.lbStatus!.text);

        settingsList.value = 2;
        Assert.Equal(2, UserInfo.Instance.Language);
        Assert.Equal(words["battleAutoStart"][2], w.lbStatus.text);
        Assert.Equal(words["battleWaiting"][2], w.allPlayers[1].lbName!.text);
        Assert.Equal("Rosa", w.allPlayers[0].lbName!.text); // a name is no text of ours

        // A countdown keeps its seconds in the new language, without another tick.
        w.CallGameStarting(2f);
        Assert.Equal(string.Format(words["battleStartIn"][2], 3), w.lbStatus.text);
        // Counted before switching back, to prove that translating the countdown does not sound
        // another tick.
        int ticks = b.Game.Audio.Events.Count(e => e.Clip == "ticktock");
        settingsList.value = 0;
        Assert.Equal("Game will start in 3s", w.lbStatus.text);
        Assert.Equal("Waiting...", w.allPlayers[1].lbName!.text);
        Assert.Equal(ticks, b.Game.Audio.Events.Count(e => e.Clip == "ticktock"));
        // Guards the test itself: were both translations equal, the countdown checks would pass
        // without any switch.
        Assert.NotEqual(words["battleStartIn"][2], words["battleStartIn"][0]);
    }

    /// <summary>
    /// A null map means a taken seat with nothing known about it, so the name is blank and not
    /// "Waiting...".
    /// </summary>
    [Fact]
    public void A_seat_without_a_player_map_shows_empty_texts()
    {
        using var b = new BattleGame();
        b.Waiting.ShowPlayerData(3, null);
        Assert.Equal("", b.Waiting.allPlayers[2].lbName!.text);
        Assert.False(b.Waiting.allPlayers[2].flag!.gameObject.activeSelf);
    }

    /// <summary>
    /// Bot profiles pick an avatar number below BOT_AVATARS and the country "us", so the shipped
    /// lists must cover both.
    /// </summary>
    [Fact]
    public void Fifty_avatars_and_the_bots_country_flag_are_shipped()
    {
        using var b = new BattleGame();
        var lb = b.Waiting.lb!;
        Assert.Equal(OnlineMatching.BOT_AVATARS, lb.avatarList!.lstHolder.Length);
        Assert.NotNull(lb.flagList!.GetSpriteByName("us"));
    }
}
