using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play scene's screens on its user-interface canvas: the score plate at the top, the
/// continue offer (rising from below) and the end panel (dropping from above). Each panel rests
/// off screen and slides to the centre when it opens.
/// </summary>
public static class PlayScenePanels
{
    /// <summary>Resting places of the panels, in canvas units from the centre.</summary>
    public static readonly Vector3 EndPanelRest = new(0, 2400, 0);
    public static readonly Vector3 RescuePanelRest = new(0, -2400, 0);

    // The game's palette: warm cream cards with chocolate outlines, sunny orange headers,
    // leaf-green and lagoon-blue buttons, as on the field's art.
    public static readonly Color Cream = Color.FromBytes(255, 247, 226);
    public static readonly Color Chocolate = Color.FromBytes(104, 58, 28);
    public static readonly Color Sun = Color.FromBytes(255, 168, 52);
    public static readonly Color Sand = Color.FromBytes(255, 224, 156);
    public static readonly Color Row = Color.FromBytes(252, 236, 200);
    public static readonly Color Leaf = Color.FromBytes(92, 186, 72);
    public static readonly Color LeafDark = Color.FromBytes(46, 112, 36);
    public static readonly Color Lagoon = Color.FromBytes(60, 162, 206);
    public static readonly Color LagoonDark = Color.FromBytes(26, 90, 128);
    public static readonly Color Berry = Color.FromBytes(226, 88, 70);
    public static readonly Color Night = Color.FromBytes(16, 28, 36);

    /// <summary>The screens of one play scene.</summary>
    public sealed record Screens(Canvas Canvas, ScorePanel ScorePanel, RescuePanel RescuePanel, EndPanel EndPanel);

