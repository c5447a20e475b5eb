/*
 * Builds the leaderboard panel and the next-player row, and hands their parts to the components
 * that run them. Build fills a LeaderboardFirebase with tabs, rows, signs and a dialog; Row makes
 * both the ranked rows and the player's own. NextPlayerRow needs that finished
 * LeaderboardFirebase, and registers its row and its beat animation with the ScorePanel. Much of
 * the interface starts inactive, to be shown later by those components. Bobbing is a small
 * behaviour that moves the loading picture.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The lifetime leaderboard panel (four tabs, ten rows with medals for the first three, the own
/// row, a loading sign, its own Yes/No dialog) and the next-player row beside a play scene's score.
/// </summary>
public static class LeaderboardScreens
{
    /// <summary>
    /// The close button and the tabs are placed from this size, measured from the card's centre, so
    /// they follow a change of it. The row positions below are fixed numbers and do not.
    /// </summary>
    public static readonly Vector2 CardSize = new(980, 1660);
    public static readonly Vector2 RowSize = new(880, 104);
    /// <summary>
    /// Rows are 104 high, so a step of 112 leaves a gap of 8 between neighbours.
    /// </summary>
    private const float RowStep = 112;
    /// <summary>
    /// Centre of the first row in the card's space; the tenth row lands at 500 - 9 * 112 = -508.
    /// </summary>
    private const float FirstRowY = 500;
    private const float OwnRowY = -665;
    /// <summary>
    /// Runs parallel to TabTexts: the same index gives a tab's localisation key and its English
    /// text. Both need an entry for each of LeaderboardFirebase.Tabs, or Tab would index past the
    /// end.
    /// </summary>
    private static readonly string[] TabKeys = ["endless", "stomped", "fossil", "lbTabTimer"];
    private static readonly string[] TabTexts = ["Endless", "Stomped", "Fossil", "Timer"];
    private const float TabFont = 38;

    /// <summary>
    /// Builds the panel, hidden, on <paramref name="canvas"/>. The component stays on an active
    /// holder (so its caches and pictures are there for rows of the scene) and shows its layer.
    /// </summary>
    public static LeaderboardFirebase Build(Transform canvas)
    {
        var holder = UIFactory.Layer(canvas, "LeaderboardFirebase");
        var lb = holder.AddComponent<LeaderboardFirebase>();
        lb.avatarList = AccountScreens.AvatarHolder(holder);
        lb.flagList = AccountScreens.FlagHolder(holder);

        // This inner layer is what gets hidden. Deactivating the holder instead would also switch
        // off the LeaderboardFirebase component on it.
        var layer = UIFactory.Layer(holder.transform, "LeaderboardPanel");
        lb.panel = layer;
        CartoonLook.Dimmer(layer.transform);
        var card = CartoonLook.CardPanel(layer.transform, "Card", CardSize, new Vector2(0, -30));
        CartoonLook.Localize(CartoonLook.TitleRibbon(card, "Leaderboard"), "leaderboard", "Leaderboard");
        var t = card.transform;
        CartoonLook.ChunkyButton(t, "BtnClose", "X", new Vector2(110, 110), new Vector2(CardSize.X / 2 - 60, CardSize.Y / 2 - 40), CartoonLook.Stop, lb.Close);

        var group = card.gameObject.AddComponent<ToggleGroup>();
        var captions = new Text[LeaderboardFirebase.Tabs];
        for (int i = 0; i < LeaderboardFirebase.Tabs; i++)
        {
            lb.tabGroups[i] = Tab(t, i, group);
            // Tab puts the caption on a child of the toggle's object, hence the search through
            // children. The captions are collected so that the call after the loop can treat their
            // size as one set.
            captions[i] = lb.tabGroups[i].GetComponentInChildren<Text>()!;
        }
        SharedCaptionSize.Keep(card.gameObject, TabFont, captions);

        // The board's centre is 4.5 steps below the first row, midway between rows five and six:
        // 500 - 504 = -4. Adding a row's own offset brings it back to card space, so row 0 is at
        // -4 + 504 = 500.
        var board = UIFactory.Element(t, "MainBoard", new Vector2(RowSize.X, RowStep * 10), new Vector2(0, FirstRowY - RowStep * 4.5f));
        lb.mainBoardObj = board;
        for (int i = 0; i < lb.top10Players.Length; i++)
            lb.top10Players[i] = Row(board.transform, "Rank" + (i + 1), i, new Vector2(0, RowStep * 4.5f - RowStep * i), own: false);
        var empty = CartoonLook.InkLabel(t, "Empty", "No scores yet. Be the first!", 46, new Vector2(800, 120), new Vector2(0, 120));
        CartoonLook.Localize(empty, "lbEmpty", "No scores yet. Be the first!");
        // The empty, own-row and loading elements all start inactive and are handed to the
        // component, so opening the panel shows none of them until it is told to.
        empty.gameObject.SetActive(false);
        lb.emptyObj = empty.gameObject;

        // The element sits 14 above OwnRowY and the row inside it 14 below its centre, so the row
        // itself lands exactly on OwnRowY. The extra height makes space for the "You" caption over
        // the row.
        var own = UIFactory.Element(t, "PlayerRank", new Vector2(RowSize.X, 150), new Vector2(0, OwnRowY + 14));
        var you = CartoonLook.InkLabel(own.transform, "You", "You", 34, new Vector2(300, 44), new Vector2(-RowSize.X / 2 + 150, 74), TextAnchor.MiddleLeft);
        CartoonLook.Localize(you, "lbYou", "You");
        // Index 10 lies past the ten ranked rows, so this row gets no medal and takes the smaller
        // place font.
        lb.myPlayer = Row(own.transform, "MyPlayer", 10, new Vector2(0, -14), own: true);
        own.SetActive(false);
        lb.playerObj = own;

        var loading = UIFactory.Element(t, "Loading", new Vector2(600, 200), new Vector2(0, 150));
        var spinner = UIFactory.Picture(loading.transform, "Egg", Resources.Load<Sprite>("Characters/dino"), new Vector2(150, 150), new Vector2(0, 40));
        spinner.color = Color.white;
        spinner.gameObject.AddComponent<Bobbing>();
        CartoonLook.Localize(CartoonLook.InkLabel(loading.transform, "Text", "Loading...", 44, new Vector2(560, 60), new Vector2(0, -70)), "loading", "Loading...");
        loading.SetActive(false);
        lb.loadingObj = loading;

        layer.SetActive(false);
        // Parented to the holder rather than the hidden layer, so the dialog's visibility does not
        // depend on the panel's. Being created after the layer also puts it on top. If Create
        // yields null, popupYesNo is null too.
        var dialog = DialogTemplates.Create<PopupYesNo>(DialogTemplates.PopUpYesNo, holder.transform);
        lb.popupYesNo = dialog?.gameObject;
        return lb;
    }

    /// <summary>One tab: a sand face when off, a sun face when lit, its caption over both.</summary>
    private static Toggle Tab(Transform card, int index, ToggleGroup group)
    {
        var size = new Vector2(226, 96);
        // Tabs are 226 wide and 234 apart, leaving gaps of 8; the four centres fall at -351, -117,
        // 117 and 351, symmetrical about the card's middle. The frame is invisible but still
        // receives the press for the Toggle on it.
        var frame = UIFactory.Panel(card, "Tab" + index, size, new Vector2(-351 + 234 * index, CardSize.Y / 2 - 165), Color.clear, 40);
        Image Face(string name, Color color)
        {
            var face = UIFactory.Panel(frame.transform, name, size, Vector2.Zero, color, 40, CartoonLook.Outline, 6);
            // The faces let presses through to the frame beneath them, which carries the Toggle.
            face.raycastTarget = false;
            return face;
        }
        var toggle = frame.gameObject.AddComponent<Toggle>();
        toggle.offGraphic = Face("Off", PlayScenePanels.Sand);
        toggle.graphic = Face("On", PlayScenePanels.Sun);
        var label = UIFactory.Label(frame.transform, "Text", TabTexts[index], TabFont, size - new Vector2(16, 10), Vector2.Zero, Color.white,
            TextAnchor.MiddleCenter, CartoonLook.Outline);
        CartoonLook.Localize(label, TabKeys[index], TabTexts[index]);
        // Lights the first tab without raising the change event, so building the panel triggers no
        // tab handler. The toggle joins its group afterwards, when its state is already settled.
        toggle.SetIsOnWithoutNotify(index == 0);
        toggle.group = group;
        return toggle;
    }

    /// <summary>A ranking row: place (a medal for the first three), avatar with its flag, name and score.</summary>
    private static LDItem Row(Transform parent, string name, int index, Vector2 offset, bool own)
    {
        // Ranked rows alternate two colours by even and odd index; the own row has its own colour
        // whatever its index.
        var plateColor = own ? PlayScenePanels.Sand : index % 2 == 0 ? PlayScenePanels.Row : PlayScenePanels.Cream;
        var plate = UIFactory.Panel(parent, name, RowSize, offset, plateColor, 36, CartoonLook.Outline.WithAlpha(0.55f), 4);
        plate.raycastTarget = false;
        var item = plate.gameObject.AddComponent<LDItem>();
        if (own)
        {
            // The glow is 10 larger than the plate each way and has a clear fill, so it frames the
            // row by 5 on each side. It takes its name from LDItem's constant; keep the two in
            // step.
            var glow = UIFactory.Panel(plate.transform, LDItem.HighlightChild, RowSize + new Vector2(10, 10), Vector2.Zero, Color.clear, 40, PlayScenePanels.Sun, 8);
            glow.raycastTarget = false;
            glow.gameObject.SetActive(false);
            item.hasHighLight = true;
        }

        // Columns are measured from the plate's left edge, here -440: the place is centred at
        // -378, the avatar at -270 and the name at 0. The score is measured from the right edge
        // and centred at 305.
        float left = -RowSize.X / 2;
        var place = new Vector2(left + 62, 0);
        if (index < 3)
        {
            var medal = UIFactory.Picture(plate.transform, "Medal", Resources.Load<Sprite>("Medals/medal" + (index + 1)), new Vector2(96, 96), place + new Vector2(0, 6));
            medal.color = Color.white;
            // The first three keep this text: the medal shows the place.
            item.lbRank = UIFactory.Label(medal.transform, "lbRank", (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 34,
                new Vector2(60, 44), new Vector2(0, -10), Color.white, TextAnchor.MiddleCenter, CartoonLook.Outline);
        }
        else
        {
            // Starts blank, since the place is filled in later. The own row, index 10, gets size
            // 34 instead of 40, which leaves room for a longer number.
            item.lbRank = UIFactory.Label(plate.transform, "lbRank", "", index > 9 ? 34 : 40, new Vector2(110, 60), place, CartoonLook.Ink,
                TextAnchor.MiddleCenter);
        }

        var ring = UIFactory.Panel(plate.transform, "Ring", new Vector2(90, 90), new Vector2(left + 170, 0), PlayScenePanels.Cream, 45, CartoonLook.Outline, 4);
        ring.raycastTarget = false;
        var avatar = UIFactory.Picture(plate.transform, "avatar", Resources.Load<Sprite>("Account/avatarDefault"), new Vector2(84, 84), new Vector2(left + 170, 0));
        avatar.color = Color.white;
        // A child of the avatar, so it moves with it. It has no sprite yet and stays inactive,
        // which avoids drawing an empty picture.
        var flag = UIFactory.Picture(avatar.transform, LDItem.FlagChild, null, new Vector2(44, 30), new Vector2(32, -30));
        flag.color = Color.white;
        flag.gameObject.SetActive(false);
        item.avatar = avatar;

        item.lbName = UIFactory.Label(plate.transform, "lbName", "", 40, new Vector2(390, 60), new Vector2(left + 440, 0), CartoonLook.Ink, TextAnchor.MiddleLeft);
        item.lbScore = UIFactory.Label(plate.transform, "lbScore", "", 44, new Vector2(230, 64), new Vector2(RowSize.X / 2 - 135, 0), Color.white,
            TextAnchor.MiddleRight, CartoonLook.Outline);
        return item;
    }

    // ---- the next player beside the score ------------------------------------------------------

    public static readonly Vector2 NextPlayerSize = new(520, 96);

    /// <summary>
    /// The next-player row under the score plate: hidden until the score panel fills it; it swells
    /// and glows when the player passes the one shown. Its pictures come from <paramref name="lb"/>.
    /// </summary>
    public static LDItem NextPlayerRow(ScorePanel score, LeaderboardFirebase lb)
    {
        var plate = UIFactory.Panel(score.transform, "NextPlayer", NextPlayerSize, new Vector2(0, -142), PlayScenePanels.Night.WithAlpha(0.8f), 40, PlayScenePanels.Sand, 4);
        plate.raycastTarget = false;
        var item = plate.gameObject.AddComponent<LDItem>();
        // The row is outside the leaderboard's own hierarchy, so it has to be given the source of
        // its pictures explicitly.
        item.SetLb(lb);
        var avatar = UIFactory.Picture(plate.transform, "avatar", Resources.Load<Sprite>("Account/avatarDefault"), new Vector2(76, 76), new Vector2(-205, 0));
        avatar.color = Color.white;
        var flag = UIFactory.Picture(avatar.transform, LDItem.FlagChild, null, new Vector2(38, 26), new Vector2(28, -26));
        flag.color = Color.white;
        flag.gameObject.SetActive(false);
        item.avatar = avatar;
        var beat = UIFactory.Label(plate.transform, "Beat", "", 26, new Vector2(320, 34), new Vector2(-10, 22), PlayScenePanels.Sand, TextAnchor.MiddleLeft);
        CartoonLook.Localize(beat, "nextToBeat", "Next to beat");
        item.lbName = UIFactory.Label(plate.transform, "lbName", "", 32, new Vector2(300, 40), new Vector2(-10, -16), Color.white, TextAnchor.MiddleLeft);
        item.lbScore = UIFactory.Label(plate.transform, "lbScore", "", 38, new Vector2(150, 50), new Vector2(170, -4), PlayScenePanels.Sun,
            TextAnchor.MiddleRight, PlayScenePanels.Chocolate);
        var glow = UIFactory.Panel(plate.transform, "Glow", NextPlayerSize + new Vector2(12, 12), Vector2.Zero, Color.clear, 46, PlayScenePanels.Sun, 8);
        glow.raycastTarget = false;
        // The image is disabled rather than its object, because the beat clip switches this same
        // flag while it plays.
        glow.enabled = false;
        score.otherPlayerScore = item;
        score.animationControl = plate.gameObject.AddComponent<Animator>().AddState(BeatClip(glow));
        // Deactivated last, once the score panel holds both the row and its animator and can bring
        // them back.
        plate.gameObject.SetActive(false);
        return item;
    }

    /// <summary>Passing the player shown: the row swells twice with a sun-coloured glow, then settles.</summary>
    private static AnimationClip BeatClip(Image glow) =>
        new(ScorePanel.BeatAnimationState, 1.2f)
        {
            Pose = (go, t) =>
            {
                // Two full swells in 1.2 seconds: k is 0 at the start, 1 at 0.3, 0 at 0.6, 1 at
                // 0.9 and back to 0 at the end. The clamp holds a late time at the end value, so
                // the row finishes at its normal scale with the glow off.
                float k = MathF.Abs(MathF.Sin(MathF.PI * 2 * Math.Clamp(t / 1.2f, 0f, 1f)));
                // At the peak the row is 12% larger; its children, the glow among them, scale with
                // it.
                go.transform.localScale = new Vector3(1 + 0.12f * k, 1 + 0.12f * k, 1);
                // Below this threshold the border would be almost transparent, so the image is
                // switched off altogether.
                glow.enabled = k > 0.05f;
                glow.borderColor = PlayScenePanels.Sun.WithAlpha(k);
            },
        };
}

/// <summary>Bobs its object up and down on real time (the loading sign's dinosaur).</summary>
public sealed class Bobbing : Behaviour
{
    private Vector3 _rest;
    private bool _started;

    protected override void Update()
    {
        // The rest position is read at the first update rather than at creation, so that whoever
        // adds the component can still place the object first. It is read once: later moves from
        // outside are overwritten.
        if (!_started)
        {
            _rest = transform.localPosition;
            _started = true;
        }
        float t = Time.unscaledTime;
        // Computed from the rest position each time, so the offsets never add up to a drift. The
        // swing is 14 units either way, with a period of 2π / 5, about 1.26 seconds. Unscaled time
        // keeps it moving while the game is paused.
        transform.localPosition = _rest + new Vector3(0, 14 * MathF.Sin(t * 5f), 0);
    }
}
