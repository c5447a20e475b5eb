/*
 * Runs the pet-pair game in three languages and compares the texts on screen with the expected
 * ones. The language is set in the beforeLoad callback, then the test walks from the level label
 * through the pause panel and its praise to the popup for missing hints. UserInfo.Instance
 * outlives the test, so the finally block puts language 0 back for whatever runs next.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.PetPair;

/// <summary>The pet-pair puzzle speaks the player's language: its labels, its panel and its questions.</summary>
public class PetLanguageTests
{
    [Theory]
    [InlineData(0, "LEVEL 1/11", "GAME PAUSED!", "TAKING A BREAK?", "SCORE", "Out of hint")]
    [InlineData(5, "STUFE 1/11", "SPIEL PAUSIERT!", "KURZE PAUSE?", "PUNKTE", "Keine Tipps mehr")]
    [InlineData(6, "УРОВЕНЬ 1/11", "ИГРА НА ПАУЗЕ!", "НЕБОЛЬШОЙ ПЕРЕРЫВ?", null, "Подсказки кончились")]
    public void The_labels_the_panel_and_the_questions_are_in_the_players_language(int language, string level, string paused, string status, string? scoreCaption, string outOfHint)
    {
        using var g = new PetPairGame(beforeLoad: _ => UserInfo.Instance.Language = language);
        try
        {
            var ui = g.Ui;
            Assert.Equal(level, ui.lb_level!.text);

            ui.Pause();
            g.Step();
            var panel = ui.pausePanel!;
            Assert.Equal((paused, status), (panel.lb_title!.text, panel.lb_status!.text));
            var caption = panel.GetComponentsInChildren<Text>(true).Single(t => t.gameObject.name == "ScoreCaption");
            // A null caption in the data means the expected text is looked up in the language
            // table and upper-cased, instead of being spelled out.
            Assert.Equal(scoreCaption ?? LocallizeManage.GetText("score").ToUpperInvariant(), caption.text);
            ui.Resume();

            // Each panel's praise comes from the table too.
            panel.ShowPause(PausePanel.Kind.LevelCleared);
            // The panel shows one of several praises, so the test collects the translated text for
            // each index and accepts any of them. Only language 0 may match the built-in messages
            // exactly.
            var praise = Enumerable.Range(0, PausePanel.messages.Length).Select(PausePanel.Praise).ToArray();
            Assert.Contains(panel.lb_status.text, praise);
            Assert.Equal(language == 0, praise.SequenceEqual(PausePanel.messages));
            panel.Hide();

            // Adds the difference to 10, so the balance no longer depends on what was stored
            // before.
            UserData.Instance.IncreaseDiamond(10 - UserData.Instance.GetDiamond());
            ui.numHint = 0;
            ui.Hint();
            Assert.Equal(outOfHint, ui.popup!.title);
        }
        finally { UserInfo.Instance.Language = 0; }
    }
}
