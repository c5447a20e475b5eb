/*
 * Plays the pet puzzle mostly through its on-screen buttons and the back key. Two tests load the
 * puzzle directly through PetPairGame, while the other two reach it by clicking through the menu
 * with MenuGame. StandInVideos takes the place of the ad network, so a test decides whether a
 * video ends with its reward or without. Scene changes are spread over frames, so StepUntil waits
 * for them up to a limit before a test reads GamePlay.Instance.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game.Tests.Menu;

namespace DinoHatchery.Game.Tests.PetPair;

/// <summary>The puzzle played as a player does: from the menu, by pointer presses and the back key, and home again.</summary>
public class PetPairJourneyTests
{
    /// <summary>
    /// Looks the button up at each call, so it must already be laid out in the current scene: a
    /// missing box makes Value throw.
    /// </summary>
    private static Vector2 Centre(string name) =>
        UILayout.BoxOf(SceneButtons.Named(name).gameObject)!.Value.Center;

    [Fact]
    public void A_video_closed_early_grants_no_hints_and_the_run_waits_for_resume()
    {
        using var g = new PetPairGame(difficulty: 1);
        StandInVideos.MakeReady(g.Host);
        var ui = g.Ui;
        ui.numHint = 0;
        g.Tap(Centre("BtnHint"));
        g.Tap(Centre("BtnYes"));
        StandInVideos.CloseEarly(g.Host);
        Assert.Equal(0, ui.numHint);
        Assert.True(ui.gamePause);
        // Without the reward nothing has lifted the pause, so the test opens the pause panel and
        // resumes, which clears the flag.
        g.Tap(Centre("BtnPause"));
        g.Tap(Centre("BtnResume"));
        Assert.False(ui.gamePause);
    }

    private static bool StepUntil(GameTestHost game, Func<bool> done, int frames)
    {
        // The condition is tested before each step, so a state already reached costs no frame, and
        // once more after the last step.
        for (int i = 0; i < frames && !done(); i++) game.Step();
        return done();
    }

    [Fact]
    public void From_the_menu_normal_opens_the_second_level_whose_clock_runs_and_home_goes_back_to_the_menu()
    {
        using var m = new MenuGame();
        m.Open();
        foreach (var name in new[] { "BtnNewGame", "BtnExtraGames", "BtnPetPair", "BtnNormal" })
        {
            m.Click(name);
            m.Game.Step(40);
        }
        Assert.True(StepUntil(m.Game, () => m.Scene == PetPairScene.SceneName, 600), "the puzzle opens: " + m.Scene);
        m.Game.Step(2);
        var ui = GamePlay.Instance.gameUI!;
        // Normal starts at index 1 and the label counts from 1, hence level 2.
        Assert.Equal("LEVEL 2/11", ui.lb_level!.text);
        Assert.Equal(1, Data.curentType);
        int time = ui.time;
        // 120 frames are two seconds of game time, so the clock loses two.
        m.Game.Step(120);
        Assert.Equal(time - 2, ui.time);
        Assert.True(ui.img_realTime!.fillAmount < 1f);

        ui.Home();
        Assert.True(StepUntil(m.Game, () => m.Scene == "HDOriginStartGame", 600), "back at the menu: " + m.Scene);

        // A second visit gets a board of its own.
        m.Game.Step(5);
        foreach (var name in new[] { "BtnNewGame", "BtnExtraGames", "BtnPetPair", "BtnEasy" })
        {
            m.Click(name);
            m.Game.Step(40);
        }
        Assert.True(StepUntil(m.Game, () => m.Scene == PetPairScene.SceneName, 600), "the puzzle opens again: " + m.Scene);
        m.Game.Step(2);
        var again = GamePlay.Instance;
        // Instance is static, so the live check shows that it refers to the second visit's board
        // and not to the destroyed first one.
        Assert.True(EngineObject.IsLive(again) && EngineObject.IsLive(again.gameUI));
        Assert.Equal("LEVEL 1/11", again.gameUI!.lb_level!.text);
        Assert.True(again.TileAt(1, 1)!.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_remote_art_set_that_is_missing_falls_back_to_set_0_with_a_log_line()
    {
        using var m = new MenuGame();
        // Set before the menu opens, so the value is in force by the time the puzzle chooses its
        // pictures.
        m.ServicesUpFirst(("PET_USE", "3"));
        m.Open();
        foreach (var name in new[] { "BtnNewGame", "BtnExtraGames", "BtnPetPair", "BtnEasy" })
        {
            m.Click(name);
            m.Game.Step(40);
        }
        Assert.True(StepUntil(m.Game, () => m.Scene == PetPairScene.SceneName, 600), "the puzzle opens: " + m.Scene);
        m.Game.Step(2);
        var board = GamePlay.Instance;
        Assert.True(m.Log.Contains("pet art set 3 has 0 pictures; using set 0", LogLevel.Warning));
        Assert.Equal(0, board.petVerControl);
        Assert.Equal(40, board.lstSpritePet.Count);
        Assert.Equal(40, board.lstSpritePet.Distinct().Count());
        Assert.All(board.lstSpritePet, sprite => Assert.StartsWith("pet", sprite!.name));
    }

    [Fact]
    public void A_normal_level_by_presses_uses_its_hints_watches_a_video_for_more_pauses_restarts_and_goes_home()
    {
        using var g = new PetPairGame(difficulty: 1);
        StandInVideos.MakeReady(g.Host); // the stand-in ad networks, with a video loaded
        var ui = g.Ui;
        var b = g.Board;
        for (int i = 0; i < 3; i++)
        {
            g.Tap(Centre("BtnHint"));
            Assert.Equal(2 - i, ui.numHint);
            // Copied into a list before the taps, because removing the pair may change hintArray.
            var hinted = b.hintArray.Select(h => h.pos).ToList();
            Assert.Equal(2, hinted.Count);
            int score = b.score;
            g.Tap(hinted[0].x, hinted[0].y);
            g.Tap(hinted[1].x, hinted[1].y);
            g.Settle();
            Assert.Equal(score, b.score); // the hinted pair scores nothing
            // Both cells now hold -1, the mark of an empty cell.
            Assert.Equal((-1, -1), (b.petMatrix[hinted[0].x, hinted[0].y], b.petMatrix[hinted[1].x, hinted[1].y]));
        }
        Assert.Equal("+", ui.lb_numHint!.text);
        g.Tap(Centre("BtnHint"));
        Assert.Equal("Out of hint", ui.popup!.title);
        Assert.True(ui.gamePause);
        g.Tap(Centre("BtnYes"));
        StandInVideos.WatchToTheEnd(g.Host);
        Assert.Equal(3, ui.numHint);
        Assert.False(ui.gamePause);

        g.Host.Input.Key(KeyCode.Escape);
        g.Step();
        Assert.True(ui.pausePanel!.IsShowing && ui.gamePause);
        g.Tap(Centre("BtnRePlay"));
        Assert.False(ui.pausePanel.IsShowing);
        Assert.Equal((1, 0, 3), (Data.curentLevel, b.score, ui.numHint));
        // A restart fills the 10 x 14 cells inside the ring again: 140 pets.
        Assert.Equal(140, PetBoards.Census(b.petMatrix).cells.Count);

        g.Host.Input.Key(KeyCode.Escape);
        g.Step();
        g.Tap(Centre("BtnHome"));
        Assert.True(StepUntil(g.Host, () => SceneManager.GetActiveScene().name == "HDOriginStartGame", 600),
            "home: " + SceneManager.GetActiveScene().name);
    }
}
