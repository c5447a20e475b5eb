/*
 * Assembles two portrait scenes object by object. BuildLaunch and BuildIntro both begin with
 * Backdrop, which resets the time scale, makes the camera and returns the canvas that the rest is
 * parented to. From there control passes to components: the splash ends by creating a
 * LoadingScene, while the intro wires its buttons to methods of a FirstImpressionScene. No
 * references are kept here, so a built scene lives on through its own objects.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The first two scenes a player sees: the launch splash ("Launch"), over which the game decides
/// where to go, and the intro of a first-time player ("FirstImpressionSceneOrigin").
/// </summary>
public static class LaunchScenes
{
    public const string Launch = "Launch";

    private static readonly Vector2 Screen = new(1080, 1920);

    public static void BuildLaunch()
    {
        var canvas = Backdrop(Color.FromBytes(36, 122, 92));
        var ribbon = UIFactory.Panel(canvas.transform, "TitleRibbon", new Vector2(860, 190), new Vector2(0, 560), CartoonLook.Ribbon, 95,
            CartoonLook.Outline, 12);
        // The ribbon and its title are decoration, so neither takes part in pointer hits.
        ribbon.raycastTarget = false;
        var title = UIFactory.Label(ribbon.transform, "Title", "Dino Hatchery", 104, new Vector2(800, 160), Vector2.Zero, Color.white,
            TextAnchor.MiddleCenter, CartoonLook.Outline);
        title.raycastTarget = false;
        var dino = Resources.Load<Sprite>("Characters/dino");
        // A missing sprite just leaves the dinosaur out; the splash still builds.
        if (dino is not null) UIFactory.Picture(canvas.transform, "Dino", dino, new Vector2(520, 425), new Vector2(0, 60));
        var loading = CartoonLook.InkLabel(canvas.transform, "Loading", "Loading...", 84, new Vector2(900, 140), new Vector2(0, -420));
        loading.color = Color.white;
        loading.outlineColor = CartoonLook.Outline;
        CartoonLook.Localize(loading, "loading", "Loading...");

        // Created last, so the whole splash exists before this component gets its first update.
        // Nothing in this method chooses or loads the next scene.
        new GameObject("LoadingScene").AddComponent<LoadingScene>();
    }

    public static void BuildIntro()
    {
        var canvas = Backdrop(Color.FromBytes(46, 128, 96));
        // Must exist before the buttons below, because they are given its instance methods as
        // their click handlers.
        var intro = new GameObject("FirstImpressionScene").AddComponent<FirstImpressionScene>();

        var card = CartoonLook.CardPanel(canvas.transform, "Card", new Vector2(940, 1220), new Vector2(0, -20));
        var title = CartoonLook.TitleRibbon(card, "Welcome to the hatchery!");
        title.fontSize = 60;
        CartoonLook.Localize(title, "introWelcome", "Welcome to the hatchery!");
        var dino = Resources.Load<Sprite>("Characters/dino");
        if (dino is not null) UIFactory.Picture(card.transform, "Dino", dino, new Vector2(300, 245), new Vector2(0, 380));
        // Created blank: the wording arrives through the Localize call that follows, which takes a
        // key and the English text.
        var text = CartoonLook.InkLabel(card.transform, "Text", "", 46, new Vector2(820, 150), new Vector2(0, 190));
        CartoonLook.Localize(text, "introText", "Fire eggs and touch three of a colour to hatch them.");

        var play = CartoonLook.ChunkyButton(card.transform, "BtnLetsPlay", "Let's play", new Vector2(700, 190), new Vector2(0, 30),
            CartoonLook.Go, intro.PlayFirstMode, "letsPlay");
        if (UIFactory.CaptionOf(play) is { } caption) caption.fontSize = 96;

        var or = CartoonLook.InkLabel(card.transform, "OrPick", "", 44, new Vector2(820, 80), new Vector2(0, -125));
        CartoonLook.Localize(or, "introOrPick", "Or pick a game:");
        // The captions are a little smaller than a button's own, so a name of two words breaks
        // into two lines instead of shrinking on one.
        var modes = CartoonLook.ButtonGrid(card.transform,
        [
            new("BtnEndless", "endless", "Endless", intro.playEndlessEasy, CartoonLook.Plain),
            new("BtnTimer", "timeTrial", "Time Trial", intro.playTimerEasy, CartoonLook.Ribbon),
            new("BtnStomped", "stomped", "Stomped", intro.playStompedEasy, CartoonLook.Stop),
            new("BtnFossil", "fossil", "Fossil", intro.playFossilEasy, CartoonLook.Plain),
        ], new Vector2(400, 140), 210, -250, 170);
        foreach (var mode in modes)
            if (UIFactory.CaptionOf(mode) is { } name) name.fontSize = 56;

        // The back key asks whether to leave the game, as on the menu.
        var exit = canvas.gameObject.AddComponent<ExitMenu>();
        exit.popupAsk = DialogTemplates.Create<PopupYesNo>(DialogTemplates.PopUpYesNo, canvas.transform);
        // Create can yield null, so the renaming is guarded; ExitMenu then holds a null popupAsk.
        if (exit.popupAsk != null) exit.popupAsk.gameObject.name = "PopupExit";
    }

    /// <summary>The camera and the canvas with the field's background, shared by both scenes.</summary>
    private static Canvas Backdrop(Color sky)
    {
        // The time scale is global and outlives a scene, so one left paused or slowed would
        // otherwise carry that speed into this one.
        Time.timeScale = 1f;
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        // An orthographic size is half the view's height, so 5 shows 10 world units from top to
        // bottom.
        camera.orthographicSize = 5f;
        camera.backgroundColor = sky;
        cam.transform.position = new Vector3(0, 0, -10);

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var back = Resources.Load<Sprite>("Field/background");
        // Without the picture the camera's sky colour is the backdrop. The picture is added before
        // anything else on the canvas, so later elements draw over it.
        if (back is not null) UIFactory.Picture(canvas.transform, "Background", back, CartoonLook.CoverSize(back, Screen));
        return canvas;
    }
}
