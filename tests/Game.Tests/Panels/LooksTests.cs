/*
 * Checks the look of the play scenes by geometry instead of by screenshots. Each test builds a
 * scene in one mode, lets it run where things have to settle, and compares positions, sprite
 * sizes, draw orders or captions of the live objects. World units are used throughout, except for
 * the rows-to-go plate, where eggs are projected to screen pixels to meet the interface's box.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Panels;

/// <summary>What the play scenes show where: nothing in the way of the eggs, nothing past its walls.</summary>
public class LooksTests
{
    /// <summary>
    /// Fireballs and inactive eggs are left out. The query runs when it is enumerated, so each call
    /// sees the eggs where they stand at that moment.
    /// </summary>
    private static IEnumerable<Vector2> EggsOnField() =>
        EngineObject.FindObjectsOfType<EggScript>().Where(e => e.gameObject.activeInHierarchy && !e.fireball)
            .Select(e => e.transform.position.XY());

    [Fact]
    public void The_timer_clock_reads_minutes_and_seconds_with_no_digit_before_them()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_TIMER);
        var shown = t.Score.numLbList.Select(d => d!.gameObject.activeInHierarchy).ToArray();
        // Of the six places the first is hidden and index 3 holds the colon, which leaves two
        // digits for minutes and two for seconds.
        Assert.Equal([false, true, true, true, true, true], shown);
        Assert.Same(t.Score.SpriteFor(ScorePanel.ColonIndex), t.Score.numLbList[3]!.sprite);
    }

    [Theory]
    [InlineData(GAMEPLAY.MODE_CLASIC)]
    [InlineData(GAMEPLAY.MODE_TIMER)]
    [InlineData(GAMEPLAY.MODE_STOMBED)]
    [InlineData(GAMEPLAY.MODE_FOSSILL)]
    public void The_limit_line_reaches_from_wall_to_wall(int mode)
    {
        using var t = new PlayFixture(mode);
        t.Seconds(3f); // the walls have taken their mode's places
        var walls = EngineObject.FindObjectOfType<BgControl>()!;
        var line = GameObject.Find("LimitLine")!.GetComponent<SpriteRenderer>()!;
        // Side +1 gives a wall's right edge and -1 its left. The absolute scale keeps a mirrored
        // wall, whose scale is negative, from swapping the two.
        float Edge(Transform wall, int side) =>
            wall.position.X + side * wall.GetComponent<SpriteRenderer>()!.sprite!.size.X * MathF.Abs(wall.lossyScale.X) / 2;
        float half = line.sprite!.size.X * line.transform.lossyScale.X / 2;
        Assert.Equal(Edge(walls.leftWall!, +1), line.transform.position.X - half, 2);
        Assert.Equal(Edge(walls.rightWall!, -1), line.transform.position.X + half, 2);
    }

    [Fact]
    public void Egg_white_draws_over_the_eggs_and_under_the_stone_walls()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC);
        var white = EffectManager.Instance.GetEggWhite()!;
        white.SetActive(true);
        var egg = EngineObject.FindObjectsOfType<EggScript>().First(e => e.gameObject.activeInHierarchy);
        // The egg's depth is handed to the drop and used again below, because depth settles which
        // is in front when both share a sorting order.
        var eggZ = egg.transform.position.Z;
        white.GetComponent<EggWhite>()!.StartDrop(0, 0, eggZ, -20);
        var splash = white.GetComponent<SpriteRenderer>()!;
        var wall = EngineObject.FindObjectOfType<BgControl>()!.leftWall!.GetComponent<SpriteRenderer>()!;
        var eggRenderer = egg.GetComponent<SpriteRenderer>()!;
        Assert.True(splash.sortingOrder < wall.sortingOrder, "the splash is drawn over the walls");
        // Over the eggs: a later order, or the same one nearer the camera (a smaller depth).
        bool overEggs = splash.sortingOrder > eggRenderer.sortingOrder
                        || (splash.sortingOrder == eggRenderer.sortingOrder && white.transform.position.Z < eggZ - 0.1f);
        Assert.True(overEggs, "the splash is drawn under the eggs");
    }

    [Fact]
    public void The_first_stomped_round_title_stands_clear_of_the_egg_chain()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_STOMBED);
        var title = EngineObject.FindObjectOfType<RoundText>(true)!;
        int framesShown = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            t.Step();
            // The title is on screen for only part of the 240 frames; the count checked after the
            // loop keeps the test from passing if it hardly appears.
            if (!title.gameObject.activeInHierarchy) continue;
            framesShown++;
            var at = title.transform.position.XY();
            // Two lines of the title's letters, with the half height of an egg around them.
            var crossing = EggsOnField().Where(e => MathF.Abs(e.X - at.X) < 2.4f && MathF.Abs(e.Y - at.Y) < 0.45f + 0.3f).ToList();
            Assert.True(crossing.Count == 0, $"frame {frame}: eggs at {string.Join(", ", crossing)} cross the title at {at}");
        }
        Assert.True(framesShown > 60);
    }

    [Fact]
    public void The_rows_to_go_plate_covers_no_egg_of_a_timer_field()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_TIMER);
        t.Seconds(1.5f);
        var plate = UILayout.BoxOf(t.Field.sideBar!.rowTogo!.transform.GetChild(0).gameObject)!.Value;
        var cam = Camera.main!;
        // Turns the egg's radius of 0.3 world units into pixels. An orthographic size is half the
        // view's height, so a screen 1000 high at size 5 has 100 pixels to the unit and the radius
        // is 30.
        float eggRadius = 0.3f * Screen.height / (2f * cam.orthographicSize);
        var covered = EggsOnField().Select(e => cam.WorldToScreenPoint(new Vector3(e, 0)).XY())
            .Where(p => MathF.Abs(p.X - plate.Center.X) < plate.Size.X / 2 + eggRadius && MathF.Abs(p.Y - plate.Center.Y) < plate.Size.Y / 2 + eggRadius)
            .ToList();
        Assert.Empty(covered);
    }

    [Fact]
    public void The_settings_panel_names_each_control_once()
    {
        using var t = new PlayFixture(GAMEPLAY.MODE_CLASIC);
        var panel = t.Field.sideBar!.settingsPanel!;
        panel.gameObject.SetActive(true);
        t.Step(2);
        // Captions of a single character are left out, so a repeated symbol is not taken for a
        // control named twice.
        var captions = panel.GetComponentsInChildren<Text>().Select(l => l.text).Where(s => s.Length > 1).ToList();
        Assert.Equal(captions.Distinct().Count(), captions.Count);
        // A panel without captions has no duplicates either, so one known caption must be present.
        Assert.Contains(LocallizeManage.GetText("soundEffects"), captions);
    }
}
