/*
 * Walks to the round designer as a player would, with simulated pointer presses on a running menu,
 * and leaves it again through Escape and the Yes button. Tap presses a named button at its centre
 * and steps frames until panels have slid in, and StepUntil waits out the scene changes. A second
 * test changes the language in the settings and reads the caption of the designer's button. The
 * tests share one MenuGame per instance, disposed at the end.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Menu;

namespace DinoHatchery.Game.Tests.Design;

/// <summary>The round designer is a player's screen: reached from the menu by pointer presses, and left the same way.</summary>
public sealed class RoundDesignerEntryTests : IDisposable
{
    private readonly MenuGame _m = new();

    public void Dispose() => _m.Dispose();

    /// <summary>
    /// Press and release each get a frame of their own. A button that is hidden, or whose centre
    /// lies outside the screen, fails the test before any press is sent.
    /// </summary>
    private void Tap(string button)
    {
        var b = _m.ButtonNamed(button);
        Assert.True(b.isActiveAndEnabled, button + " is not shown");
        Vector2 at = UILayout.BoxOf(b.gameObject)!.Value.Center;
        Assert.InRange(at.X, 0, Screen.width);
        Assert.InRange(at.Y, 0, Screen.height);
        _m.Game.Input.Press(at); _m.Game.Step();
        _m.Game.Input.Release(at); _m.Game.Step();
        _m.Game.Step(40); // panels and dialogs slide in
    }

    /// <summary>
    /// The condition is asked again after the last step, so one that comes true on the final frame
    /// still counts.
    /// </summary>
    private bool StepUntil(Func<bool> done, int frames = 600)
    {
        for (int i = 0; i < frames && !done(); i++) _m.Game.Step();
        return done();
    }

    [Theory]
    [InlineData("HDOriginStartGame")]
    [InlineData("HDStartGame")]
    public void More_games_leads_to_the_round_designer_and_its_back_key_leads_home(string menuScene)
    {
        _m.Launch.Check.Available(_m.Game.DataDirectory, ("SHOW_CONSENT_DIALOG", "false"));
        _m.Open(menuScene);
        _m.Game.Step(3);

        Tap("BtnMoreGames");
        Tap("BtnRoundDesigner");
        // The target scene is already named here, while the scene itself only arrives some frames
        // later.
        Assert.Equal(DesignScene.SceneName, GAMEPLAY.sceneToLoad);
        Assert.True(StepUntil(() => _m.Scene == DesignScene.SceneName), "the designer opens: " + _m.Scene);
        _m.Game.Step(5);
        var field = EngineObject.FindObjectOfType<EggMatrix>()!;
        Assert.True(field.isStompedDesign);
        Assert.NotNull(EngineObject.FindObjectOfType<StompedEditMap>());

        // Escape asks whether to leave; Yes goes back to a menu.
        _m.Game.Input.Key(KeyCode.Escape);
        _m.Game.Step(40);
        var ask = EngineObject.FindObjectsOfType<PopupYesNo>(false).Single(d => d.gameObject.activeInHierarchy);
        Assert.Equal(DialogState.Shown, ask.state);
        Tap("BtnYes");
        Assert.True(StepUntil(() => _m.Scene.EndsWith("StartGame")), "back at a menu: " + _m.Scene);
    }

    [Theory]
    [InlineData(5, "Rundeneditor")]
    [InlineData(6, "Редактор раундов")]
    public void The_entry_speaks_the_players_language(int listIndex, string caption)
    {
        var menu = _m.Open();
        _m.Click("BtnSettings");
        // The caption is read right after the list value changes, with no frame stepped and no
        // scene loaded in between.
        menu.dd!.value = listIndex;
        Assert.Equal(caption, UIFactory.CaptionOf(_m.ButtonNamed("BtnRoundDesigner"))!.text);
    }
}
