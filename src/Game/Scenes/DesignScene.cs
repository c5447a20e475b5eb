/*
 * Builds the round painting scene on top of an ordinary stomped play scene. Build lets PlayScenes
 * make the field first, then marks it as a design field, hides the game's save buttons, and adds a
 * brush and a deck of controls. The StompedEditMap on the deck's canvas is the hub: BuildDeck
 * stores the inputs and error labels in its fields and binds the four deck buttons to its methods.
 * Palette swatches go straight to the EggPainter, which the editor also holds. The class keeps no
 * state of its own between calls; what it makes lives in the scene.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// "StompedDesign": the stomped play scene turned into a painting tool for rounds. The field
/// opens blank, 12 eggs wide; the deck at the bottom (over the launcher, which does not fire
/// here) holds the palette, the round's header inputs and the New / Load / Save / Try buttons.
/// </summary>
public static class DesignScene
{
    public const string SceneName = "StompedDesign";
    public const int DeckOrder = 20;
    /// <summary>
    /// Canvas units. BuildDeck steps down from the top edge by fixed amounts and the status line
    /// ends 650 units below it, while the deck's lowest 20 units hang under the screen edge. A
    /// height below 670 would therefore push the status line off the screen.
    /// </summary>
    public const float DeckHeight = 720;
    /// <summary>Radius of the brush's touch, world units: smaller than the gap it has to find between two eggs.</summary>
    public const float BrushRadius = 0.05f;
    /// <summary>Egg values the palette offers: every egg of the round format.</summary>
    public const int PaletteEggs = 19;

    private static readonly Color DeckFace = PlayScenePanels.Night.WithAlpha(0.9f);
    private static readonly Color Caption = PlayScenePanels.Sand;
    private static readonly Color ErrorInk = Color.FromBytes(255, 120, 100);

    public static void Build()
    {
        // The reset comes before the skill mode is set, so it cannot undo that choice, and both
        // come before the play scene is built.
        GAMEPLAY.ResetMe();
        GAMEPLAY.skill_mode = GAMEPLAY.SKILL_MODE_EASY;
        PlayScenes.Build(GAMEPLAY.MODE_STOMBED);

        // The field exists only once PlayScenes.Build has run. The lookup result is used without a
        // null check, so that build must leave an EggMatrix in the scene.
        var field = EngineObject.FindObjectOfType<EggMatrix>()!;
        field.isStompedDesign = true;
        // Must run before BuildDeck: the deck's own Save button is also named "BtnSave", and this
        // search by name would switch it off too.
        HideSaveButtons();

        // A scene without a launcher is tolerated: the brush is then built with a null sprite
        // holder.
        var shooter = EngineObject.FindObjectOfType<Shooter>();
        var painter = BuildBrush(shooter?.eggListHolder);

        var canvasObject = new GameObject("DesignerCanvas");
        canvasObject.AddComponent<Canvas>().sortingOrder = DeckOrder;
        var editor = canvasObject.AddComponent<StompedEditMap>();
        editor.painter = painter;
        BuildDeck(canvasObject.transform, editor, painter);
    }

    /// <summary>The designer saves rounds, not games: the bar's and the pause card's save buttons go.</summary>
    private static void HideSaveButtons()
    {
        // The name is compared exactly, so both spellings are listed. The search includes inactive
        // buttons, which catches the one on a card that is still closed. Buttons under a
        // PanelSaveGame keep working.
        foreach (var name in new[] { "btnSave", "BtnSave" })
            foreach (var t in EngineObject.FindObjectsOfType<Button>(true))
                if (t.gameObject.name == name && t.GetComponentInParent<PanelSaveGame>() == null) t.gameObject.SetActive(false);
    }

    /// <summary>
    /// The brush is one object with a renderer and a touch circle, both handed to the EggPainter.
    /// No sprite is set on the renderer here; the painter receives it together with the holder of
    /// egg sprites.
    /// </summary>
    private static EggPainter BuildBrush(SpritesHolder? eggSprites)
    {
        var go = new GameObject("EggPainter");
        go.transform.position = new Vector3(0, 0, -1f);
        go.transform.localScale = new Vector3(0.7f, 0.7f, 1f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sortingOrder = 8;
        var circle = go.AddComponent<CircleCollider2D>();
        // The collider's radius is in local units and the object is scaled by 0.7, so the division
        // cancels the scale: 0.05 / 0.7 is about 0.071, and 0.071 * 0.7 gives 0.05 in the world.
        // Change the scale above and this divisor together.
        circle.radius = BrushRadius / 0.7f;
        // A trigger reports what it overlaps without pushing the eggs about.
        circle.isTrigger = true;
        var painter = go.AddComponent<EggPainter>();
        painter.colPainter = circle;
        painter.sp = sr;
        painter.eggListHolder = eggSprites;
        return painter;
    }

    // ---- the deck ---------------------------------------------------------------------------

    private static void BuildDeck(Transform canvas, StompedEditMap editor, EggPainter painter)
    {
        var deck = UIFactory.Panel(canvas, "Deck", new Vector2(1080, DeckHeight), Vector2.Zero, DeckFace, 48, PlayScenePanels.Sun, 6);
        var rt = deck.rectTransform;
        // Anchors and pivot sit at the bottom centre, so the deck stays on the lower edge whatever
        // the canvas height. The offset of -20 then tucks its lowest strip under that edge.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.anchoredPosition = new Vector2(0, -20);
        var t = deck.transform;
        float top = DeckHeight / 2; // offsets below are from the deck's centre

        // The two palette rows have their centres at 290 and 186 and end at 136, just above the
        // captions of the list row, whose centres are at 110.
        BuildPalette(t, painter, top - 20);

        // Lists: width, meter size, round.
        float listY = top - 300;
        Small(t, "lbWidth", "designWidth", "Width", new Vector2(-410, listY + 50));
        // The start index is the default width less the smallest one, which holds only while the
        // options rise by one from MIN_WIDTH at index 0.
        editor.ddWidth = ControlFactory.Dropdown(t, "ddWidth", new Vector2(160, 76), new Vector2(-410, listY), StompedEditMap.WidthOptions(),
            EggMatrix.DESIGN_WIDTH - StompedEditMap.MIN_WIDTH, 36);
        Small(t, "lbMeter", "designMeter", "Meter", new Vector2(-170, listY + 50));
        // The automatic choice is put in front of the meter sizes and selected at the start, so
        // entry n of MeterOptions sits at list index n + 1.
        editor.ipManameterMax = ControlFactory.Dropdown(t, "ipManameterMax", new Vector2(290, 76), new Vector2(-170, listY),
            new[] { LocallizeManage.GetText(StompedEditMap.MeterAutoKey, StompedEditMap.MeterAutoFallback) }.Concat(StompedEditMap.MeterOptions()), 0, 36);
        editor.ipManameterMax.itemHeight = 46;
        Small(t, "lbRound", "designRound", "Stored round", new Vector2(250, listY + 50));
        // The list is created empty; its rounds have to be filled in through the editor's field.
        editor.ddRoundToLoad = ControlFactory.Dropdown(t, "ddRoundToLoad", new Vector2(530, 76), new Vector2(250, listY), [], 0, 32);
        editor.ddRoundToLoad.itemHeight = 60;

        // Inputs: name, ceiling, shaking number.
        float inputY = listY - 120;
        Small(t, "lbName", "designName", "Name", new Vector2(-250, inputY + 50));
        editor.ipName = ControlFactory.InputField(t, "ipName", new Vector2(480, 76), new Vector2(-250, inputY), EggMatrix.DEFAULT_ROUND_NAME, characterLimit: 40, fontSize: 34);
        editor.lbNameError = Error(t, "lbNameError", new Vector2(-250, inputY - 52), 480);
        Small(t, "lbCeiling", "designCeiling", "Ceiling", new Vector2(150, inputY + 50));
        // Nine digits reach 999,999,999 at most, which still fits a 32-bit integer.
        editor.ipCeilling = ControlFactory.InputField(t, "ipCeilling", new Vector2(240, 76), new Vector2(150, inputY), "auto", characterLimit: 9, fontSize: 34);
        editor.lbCeilingError = Error(t, "lbCeilingError", new Vector2(150, inputY - 52), 260);
        Small(t, "lbShake", "designShake", "Shaking", new Vector2(400, inputY + 50));
        editor.ipBabyshakeChance = ControlFactory.InputField(t, "ipBabyshakeChance", new Vector2(220, 76), new Vector2(400, inputY), "0-1999", characterLimit: 5, fontSize: 34);
        editor.lbShakeError = Error(t, "lbShakeError", new Vector2(400, inputY - 52), 240);

        // Buttons.
        float buttonY = inputY - 122;
        // Centres 254 apart with buttons 236 wide leave gaps of 18, and the row spans -499 to 499
        // inside the 1080 wide deck.
        var size = new Vector2(236, 92);
        Button[] buttons =
        [
            CartoonLook.ChunkyButton(t, "BtnNew", "New", size, new Vector2(-381, buttonY), CartoonLook.Plain, editor.CreateNewPuzzle, "designNew"),
            CartoonLook.ChunkyButton(t, "BtnLoad", "Load", size, new Vector2(-127, buttonY), PlayScenePanels.Sun, editor.LoadRound, "designLoad"),
            CartoonLook.ChunkyButton(t, "BtnSave", "Save", size, new Vector2(127, buttonY), CartoonLook.Go, () => editor.SavePuzzle(), "designSave"),
            CartoonLook.ChunkyButton(t, "BtnTry", "Try", size, new Vector2(381, buttonY), CartoonLook.Stop, editor.TryPuzzle, "designTry"),
        ];
        // The four captions are handled as one group, with 92 * 0.46 = 42.32 as the size passed.
        // Each button must have a caption, since the lookup is not checked for null.
        SharedCaptionSize.Keep(t.gameObject, size.Y * 0.46f, buttons.Select(b => UIFactory.CaptionOf(b)!).ToArray());

        // The editor keeps its message line in the player's language itself (it changes with each step).
        editor.lbStatus = UIFactory.Label(t, "lbStatus", "", 30, new Vector2(1020, 44), new Vector2(0, buttonY - 86), Color.white);
    }

    /// <summary>Two rows of ten: the 19 eggs and the eraser; the chosen one sits in a ring.</summary>
    private static void BuildPalette(Transform deck, EggPainter painter, float top)
    {
        const float cell = 100, gap = 4;
        var rings = new List<Image>();
        // The upper bound is inclusive: indexes 0 to 18 are eggs and index 19 is the eraser, which
        // fills the last cell of the second row.
        for (int i = 0; i <= PaletteEggs; i++)
        {
            int col = i % 10, row = i / 10;
            // Subtracting 4.5 centres the ten columns: column 0 lies at -468 and column 9 at 468.
            var offset = new Vector2((col - 4.5f) * (cell + gap), top - cell / 2 - row * (cell + gap));
            bool eraser = i == PaletteEggs;
            // Egg values count from 1 but sprites and tints from 0, so value 19 is drawn with
            // sprite 18.
            int value = i + 1;
            var swatch = UIFactory.Button(deck, eraser ? "BtnEraser" : "BtnEgg" + value, "", new Vector2(cell, cell), offset,
                PlayScenePanels.Cream.WithAlpha(0.14f), Color.white, 26);
            var ring = UIFactory.Panel(swatch.transform, "Ring", new Vector2(cell, cell), Vector2.Zero, Color.clear, 26, PlayScenePanels.Sun, 7);
            // The ring covers the whole swatch, so it must let presses through to the button
            // beneath.
            ring.raycastTarget = false;
            ring.enabled = false;
            rings.Add(ring);
            if (eraser) EraserMark(swatch.transform);
            else
            {
                var sprite = FieldArt.EggSprite(i);
                var pic = UIFactory.Picture(swatch.transform, "Egg", sprite, new Vector2(cell * 0.8f, cell * 0.8f));
                pic.color = FieldArt.EggTint(sprite, i);
            }
            var mine = ring;
            swatch.onClick.AddListener(() =>
            {
                if (eraser) painter.SetDestroy();
                else painter.SetEggID(value);
                // All swatches share the one list, which is complete before anyone can press.
                // Lighting the pressed ring and clearing the others keeps exactly one choice
                // marked.
                foreach (var r in rings) r.enabled = ReferenceEquals(r, mine);
            });
        }
        rings[0].enabled = true; // the brush starts with egg value 1
    }

    /// <summary>A pink eraser with a blue sleeve, and its caption.</summary>
    private static void EraserMark(Transform swatch)
    {
        var body = UIFactory.Panel(swatch, "Rubber", new Vector2(66, 38), new Vector2(0, 14), Color.FromBytes(255, 150, 170), 10, Color.white, 3);
        // Rubber, sleeve and caption all ignore presses, otherwise they would take them from the
        // swatch.
        body.raycastTarget = false;
        var sleeve = UIFactory.Panel(body.transform, "Sleeve", new Vector2(26, 38), new Vector2(-20, 0), PlayScenePanels.Lagoon, 6);
        sleeve.raycastTarget = false;
        var caption = UIFactory.Label(swatch, "Caption", "Erase", 22, new Vector2(96, 28), new Vector2(0, -28), Color.white);
        caption.raycastTarget = false;
        CartoonLook.Localize(caption, "designErase", "Erase");
    }

    private static void Small(Transform parent, string name, string key, string fallback, Vector2 offset)
    {
        var label = UIFactory.Label(parent, name, fallback, 28, new Vector2(300, 36), offset, Caption);
        CartoonLook.Localize(label, key, fallback);
        label.raycastTarget = false;
    }

    /// <summary>
    /// Starts empty and has no text key: the message is written later through the editor field that
    /// holds the label.
    /// </summary>
    private static Text Error(Transform parent, string name, Vector2 offset, float width)
    {
        var label = UIFactory.Label(parent, name, "", 26, new Vector2(width, 30), offset, ErrorInk);
        label.raycastTarget = false;
        return label;
    }
}