    /// <summary>Builds the canvas with the score plate, the continue offer and the end panel.</summary>
    public static Screens Build(Transform? scorePanelParent = null)
    {
        var canvasObject = new GameObject("PlayCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var score = BuildScorePanel(scorePanelParent ?? canvas.transform);
        var rescue = BuildRescuePanel(canvas.transform);
        var end = BuildEndPanel(canvas.transform);
        return new Screens(canvas, score, rescue, end);
    }

    // ---- score -----------------------------------------------------------------------------

    public static ScorePanel BuildScorePanel(Transform parent)
    {
        var root = new GameObject("ScorePanel", parent);
        root.AddComponent<RectTransform>().At(new Vector2(0.5f, 1f), new Vector2(600, 170), new Vector2(0, -28));
        var plate = UIFactory.Panel(root.transform, "Plate", new Vector2(600, 170), Vector2.Zero, Night.WithAlpha(0.72f), 52, Sun, 8);
        plate.raycastTarget = false;

        var panel = root.AddComponent<ScorePanel>();
        var sheet = Resources.LoadAllSprites(ScorePanel.DigitSheet);
        const float w = 76, h = 103, step = 80;
        for (int i = 0; i < 6; i++)
        {
            var digit = UIFactory.Picture(root.transform, "Digit" + i, sheet.Length > 0 ? sheet[0] : null,
                new Vector2(w, h), new Vector2((i - 2.5f) * step, 0));
            if (sheet.Length == 0) digit.color = Color.white; // headless tests without art still see the digits
            panel.numLbList[i] = digit;
        }
        return panel;
    }

    // ---- continue offer ---------------------------------------------------------------------

    public static RescuePanel BuildRescuePanel(Transform canvas)
    {
        var root = UIFactory.Layer(canvas, "RescuePanel", RescuePanelRest);
        Dim(root.transform);
        var card = Card(root.transform, new Vector2(880, 1060), new Vector2(0, 40));
        CartoonLook.Localize(Header(card.transform, new Vector2(880, 1060), ""), "rescue", "Rescue", upperCase: true);

        var panel = root.AddComponent<RescuePanel>();
        var classic = UIFactory.Element(card.transform, "classicRescue", new Vector2(880, 1060));
        var circle = UIFactory.Element(card.transform, "circleRescue", new Vector2(880, 1060));
        panel.classicRescue = classic;
        panel.circleRescue = circle;

        // Without the hourglass: a happy dinosaur waits for the answer.
        UIFactory.Picture(classic.transform, "Dino", Resources.Load<Sprite>("Characters/dino"), new Vector2(440, 360), new Vector2(0, 170));
        OfferTexts(classic.transform, panel);

        // With the hourglass: the clock fellow counts the seconds down.
        panel.circleCountDown = Hourglass(circle.transform, new Vector2(0, 190));
        OfferTexts(circle.transform, panel);
        return panel;
    }

    private static void OfferTexts(Transform layout, RescuePanel panel)
    {
        UIFactory.Label(layout, "lb_finalRank", "", 50, new Vector2(740, 200), new Vector2(0, -120), Chocolate);
        var watch = UIFactory.Button(layout, "btn_watch_video", "", new Vector2(520, 150), new Vector2(0, -310),
            Leaf, Color.white, 75, panel.ShowVideo, 70, LeafDark, 8);
        Outline(UIFactory.CaptionOf(watch));
        var no = UIFactory.Button(layout, "btn_no", "", new Vector2(440, 90), new Vector2(0, -450),
            Row, Chocolate, 45, panel.ShowResultEnd, 44, Chocolate, 5);
        Localised(UIFactory.CaptionOf(no), "noThanks", "No, thanks");
    }

    /// <summary>The clock house as an hourglass: its frame, the sand on both sides of the neck and its face's moods.</summary>
    private static ContinueCircle Hourglass(Transform parent, Vector2 offset)
    {
        var size = new Vector2(312, 408);
        var holder = UIFactory.Element(parent, "Hourglass", size, offset);
        var circle = holder.AddComponent<ContinueCircle>();

        UIFactory.Picture(holder.transform, "Frame", Resources.Load<Sprite>("ClockHouse/house"), size);
        // The sand that has run through piles up from the base of the lower bulb; the sand still
        // to run sinks towards the neck. Each pivot sits where its sand is anchored.
        var pile = UIFactory.Element(holder.transform, "topSandPivot", size);
        pile.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0.21f);
        pile.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, (0.21f - 0.5f) * size.Y);
        UIFactory.Picture(pile.transform, "Sand", Resources.Load<Sprite>("ClockHouse/sandBottom"), size).rectTransform.Stretch();
        var upper = UIFactory.Element(holder.transform, "botSandPivot", size);
        upper.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0.505f);
        upper.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, (0.505f - 0.5f) * size.Y);
        UIFactory.Picture(upper.transform, "Sand", Resources.Load<Sprite>("ClockHouse/sandTop"), size).rectTransform.Stretch();

        circle.topSandPivot = pile.transform;
        circle.botSandPivot = upper.transform;
        circle.kronkey = holder.AddComponent<Animator>();
        circle.kronkey.AddState(new AnimationClip(ContinueCircle.RunningState, 1.2f, loop: true)
        {
            Pose = (go, t) => go.transform.localEulerZ = 4f * MathF.Sin(t / 1.2f * MathF.Tau),
        });
        circle.kronkey.AddState(new AnimationClip(ContinueCircle.AlertState, 0.3f, loop: true)
        {
            Pose = (go, t) =>
            {
                go.transform.localEulerZ = 9f * MathF.Sin(t / 0.3f * MathF.Tau);
                float pulse = 1f + 0.06f * MathF.Abs(MathF.Sin(t / 0.3f * MathF.Tau));
                go.transform.localScale = new Vector3(pulse, pulse, 1);
            },
        });

        var badge = UIFactory.Panel(holder.transform, "CountBadge", new Vector2(130, 130), new Vector2(170, -130), Berry, 65, Color.white, 8);
        badge.raycastTarget = false;
        var count = UIFactory.Label(badge.transform, "lbCountDown", "", 78, new Vector2(120, 110), Vector2.Zero, Color.white);
        Outline(count);
        circle.lbCountDown = count;
        circle.countBadge = badge.gameObject;
        return circle;
    }

    // ---- end panel ----------------------------------------------------------------------------

    public static EndPanel BuildEndPanel(Transform canvas)
    {
        var root = UIFactory.Layer(canvas, "EndPanel", EndPanelRest);
        Dim(root.transform);
        var cardSize = new Vector2(900, 1360);
        var card = Card(root.transform, cardSize, new Vector2(0, 60));
        // The title is set when the panel opens (game over or well done).
        var title = Header(card.transform, cardSize, LocallizeManage.GetText("gameOver", "Game Over").ToUpperInvariant());

        var panel = root.AddComponent<EndPanel>();
        panel.lb_title = title;
        panel.panel = card.gameObject;
        var t = card.transform;

        panel.lb_finalRank = UIFactory.Label(t, "lb_finalRank", "", 54, new Vector2(800, 80), new Vector2(0, 440), Chocolate);

        var scoreBox = UIFactory.Panel(t, "ScoreBox", new Vector2(780, 250), new Vector2(0, 250), Sand, 48, Sun, 8);
        scoreBox.raycastTarget = false;
        CartoonLook.Localize(UIFactory.Label(scoreBox.transform, "Caption", "", 44, new Vector2(700, 60), new Vector2(0, 82), Chocolate),
            "score", "Score", upperCase: true);
        panel.lb_finalScore = UIFactory.Label(scoreBox.transform, "lb_finalScore", "0", 140, new Vector2(720, 160), new Vector2(0, -30), Color.white);
        Outline(panel.lb_finalScore, Chocolate);
        var best = UIFactory.Panel(scoreBox.transform, "NewBest", new Vector2(300, 76), new Vector2(270, 118), Berry, 38, Color.white, 6);
        best.transform.localEulerZ = -12;
        CartoonLook.Localize(UIFactory.Label(best.transform, "Text", "", 38, new Vector2(280, 64), Vector2.Zero, Color.white), "newBest", "New Best!");
        best.gameObject.SetActive(false);
        panel.newBestBadge = best.gameObject;

        float y = 60;
        panel.lb_timePlayed = StatRow(t, "RowTime", "time", "Time", ref y);
        panel.lb_bestCombo = StatRow(t, "RowCombo", "bestCombo", "Best combo", ref y);
        panel.lb_babyHatched = StatRow(t, "RowBabies", "babiesHatched", "Babies hatched", ref y);
        // The mode's own caption is set when the panel opens, so it carries no key of its own.
        panel.lb_whirmleyWacked = StatRow(t, "RowModeSpec", null, LocallizeManage.GetText("whirmleyWacked", "Whirlies whacked"), ref y, out var specCaption);
        panel.lb_modeSpec = specCaption;

        // Captions small enough for their box to take two lines: a long translation ("Nochmal
        // spielen") breaks in two instead of shrinking far below its neighbour.
        var menu = UIFactory.Button(t, "btn_menu", "", new Vector2(370, 150), new Vector2(-200, -530),
            Lagoon, Color.white, 75, panel.MainMenuClick, 56, LagoonDark, 8);
        Outline(Localised(UIFactory.CaptionOf(menu), "menu", "Menu"), LagoonDark);
        var replay = UIFactory.Button(t, "btn_replay", "", new Vector2(370, 150), new Vector2(200, -530),
            Leaf, Color.white, 75, panel.RePlay, 56, LeafDark, 8);
        Outline(Localised(UIFactory.CaptionOf(replay), "replay", "Play Again"), LeafDark);

        // The two buttons below the card share its width; the share button is wide enough for "Поделиться".
        var lb = UIFactory.Button(root.transform, "btn_leaderboard", "", new Vector2(420, 96), new Vector2(-120, -720),
            Sun, Color.white, 48, panel.ShowLeaderBoardPlatform, 44, Chocolate, 6);
        Localised(UIFactory.CaptionOf(lb), "leaderboard", "Leaderboard");
        var more = UIFactory.Button(root.transform, "btn_moreGames", "", new Vector2(420, 96), new Vector2(-120, -720),
            Sun, Color.white, 48, panel.MoreGameClick, 44, Chocolate, 6);
        Localised(UIFactory.CaptionOf(more), "moreGames", "More Games");
        more.gameObject.SetActive(false);
        // Keeps a picture of the results in the data folder's "captures".
        var share = root.AddComponent<ShareScript>();
        var shareButton = UIFactory.Button(root.transform, "btn_share", "", new Vector2(300, 96), new Vector2(260, -720),
            Lagoon, Color.white, 48, share.OnClickShare, 44, LagoonDark, 6);
        Localised(UIFactory.CaptionOf(shareButton), "share", "Share");
        panel.lbBtn = lb.gameObject;
        panel.moreGameBtn = more.gameObject;
        return panel;
    }

    private static Text StatRow(Transform card, string name, string key, string fallback, ref float y) => StatRow(card, name, key, fallback, ref y, out _);

    /// <summary>A row of the results: its caption (following the language when it has a key) and its value.</summary>
    private static Text StatRow(Transform card, string name, string? key, string caption, ref float y, out Text captionLabel)
    {
        var row = UIFactory.Panel(card, name, new Vector2(780, 104), new Vector2(0, y), Row, 40, Sand, 4);
        row.raycastTarget = false;
        // Room for two lines: a long caption ("Вылупилось детёнышей") breaks rather than shrinks.
        captionLabel = UIFactory.Label(row.transform, "Caption", caption, 40, new Vector2(460, 96), new Vector2(-140, 0), Chocolate, TextAnchor.MiddleLeft);
        if (key is not null) CartoonLook.Localize(captionLabel, key, caption);
        var value = UIFactory.Label(row.transform, "Value", "", 56, new Vector2(280, 86), new Vector2(230, 0), Sun, TextAnchor.MiddleRight);
        Outline(value, Chocolate);
        y -= 122;
        return value;
    }

    // ---- shared pieces ---------------------------------------------------------------------------

    private static void Dim(Transform parent)
    {
        var dim = UIFactory.Element(parent, "Dim", Vector2.Zero).AddComponent<Image>();
        dim.rectTransform.Stretch(-400); // reaches past the edges on any screen shape
        dim.color = Night.WithAlpha(0.6f);
        // It covers the screen wherever the panel is on its way, fading with the distance.
        var shade = dim.gameObject.AddComponent<ScreenDim>();
        shade.image = dim;
        shade.fullAlpha = 0.6f;
        shade.restDistance = MathF.Abs(parent.localPosition.Y);
        shade.Follow();
    }

    private static Image Card(Transform parent, Vector2 size, Vector2 offset)
    {
        var shadow = UIFactory.Panel(parent, "Shadow", size, offset + new Vector2(0, -18), Night.WithAlpha(0.35f), 64);
        shadow.raycastTarget = false;
        var card = UIFactory.Panel(parent, "Card", size, offset, Cream, 64, Chocolate, 10);
        return card;
    }

    private static Text Header(Transform card, Vector2 cardSize, string title)
    {
        var ribbon = UIFactory.Panel(card, "Header", new Vector2(cardSize.X - 80, 170), new Vector2(0, cardSize.Y / 2 - 40), Sun, 70, Chocolate, 10);
        ribbon.raycastTarget = false;
        var label = UIFactory.Label(ribbon.transform, "Title", title, 96, new Vector2(cardSize.X - 140, 140), Vector2.Zero, Color.white);
        Outline(label, Chocolate);
        return label;
    }

    private static void Outline(Text? label, Color? colour = null)
    {
        if (label is not null) label.outlineColor = colour ?? Chocolate;
    }

    /// <summary>Lets a button's caption follow the player's language.</summary>
    private static Text? Localised(Text? caption, string key, string fallback) =>
        caption is null ? null : CartoonLook.Localize(caption, key, fallback);
}
