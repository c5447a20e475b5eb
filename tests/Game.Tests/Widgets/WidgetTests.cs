/*
 * Drives small interface components one at a time: a test builds the objects in code, calls the
 * component or clicks its button, and steps frames wherever the effect takes time. The test class
 * is constructed anew for each case, so _g is a fresh game that Dispose takes down again, and
 * stored preferences or log lines are read through that game. Waits are counted in frames of 1/60
 * s, so 18 frames are 0.3 s and 300 are 5 s. Badge and Pages build the setups that several tests
 * share.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Launch;

namespace DinoHatchery.Game.Tests.Widgets;

public class WidgetTests : IDisposable
{
    private readonly LaunchGame _g = new();
    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The object is inactive while the component is added, so the badge wakes with keyCheck
    /// already set; on an active object it would wake before the key was assigned.
    /// </summary>
    private static GameObject Badge(string name, string key = "")
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.AddComponent<NewLabelEff>().keyCheck = key;
        go.SetActive(true); // wakes now
        return go;
    }

    [Fact]
    public void A_badge_shows_on_its_first_visit_only_and_is_remembered_by_its_object_name()
    {
        var a = Badge("BadgeA");
        var b = Badge("BadgeB");
        Assert.True(a.activeSelf && b.activeSelf);
        Assert.Equal(1, Prefs.GetInt("BadgeA"));

        // These are new objects, so only the stored preference can hide them. The renamed badge
        // has no entry under its name and counts as a first visit.
        Assert.False(Badge("BadgeA").activeSelf);
        Assert.False(Badge("BadgeB").activeSelf);
        Assert.True(Badge("BadgeA renamed").activeSelf);
    }

    [Fact]
    public void A_keyed_badge_waits_for_its_switch_and_stays_hidden_while_the_services_are_down()
    {
        _g.Check.Unavailable();
        var down = Badge("BattleBadge", "ONLINE_MODE_SHOW");
        _g.Game.Step(300);
        Assert.False(down.activeSelf);
        // Nothing is stored while the badge is held back, so its first visit is not used up by
        // five seconds of waiting.
        Assert.False(Prefs.HasKey("BattleBadge"));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void A_keyed_badge_shows_once_the_switch_is_read_on(string value, bool shown)
    {
        _g.Check.Available(_g.Game.DataDirectory, ("ONLINE_MODE_SHOW", value));
        var badge = Badge("BattleBadge", "ONLINE_MODE_SHOW");
        // The badge starts hidden for either value, since the switch is read only in the frames
        // that follow.
        Assert.False(badge.activeSelf);
        _g.Game.Step(3);
        Assert.Equal(shown, badge.activeSelf);
        Assert.True(_g.Log.Contains("do call after firebase inited"));
    }

    /// <summary>A 512-unit view over <paramref name="pages"/> pages of 512 (a power of two, so positions are exact).</summary>
    private (ScrollSnap Snap, ScrollRect Scroll) Pages(int pages)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // The content is at least one view wide, so zero pages still give a valid scroll area.
        var scroll = ControlFactory.HorizontalScrollView(canvas.transform, "More", new Vector2(512, 400), Vector2.Zero, 512 * Math.Max(1, pages));
        // Without inertia the view moves only when a test or the snap moves it.
        scroll.inertia = false;
        for (int i = 0; i < pages; i++)
            ControlFactory.PlaceInRow(UIFactory.Element(scroll.content!.transform, "Page" + i, Vector2.One).GetComponent<RectTransform>()!,
                i * 512, new Vector2(512, 400));
        var snap = scroll.gameObject.AddComponent<ScrollSnap>();
        snap.scroll = scroll;
        _g.Game.Step();
        return (snap, scroll);
    }

    [Theory]
    [InlineData(0, 0f, 0.02f, 0)]      // within the dead zone
    [InlineData(0, 0f, 0.03125f, 1)]   // to the right: next page
    [InlineData(1, 1f, 0.96875f, 0)]   // to the left: previous page
    [InlineData(1, 0.5f, 0.75f, 1)]    // next, capped at the last page
    [InlineData(0, 0.5f, 0.25f, 0)]    // previous, floored at the first
    public void A_drag_moves_one_page_in_its_direction_and_glides_there(int startItem, float from, float to, int item)
    {
        // Two pages leave 1024 - 512 = 512 units to scroll, so position 0 is the first page and 1
        // the second. A drag of 0.03125 is 16 units and turns the page; 0.02 is about 10 and does
        // not.
        var (snap, scroll) = Pages(2);
        Assert.Equal(2, snap.totalItem);
        Assert.Equal(1024, snap.contentWidth, 2);
        // The item is set apart from the position because the drag's direction comes from its two
        // positions, and the step is taken from currentItem: item 1 dragged from 0.5 to 0.75 would
        // become 2 and is capped at 1.
        snap.currentItem = startItem;
        scroll.horizontalNormalizedPosition = from;
        snap.OnBeginDrag();
        scroll.horizontalNormalizedPosition = to;
        snap.OnEndDrag();
        _g.Game.Step(20);
        Assert.Equal(item, snap.currentItem);
        // Inside the dead zone no glide starts and the view rests where the drag left it, at 0.02.
        // Otherwise it rests on the page, whose index equals its position when there are two
        // pages.
        float rest = Math.Abs(to - from) <= ScrollSnap.DragDeadZone ? to : item;
        Assert.Equal(rest, scroll.horizontalNormalizedPosition, 4);
    }

    [Fact]
    public void Snapping_tweens_linearly_for_0_3_s_onto_its_aim_and_only_the_second_page_raises_the_event()
    {
        var (snap, scroll) = Pages(3);
        int ends = 0;
        snap.onEndScroll.AddListener(() => ends++);

        snap.SnapToItem(1);
        // The event comes with the call itself, before the glide has moved the view.
        Assert.Equal(1, ends);
        _g.Game.Step(9);
        // Nine frames are 0.15 s, half of the tween, so a linear move from 0 to 1 is at 0.5.
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 2);
        _g.Game.Step(9);
        Assert.Equal(1f, scroll.horizontalNormalizedPosition);

        snap.SnapToItem(2); // three pages: any item but 1 aims at the start
        _g.Game.Step(18);
        Assert.Equal(0f, scroll.horizontalNormalizedPosition);
        Assert.Equal(2, snap.currentItem);
        snap.SnapToItem(0);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void Paging_an_empty_content_stays_on_the_first_item_and_the_page_slider_follows_the_view()
    {
        var (empty, _) = Pages(0);
        empty.JumpNextItem();
        empty.JumpPreviousItem();
        Assert.Equal(0, empty.currentItem);

        var (snap, scroll) = Pages(2);
        var slider = ControlFactory.Slider(scroll.transform, "Dots", new Vector2(200, 20), Vector2.Zero, 0, 0, 1, Color.white);
        var handle = scroll.gameObject.AddComponent<ScrollHorizontalValueHandle>();
        handle.slider = slider;
        scroll.onPositionChanged.AddListener(handle.OnScrollValueChange);
        // The jump reaches the slider through the view: the glide changes the position,
        // onPositionChanged calls the handle, and the handle sets the slider. Twenty frames cover
        // the 18 of the glide.
        snap.JumpNextItem();
        _g.Game.Step(20);
        Assert.Equal(1f, slider.value);
    }

    [Fact]
    public void The_shared_target_does_what_the_last_copied_button_does_and_is_rearmed_by_each_copy()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var clicks = new List<string>();
        var target = UIFactory.Button(canvas.transform, "Cover", "", new Vector2(1080, 1920), Vector2.Zero, Color.clear, Color.clear);
        target.onClick.AddListener(() => clicks.Add("old cover action"));
        ButtonAsignableRuntime Back(string name)
        {
            var b = UIFactory.Button(canvas.transform, name, name, new Vector2(100, 100), Vector2.Zero, Color.white, Color.black, 0,
                () => clicks.Add(name));
            var copy = b.gameObject.AddComponent<ButtonAsignableRuntime>();
            copy.btnTargetCopy = target;
            return copy;
        }
        var a = Back("BackA");
        var b = Back("BackB");
        a.CopyMyFunctionToTargetBtn();
        // The later copy replaces both BackA's action and the target's old listener, so the click
        // below adds BackB alone.
        b.CopyMyFunctionToTargetBtn();
        Assert.True(target.gameObject.activeSelf);

        target.Click();
        Assert.Equal(["BackB"], clicks);
        // A click also hides the target, which is why another copy has to show it again before its
        // next use.
        Assert.False(target.gameObject.activeSelf);

        a.CopyMyFunctionToTargetBtn();
        Assert.True(target.gameObject.activeSelf);
        target.Click();
        Assert.Equal(["BackB", "BackA"], clicks);

        // Without a target the copy does nothing and says so once.
        var lonely = new GameObject("Lonely").AddComponent<ButtonAsignableRuntime>();
        lonely.gameObject.AddComponent<Button>();
        lonely.CopyMyFunctionToTargetBtn();
        lonely.CopyMyFunctionToTargetBtn();
        Assert.Equal(1, _g.Log.Count("has no target button"));
    }

    [Fact]
    public void A_countdown_fires_once_after_its_seconds_and_again_after_a_reset()
    {
        var cd = new GameObject("CountDown").AddComponent<CountDownAction>();
        int fired = 0;
        cd.OnTimeOut.AddListener(() => fired++);
        // The countdown's default length is used. Stopping at 299 and then 301 frames brackets
        // 300, or 5 s, with a frame to spare on each side.
        _g.Game.Step(299);
        Assert.Equal(0, fired);
        _g.Game.Step(2);
        Assert.Equal(1, fired);
        _g.Game.Step(400);
        Assert.Equal(1, fired);

        cd.Reset();
        // Reset leaves the component disabled, so the next 400 frames count for nothing. Enabling
        // it starts a full 5 s again.
        Assert.False(cd.enabled);
        _g.Game.Step(400);
        Assert.Equal(1, fired);
        cd.enabled = true;
        _g.Game.Step(299);
        Assert.Equal(1, fired);
        _g.Game.Step(2);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void Activation_events_follow_the_object_and_the_loader_takes_its_own_renderer_and_loads_nothing()
    {
        var go = new GameObject("Watched");
        // Adding the component to an active object would enable it at once, before the listeners
        // are attached, and the first "on" would be missed.
        go.SetActive(false);
        var ev = go.AddComponent<ActiveStateEvent>();
        var seen = new List<string>();
        ev.onEnableCaller.AddListener(() => seen.Add("on"));
        ev.onDisableCaller.AddListener(() => seen.Add("off"));
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["on", "off", "on"], seen);

        var holder = new GameObject("Art");
        var renderer = holder.AddComponent<SpriteRenderer>();
        var loader = holder.AddComponent<AddressableLoader>();
        loader.assetPath = "Characters/dino";
        int loaded = 0;
        loader.onLoadDoneEvents.AddListener(() => loaded++);
        _g.Game.Step(5);
        // The test never assigns componentLoader; the loader finds the renderer on its own object.
        // The path stays unused even after five frames, so the sprite is null and no event is
        // raised.
        Assert.Same(renderer, loader.componentLoader);
        Assert.Null(renderer.sprite);
        Assert.Equal(0, loaded);
    }

    [Fact]
    public void An_avatar_choice_shows_its_picture_and_reports_its_index()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var preview = UIFactory.Picture(canvas.transform, "Preview", null, new Vector2(100, 100));
        var pic = Resources.Load<Sprite>("Characters/dino");
        var item = UIFactory.Picture(canvas.transform, "Avatar3", pic, new Vector2(100, 100)).gameObject.AddComponent<AvatarItemChanger>();
        item.previewAvatar = preview;
        item.myAvatarIndex = 3;
        // Starting from -1 tells a reported index apart from no report; the preview likewise
        // starts without a sprite.
        int chosen = -1;
        item.onSelectMe = i => chosen = i;
        item.UpdateAvatar();
        Assert.Same(pic, preview.sprite);
        Assert.Equal(3, chosen);
    }

    [Fact]
    public void The_download_panel_answers_with_its_completion_exactly_once_and_never_fails()
    {
        var dl = new GameObject("Download").AddComponent<DownloadingManage>();
        int done = 0, failed = 0;
        dl.DownloadAsset(() => done++, () => failed++);
        // Completion arrives inside the call, with no frame stepped. Both callbacks are then
        // cleared, so the later Complete and Failed find nothing to call and the counts stay at 1
        // and 0.
        Assert.Equal(1, done);
        dl.Complete();
        dl.Failed();
        _g.Game.Step(10);
        Assert.Equal((1, 0), (done, failed));
        Assert.Null(dl.onCompleted);
        Assert.Null(dl.onFailed);
    }
}
