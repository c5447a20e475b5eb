/*
 * Builds three object trees, each under a parent the caller passes in, and returns the component
 * at the root of each. The daily panel and the achievement panel come back with their root
 * inactive; the strip comes back active with each of its badges inactive. Both achievement
 * builders go through the same badge builder, then add their own clip to the badge's animator
 * under the shared show-up state name. Nothing is played here: the code only registers poses,
 * which set scale, turn and colour from the clip's time. No state is kept between calls, so each
 * call builds a new tree.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The daily reward panel, the achievement panel and the in-game achievement strip, as the
/// menu and the play scenes hold them: every part named as the panels' code finds it.
/// </summary>
public static class RewardPanels
{
    public const string DailyPanelName = "DailyReward";
    public const string AchievementPanelName = "AchievementPanel";

    /// <summary>Length of the strip's show-up: the badge pops in, stays, and goes.</summary>
    public const float StripShowUpLength = 2.6f;
    /// <summary>
    /// Seconds into the strip's clip. The pop-in ends at 0.3, so this sound comes 0.2 s after the
    /// badge has settled at full size.
    /// </summary>
    public const float StripUnlockSoundAt = 0.5f;

    // ---- daily reward --------------------------------------------------------------------------

    /// <summary>The daily reward panel, hidden until the daily check shows it.</summary>
    public static DailyRewardPanel BuildDailyPanel(Transform parent)
    {
        var root = UIFactory.Element(parent, DailyPanelName, new Vector2(1080, 1920));
        root.GetComponent<RectTransform>()!.Stretch();
        var panel = root.AddComponent<DailyRewardPanel>();
        CartoonLook.Dimmer(root.transform);

        var card = CartoonLook.CardPanel(root.transform, "Card", new Vector2(960, 1020), new Vector2(0, -20));
        var title = CartoonLook.TitleRibbon(card, "Daily Reward");
        CartoonLook.Localize(title, "dailyReward", "Daily Reward");

        // The sprites are loaded once here and shared by all the cells. Each may be null, and is
        // passed on as it is.
        var board = Resources.Load<Sprite>("Rewards/cellBoard");
        var enable = Resources.Load<Sprite>("Rewards/cellEnable");
        var current = Resources.Load<Sprite>("Rewards/cellCurrent");
        var diamond = Resources.Load<Sprite>("Rewards/diamond");
        var burst = Resources.Load<Sprite>("Rewards/starBurst");
        var tick = Resources.Load<Sprite>("Rewards/tick");

        // The array index is the day minus one, and the panel receives the cells in that order.
        // The positions below suit seven cells: x = -330, -110, 110, 330 at y = 220, then x =
        // -220, 0, 220 at y = -90. Cells are 200 wide on a step of 220, which leaves gaps of 20.
        var cells = new DailyRewardItem[DailyRewardConfig.Cells];
        for (int i = 0; i < cells.Length; i++)
        {
            // Four cells on the first row, three on the second.
            var at = i < 4 ? new Vector2(-330 + i * 220, 220) : new Vector2(-220 + (i - 4) * 220, -90);
            cells[i] = BuildCell(card.transform, i, at, board, enable, current, diamond, burst, tick);
        }
        panel.DailyItems = cells;

        panel.btnReceived = CartoonLook.ChunkyButton(card.transform, "btnReceived", "Claim", new Vector2(460, 150), new Vector2(0, -370),
            CartoonLook.Go, panel.ClaimClick, "claim");
        // The caption is taken from the finished button, so the button has to exist first. The
        // panel holds it apart from the button and can change the text alone.
        panel.txt_btnReceived = UIFactory.CaptionOf(panel.btnReceived);

        // The animator sits on the card, not on the root, so the dimmer, which is a sibling of the
        // card, keeps its size while the card shrinks.
        var zoom = card.gameObject.AddComponent<Animator>();
        zoom.AddState(new AnimationClip(DailyRewardPanel.ZoomOutState, 0.4f)
        {
            Pose = (go, t) =>
            {
                float k = Mathf.Clamp01(t / 0.4f);
                // The sine gives a slight swell before the square term wins: k = 0 gives 1, k =
                // 0.2 about 1.007, k = 0.5 gives 0.83 and k = 1 gives 0. The card is therefore
                // left at scale 0 when the clip ends.
                float s = 1f + 0.08f * MathF.Sin(k * MathF.PI) - k * k;
                go.transform.localScale = new Vector3(MathF.Max(0f, s), MathF.Max(0f, s), 1f);
            },
        });
        panel.animator = zoom;
        root.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds one day's cell. Unlike a badge, the returned component gets none of its parts
    /// assigned here, so the child names and their nesting are the only link to them; renaming or
    /// moving a child can break the lookup.
    /// </summary>
    private static DailyRewardItem BuildCell(Transform card, int index, Vector2 at, Sprite? board, Sprite? enable, Sprite? current,
        Sprite? diamond, Sprite? burst, Sprite? tick)
    {
        var cellObject = UIFactory.Element(card, "Day" + (index + 1), new Vector2(200, 250), at);
        var cell = cellObject.AddComponent<DailyRewardItem>();

        var disabled = UIFactory.Picture(cellObject.transform, "boardDisable", board, new Vector2(200, 250));
        // The enabled and current boards are children of the disabled one, so they show only while
        // that one is active and must be switched on over it, not instead of it.
        var on = UIFactory.Picture(disabled.transform, "boardEnable", enable, new Vector2(200, 250));
        var glow = UIFactory.Picture(disabled.transform, "boardCurrent", current, new Vector2(234, 284));
        // The burst hangs under the current-day board, so it can be seen only while both objects
        // are active.
        var star = UIFactory.Picture(glow.transform, "StarBurst2D", burst, new Vector2(320, 320), new Vector2(0, 16));
        var anim = star.gameObject.AddComponent<Animator>();
        anim.AddState(new AnimationClip(DailyRewardItem.StarBurstState, 1f)
        {
            Pose = (go, t) =>
            {
                float k = Mathf.Clamp01(t);
                // Ease-out growth from 0.4 to 1.5 while the star turns and fades. Halfway, at k =
                // 0.5, the scale is 1.225, the turn -60 degrees and the alpha 0.75; at k = 1 the
                // star is fully transparent.
                float s = 0.4f + 1.1f * (1f - (1f - k) * (1f - k));
                go.transform.localScale = new Vector3(s, s, 1f);
                go.transform.localEulerZ = -120f * k;
                var img = go.GetComponent<Image>();
                if (img != null) img.color = Color.white.WithAlpha(1f - k * k);
            },
        });
        star.gameObject.SetActive(false);
        UIFactory.Picture(disabled.transform, "Item", diamond, new Vector2(112, 112), new Vector2(0, 14));
        UIFactory.Label(disabled.transform, "num", "x" + (index + 1), 50, new Vector2(190, 60), new Vector2(0, -80), Color.white,
            TextAnchor.MiddleCenter, CartoonLook.Outline);

        var day = UIFactory.Label(cellObject.transform, "day", "Day " + (index + 1), 38, new Vector2(196, 50), new Vector2(0, 92), Color.white,
            TextAnchor.MiddleCenter, CartoonLook.Outline);
        CartoonLook.Localize(day, "day", "Day " + (index + 1));
        // The non-null assertion relies on the Localize call above having put a LocalizeText on
        // the label, so the two steps can't be swapped. The day number is passed as a parameter,
        // so one text key serves every cell.
        day.GetComponent<LocalizeText>()!.paramsText = [(index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)];

        UIFactory.Picture(cellObject.transform, "itemOn", tick, new Vector2(64, 64), new Vector2(78, 112));
        // A new cell starts on the plain board, with the enabled and current boards off. The tick
        // is not switched off here.
        on.gameObject.SetActive(false);
        glow.gameObject.SetActive(false);
        return cell;
    }

    // ---- achievements ----------------------------------------------------------------------------

    private sealed record BadgeArt(Sprite? Bg, Sprite? Lock, Sprite? Ribbon, Sprite?[] Icons)
    {
        /// <summary>
        /// The icons are loaded in the order of AchievementBadges.Order, so one index picks both a
        /// badge's type and its icon. Each builder loads the set once and shares it among its
        /// badges.
        /// </summary>
        public static BadgeArt Load() => new(
            Resources.Load<Sprite>("Achievements/bg"),
            Resources.Load<Sprite>("Achievements/lock"),
            Resources.Load<Sprite>("Achievements/ribbon"),
            AchievementBadges.Order.Select(t => Resources.Load<Sprite>("Achievements/" + t)).ToArray());
    }

    /// <summary>The ribbon's height and its caption's font, as shares of a badge's size (the ribbon's art is 420 x 150).</summary>
    private const float RibbonHeight = 1.14f * 150 / 420, RibbonFont = 0.118f;

    /// <summary>One badge: board, icon, lock cover (when asked for) and the ribbon with the achievement's name.</summary>
    private static AchievementItem BuildBadge(Transform parent, BadgeArt art, int index, Vector2 at, float size, bool withCover)
    {
        // All sizes and offsets below are shares of the size argument, so a badge keeps its
        // proportions at 250 in the strip and at 240 in the panel.
        var type = AchievementBadges.Order[index];
        var root = UIFactory.Element(parent, "Badge" + index + "_" + type, new Vector2(size, size * 1.3f), at);
        var badge = root.AddComponent<AchievementItem>();
        badge.bg = UIFactory.Picture(root.transform, "bg", art.Bg, new Vector2(size, size), new Vector2(0, size * 0.12f));
        badge.icon = UIFactory.Picture(root.transform, "icon", art.Icons[index], new Vector2(size * 0.74f, size * 0.74f), new Vector2(0, size * 0.12f));
        if (withCover)
        {
            // The cover takes the same size and place as the board, and the icon is hidden while
            // the badge is locked. Without a cover, the icon stays visible from the start.
            badge.cover = UIFactory.Picture(root.transform, "cover", art.Lock, new Vector2(size, size), new Vector2(0, size * 0.12f));
            badge.icon.gameObject.SetActive(false);
        }
        // For a size of 250 the ribbon is 285 wide and about 102 high, which keeps the 420 to 150
        // ratio of its art. The caption is its child and moves with it.
        badge.bangRon = UIFactory.Picture(root.transform, "bangRon", art.Ribbon, new Vector2(size * 1.14f, size * RibbonHeight), new Vector2(0, -size * 0.48f));
        // The caption's box is tall enough for the window to break a long name at its blank into two lines.
        var caption = UIFactory.Label(badge.bangRon.transform, "name", type.ToString(), size * RibbonFont,
            new Vector2(size * 0.88f, size * RibbonFont * 2.2f), new Vector2(0, size * 0.014f), Color.white, TextAnchor.MiddleCenter, CartoonLook.Outline);
        CartoonLook.Localize(caption, AchievementBadges.TitleKey(type), type.ToString());
        // The animator is left without a state. Each caller must add its own ShowUpState clip,
        // because the strip and the panel pose their badges differently.
        badge.animator = root.AddComponent<Animator>();
        return badge;
    }

    /// <summary>The strip beside the side bar: seven hidden badges, each popping in when its achievement is unlocked.</summary>
    public static AchievementSideBar BuildStrip(Transform barCanvas)
    {
        var holder = UIFactory.Element(barCanvas, "AchievementSideBar", new Vector2(360, 470));
        holder.GetComponent<RectTransform>()!.At(new Vector2(0.5f, 1f), new Vector2(360, 470), new Vector2(0, -250));
        var strip = holder.AddComponent<AchievementSideBar>();
        var art = BadgeArt.Load();
        var badges = new AchievementItem[AchievementBadges.Count];
        for (int i = 0; i < badges.Length; i++)
        {
            // All the strip's badges share one position, so two shown at the same time would cover
            // each other.
            var badge = BuildBadge(holder.transform, art, i, new Vector2(0, -20), 250, withCover: false);
            // A dark pill keeps the heading readable over the eggs.
            var pill = UIFactory.Panel(badge.transform, "unlockedPlate", new Vector2(540, 70), new Vector2(0, 200), CartoonLook.Dim, 35);
            // The pill is wider than the badge and lies over the play area, so it must not catch
            // touches meant for what is beneath it.
            pill.raycastTarget = false;
            var heading = UIFactory.Label(pill.transform, "unlocked", "Achievement unlocked!", 40, new Vector2(500, 56), Vector2.Zero,
                Color.white, TextAnchor.MiddleCenter, CartoonLook.Outline);
            CartoonLook.Localize(heading, "achievementUnlocked", "Achievement unlocked!");
            // The events name methods of AchievementItem, the component beside this animator. The
            // last one falls exactly at the clip's end, so it moves along with StripShowUpLength.
            badge.animator!.AddState(new AnimationClip(AchievementItem.ShowUpState, StripShowUpLength) { Pose = StripPose }
                .Event(0f, nameof(AchievementItem.PlayShowUpSound))
                .Event(StripUnlockSoundAt, nameof(AchievementItem.PlayShowUnlockSound))
                .Event(StripShowUpLength, nameof(AchievementItem.onEndShowUp)));
            badge.gameObject.SetActive(false);
            badges[i] = badge;
        }
        strip.listAchievement = badges;
        return strip;
    }

    /// <summary>Pops in with a little overshoot, sways while it shows, shrinks away at the end.</summary>
    private static void StripPose(GameObject go, float t)
    {
        float s;
        if (t < 0.3f)
        {
            float k = t / 0.3f;
            // Grows from 0 at t = 0 to 1 at t = 0.15, overshoots to about 1.11 at t = 0.225 and is
            // back at 1 at t = 0.3, where the steady branch takes over without a jump.
            s = 1f + 0.25f * MathF.Sin(k * MathF.PI) - (1f - k) * (1f - k);
        }
        else if (t > StripShowUpLength - 0.3f) s = Mathf.Clamp01((StripShowUpLength - t) / 0.3f);
        else s = 1f;
        go.transform.localScale = new Vector3(MathF.Max(0f, s), MathF.Max(0f, s), 1f);
        // The sway swings up to 4 degrees either way and starts from angle 0 at t = 0.3. The badge
        // is upright during the pop-in and the shrink.
        go.transform.localEulerZ = t is > 0.3f and < StripShowUpLength - 0.3f ? 4f * MathF.Sin((t - 0.3f) * 5f) : 0f;
    }

    /// <summary>
    /// The achievement panel, hidden until its button opens it: a card with the seven badges in
    /// badge order, each first shown locked, and a close button.
    /// </summary>
    public static AchievementPanelUI BuildAchievementPanel(Transform parent)
    {
        var root = UIFactory.Element(parent, AchievementPanelName, new Vector2(1080, 1920));
        root.GetComponent<RectTransform>()!.Stretch();
        var panel = root.AddComponent<AchievementPanelUI>();
        CartoonLook.Dimmer(root.transform);
        var card = CartoonLook.CardPanel(root.transform, "Card", new Vector2(960, 1420), new Vector2(0, -20));
        var title = CartoonLook.TitleRibbon(card, "Achievements");
        CartoonLook.Localize(title, "achievements", "Achievements");

        var art = BadgeArt.Load();
        var badges = new AchievementItem[AchievementBadges.Count];
        // Columns are 290 apart for ribbons about 274 wide, and rows 340 apart for badges 312
        // high. A larger badge size would soon make neighbours touch.
        for (int i = 0; i < badges.Length; i++)
        {
            // Two badges on the first row, three on the second, two on the third: large enough
            // for their names to read at a good size.
            var at = i < 2 ? new Vector2(-145 + i * 290, 430)
                : i < 5 ? new Vector2(-290 + (i - 2) * 290, 90)
                : new Vector2(-145 + (i - 5) * 290, -250);
            var badge = BuildBadge(card.transform, art, i, at, 240, withCover: true);
            // The pose runs after the loop and would otherwise capture the loop variable itself,
            // which all the closures share; every badge would then use its final value. The copy
            // gives each badge its own delay.
            int order = i;
            badge.animator!.AddState(new AnimationClip(AchievementItem.ShowUpState, 0.5f + order * 0.06f)
            {
                Pose = (go, t) =>
                {
                    // Each badge waits 0.06 s longer than the one before it, at scale 0.6 until
                    // its turn. The badge with order 6 starts at 0.36 s and ends at 0.86 s,
                    // exactly its clip's length of 0.5 + 6 * 0.06.
                    float k = Mathf.Clamp01((t - order * 0.06f) / 0.5f);
                    float s = 0.6f + 0.4f * k + 0.15f * MathF.Sin(k * MathF.PI);
                    go.transform.localScale = new Vector3(s, s, 1f);
                },
            });
            badges[i] = badge;
        }
        panel.listAchievement = badges;

        // Closing only deactivates the root, so the same panel can be activated again without
        // being rebuilt.
        CartoonLook.ChunkyButton(card.transform, "btnClose", "OK", new Vector2(400, 140), new Vector2(0, -570), CartoonLook.Go,
            () => { KVSound.Instance.Play_click(); root.SetActive(false); }, "ok");
        root.SetActive(false);
        return panel;
    }
}
