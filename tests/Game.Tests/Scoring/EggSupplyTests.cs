/*
 * Pins down where the launcher's eggs come from and where they sit. CreateNextEgg turns the
 * waiting egg into the current one, sends it along the path to the pouch and makes a new waiting
 * egg, from the round's queue while entries last and otherwise from the colours in play. A rolled
 * bonus waits in mNextBonus until that new egg takes it. The flight needs steps to finish, so
 * tests advance the game before they expect an egg in the pouch. The later tests save this state,
 * restore it and feed the launcher damaged records.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Field;

namespace DinoHatchery.Game.Tests.Scoring;

/// <summary>The launcher's two eggs: the start by mode and skill, each advance, a round's queue, the bomb and the record.</summary>
public class EggSupplyTests
{
    private static FieldGame Started(int mode, int skill = GAMEPLAY.SKILL_MODE_EASY)
    {
        var g = new FieldGame(mode, skill);
        g.StartOnly();
        // The flight takes more than 9 steps and at most 19, so 20 are enough for canShoot to be
        // set.
        g.Step(20); // the first egg reaches the pouch
        return g;
    }

    /// <summary>
    /// Looked up afresh at each use, so after a scene is loaded again it refers to the new launcher
    /// and not the old one.
    /// </summary>
    private static Shooter L => Shooter.Instance;
    private static EggAtt Att(GameObject? egg) => egg!.GetComponent<EggScript>()!.att;

    /// <summary>
    /// The waiting egg has to be visible, at full scale and parented to its spot. A leftover scale
    /// or parent from an earlier use would show up here.
    /// </summary>
    private static void AssertWaitsAtTheSpot(GameObject? egg)
    {
        Assert.NotNull(egg);
        Assert.True(egg!.activeSelf);
        Assert.Equal(EggScript.LAUNCHER_LAYER, egg.layer);
        Assert.Same(L.nextEggParent, egg.transform.parent);
        Assert.Equal(Vector3.One, egg.transform.localScale);
        Assert.Equal(L.nextEggPos!.position, egg.transform.position);
    }

    /// <summary>
    /// Being parented to the pouch is not enough: eggTran must point at the same egg and canShoot
    /// must be set, or the launcher could not fire it.
    /// </summary>
    private static void AssertInThePouch(GameObject? egg)
    {
        Assert.NotNull(egg);
        Assert.Same(L.dg!.transform, egg!.transform.parent);
        Assert.Same(egg.transform, L.eggTran);
        Assert.True(L.canShoot);
    }

    [Theory]
    [InlineData(GAMEPLAY.SKILL_MODE_EASY, true)]
    [InlineData(GAMEPLAY.SKILL_MODE_NOMARL, true)]
    [InlineData(GAMEPLAY.SKILL_MODE_HARD, false)]
    public void A_classic_game_starts_with_two_eggs_in_play_colours_and_the_aim_guide_on_the_second_below_hard(int skill, bool guide)
    {
        using var g = Started(GAMEPLAY.MODE_CLASIC, skill);
        AssertInThePouch(L.curEgg);
        AssertWaitsAtTheSpot(L.nextEgg);
        // Colours must come from listIdRemain, the ones still in play, so that the player is not
        // handed an egg that matches nothing.
        Assert.Contains(Att(L.curEgg).id, g.Field.listIdRemain);
        Assert.Contains(Att(L.nextEgg).id, g.Field.listIdRemain);
        Assert.False(Att(L.curEgg).isSpecial);
        Assert.Equal(guide, Att(L.nextEgg).isSpecial);
        Assert.Equal(guide ? EggMatrix.BONUS_LIGHTBULB : 0, Att(L.nextEgg).specId);
    }

    [Fact]
    public void A_timer_game_starts_with_two_plain_eggs()
    {
        using var g = Started(GAMEPLAY.MODE_TIMER);
        AssertInThePouch(L.curEgg);
        AssertWaitsAtTheSpot(L.nextEgg);
        Assert.False(Att(L.nextEgg).isSpecial);
    }

    [Fact]
    public void Stomped_and_fossil_launchers_wait_for_their_round_loader_with_the_queues_made()
    {
        using var g = Started(GAMEPLAY.MODE_STOMBED);
        // The round loader filled the queue and took its first entries: round 1 opens with egg value 1 (id 0).
        Assert.Equal(0, Att(L.curEgg).id);
        // Position 2 means two entries are used, one for the current egg and one for the waiting
        // egg.
        Assert.Equal(2, L.mQueuePos);
        L.ResetShooter();
        L.mQueueLength = 0;
        Assert.True(L.curEgg == null);
        Assert.True(L.nextEgg == null);
        Assert.Equal(Shooter.QUEUE_SIZE, L.mEggQueue.Length);
        Assert.Equal(Shooter.QUEUE_SIZE, L.mBonusQueue.Length);
        Assert.Equal(0, L.mQueueLength);
    }

    [Fact]
    public void An_advance_moves_the_next_egg_along_the_path_into_the_pouch_and_gives_the_rolled_bonus_to_the_new_next_egg()
    {
        using var g = Started(GAMEPLAY.MODE_CLASIC);
        var next = L.nextEgg!;
        L.curEgg = null; // as after a shot
        L.canShoot = false;
        L.mNextBonus = EggMatrix.BONUS_4X;
        L.CreateNextEgg();
        // The waiting egg itself becomes the current one; no copy is made.
        Assert.Same(next, L.curEgg);
        // During the flight the egg hangs one level above the waiting spot, so it belongs neither
        // there nor to the pouch yet.
        Assert.Same(L.nextEggParent!.parent, next.transform.parent);
        Assert.False(L.canShoot);
        AssertWaitsAtTheSpot(L.nextEgg);
        Assert.Equal(EggMatrix.BONUS_4X, Att(L.nextEgg).specId);
        // The bonus is used up when it is given out, and -1 marks that none is pending. Otherwise
        // the following egg would carry it too.
        Assert.Equal(-1, L.mNextBonus);

        g.Step(9); // half way: on the path, not yet in the pouch
        Assert.False(L.canShoot);
        Assert.NotEqual(L.dg!.transform.position.XY(), next.transform.position.XY());
        // 9 + 10 = 19 steps complete the flight, which must end exactly on the last point of the
        // path.
        g.Step(10);
        AssertInThePouch(next);
        Assert.Equal(L.pathMove[^1]!.position, next.transform.position);
    }

    [Fact]
    public void In_danger_the_next_egg_takes_a_colour_of_the_lowest_rows()
    {
        using var g = Started(GAMEPLAY.MODE_CLASIC, GAMEPLAY.SKILL_MODE_HARD);
        g.EmptyGrid(6);
        // Row 4 is the lowest row here and holds only colour 5. Row 5 above it holds colour 1, so
        // a pick from the whole field would sometimes give 1.
        for (int c = 3; c < 12; c++) { g.Put(4, c, 5); g.Put(5, c, 1); }
        g.Field.UpdateLowestPos();
        g.Field.isInDanger = true;
        // The pick is random, so one matching egg could be luck; twelve in a row are not.
        for (int i = 0; i < 12; i++)
        {
            L.CreateNextEgg();
            Assert.Equal(5, Att(L.nextEgg).id);
        }
        g.Field.isInDanger = false;
        var colours = new HashSet<int>();
        // The same field without danger: 40 picks must show more than one colour, which proves
        // that the narrowing came from the flag.
        for (int i = 0; i < 40; i++) { L.CreateNextEgg(); colours.Add(Att(L.nextEgg).id); }
        Assert.True(colours.Count > 1);
    }

    [Fact]
    public void A_rounds_queue_gives_its_eggs_and_bonuses_in_order_then_random_colours()
    {
        using var g = Started(GAMEPLAY.MODE_STOMBED);
        L.ResetShooter(); // the round's own queue is replaced by this one
        // A queue value is the egg's id plus 1, so 1, 18 and 3 give ids 0, 17 and 2. The value 20
        // asks for a random colour in play. In the bonus list both 0 and -1 mean no bonus.
        int[] eggs = [1, 20, 18, 3];
        int[] bonuses = [0, 0, EggMatrix.BONUS_3X, -1];
        eggs.CopyTo(L.mEggQueue, 0);
        bonuses.CopyTo(L.mBonusQueue, 0);
        // Only the first four places of the arrays were overwritten. The length is what stops the
        // launcher from reading older entries behind them.
        L.mQueueLength = eggs.Length;
        L.mQueuePos = 0;
        using var log = Log.Capture();

        L.CreateNextEgg(); // no next egg yet: the first two entries
        Assert.True(log.Contains("next egg is null, getting egg from queue"));
        Assert.Equal(0, Att(L.curEgg).id);
        Assert.Contains(Att(L.nextEgg).id, g.Field.listIdRemain);
        Assert.True(log.Contains("get egg from queue 0"));

        // Entry 1 moves up to be the current egg and entry 2 becomes the waiting one: value 18, so
        // id 17, with the x3 bonus from the same index.
        L.CreateNextEgg();
        Assert.Equal(17, Att(L.nextEgg).id);
        Assert.Equal(EggMatrix.BONUS_3X, Att(L.nextEgg).specId);
        L.CreateNextEgg();
        Assert.Equal(2, Att(L.nextEgg).id);
        Assert.False(Att(L.nextEgg).isSpecial);
        Assert.Equal(4, L.mQueuePos);

        L.CreateNextEgg(); // used up: a colour in play
        Assert.Contains(Att(L.nextEgg).id, g.Field.listIdRemain);
        // The position stays at 4, the queue's length, once the entries are used up. It does not
        // run on past the end.
        Assert.Equal(4, L.mQueuePos);
        // Null is the answer of an empty queue, and the launcher then falls back to a random
        // colour.
        Assert.Null(L.GetEggFromQueue());
    }

    [Fact]
    public void In_the_slowest_zone_every_bonus_roll_gives_the_raise()
    {
        using var g = Started(GAMEPLAY.MODE_CLASIC);
        g.EmptyGrid(6);
        for (int c = 3; c < 12; c++) g.Put(5, c, 0);
        g.Field.UpdateLowestPos();
        // Halfway between the two heights puts the lowest row inside the slowest zone, which the
        // speed state of 2 on the next line confirms before any bonus is rolled.
        g.PutLowestRowAt((PlayScenes.SLOWEST_Y + PlayScenes.LIMIT_Y) / 2f);
        Assert.Equal(2, g.Field.GetSpeedState());
        for (int i = 0; i < 20; i++)
        {
            L.NewRandomBonus();
            Assert.Equal(EggMatrix.BONUS_RAISE, L.mNextBonus);
        }
        L.CreateNextEgg();
        Assert.Equal(EggMatrix.BONUS_RAISE, Att(L.nextEgg).specId);
    }

    [Fact]
    public void A_stomped_bonus_roll_never_widens_or_narrows()
    {
        using var g = Started(GAMEPLAY.MODE_STOMBED);
        var seen = new HashSet<int>();
        // 600 rolls make it very unlikely that a possible bonus is missed. Finding the light bulb
        // among them shows that the rolls do give bonuses, so the two absences mean something.
        for (int i = 0; i < 600; i++) { L.NewRandomBonus(); seen.Add(L.mNextBonus); }
        Assert.Contains(EggMatrix.BONUS_LIGHTBULB, seen);
        Assert.DoesNotContain(EggMatrix.BONUS_WIDEN, seen);
        Assert.DoesNotContain(EggMatrix.BONUS_NARROW, seen);
    }

    [Fact]
    public void Breaking_a_shaking_egg_rolls_a_bonus_for_the_next_egg_and_pays_25()
    {
        using var s = new Shot.ShotGame();
        GAMEPLAY.skill_mode = GAMEPLAY.SKILL_MODE_NOMARL;
        s.Grid(4, "1 1 1 1 1", ". . . . .", ". . . . .", ". . . . .");
        s.G.Put(2, 4, 0).GetComponent<EggScript>()!.ShakeMe();
        s.G.Put(2, 5, 0);
        s.Land(2, 6, 0);
        Assert.True(L.mNextBonus is >= 1 and <= 10);
        // The shaking egg scores as a count of 25 at 10 points each, 250, and the three broken
        // eggs add their usual 30.
        Assert.Equal(250 + 30, s.Field.sideBar!.scorePanel!.score);
        Assert.Contains(s.Scores, x => x.count == 25);
    }

    [Fact]
    public void A_bomb_takes_the_place_of_the_current_egg_in_the_pouch()
    {
        using var g = Started(GAMEPLAY.MODE_CLASIC);
        var old = L.curEgg!;
        bool canShoot = L.canShoot;
        L.ReplaceBombEgg();
        var bomb = L.curEgg!;
        Assert.Equal(EggMatrix.ID_BOMB, Att(bomb).id);
        Assert.Same(L.dg!.transform, bomb.transform.parent);
        Assert.Equal(L.pathMove[Shooter.BOMB_PATH_POINT]!.position, bomb.transform.position);
        Assert.Equal(EggScript.LAUNCHER_LAYER, bomb.layer);
        Assert.False(old.activeSelf);
        Assert.Contains(old, g.Field.recycleList);
        // Swapping in the bomb leaves the right to shoot as it was; it neither grants nor removes
        // it.
        Assert.Equal(canShoot, L.canShoot);
        Assert.True(L.showbomed);
    }

    [Fact]
    public void A_bomb_that_replaces_an_egg_still_on_its_way_to_the_pouch_can_be_fired()
    {
        using var g = Started(GAMEPLAY.MODE_CLASIC);
        var moving = L.nextEgg!;
        L.curEgg = null;
        L.canShoot = false;
        L.CreateNextEgg();
        // 5 steps leave the egg well short of the pouch, so the bomb arrives while canShoot is
        // still false.
        g.Step(5);
        L.ReplaceBombEgg();
        // Long enough for the interrupted flight to have ended. The bomb must have become fireable
        // even though the egg that was due to set canShoot is gone.
        g.Step(30);
        Assert.True(L.canShoot);
        Assert.Equal(EggMatrix.ID_BOMB, Att(L.curEgg).id);
        Assert.False(moving.activeSelf);
        // The bomb stays at its own path point; the old egg's flight must not have dragged it
        // along.
        Assert.Equal(L.pathMove[Shooter.BOMB_PATH_POINT]!.position, L.curEgg!.transform.position);
    }

    [Fact]
    public void Resetting_the_launcher_destroys_both_eggs()
    {
        using var g = Started(GAMEPLAY.MODE_CLASIC);
        var cur = L.curEgg!;
        var next = L.nextEgg!;
        L.ResetShooter();
        g.Step();
        // The local variables still hold their references, so this is true only because the
        // engine's == treats a destroyed object as null. Assert.Null would look at the reference
        // and fail.
        Assert.True(cur == null);
        Assert.True(next == null);
        Assert.True(L.curEgg == null && L.nextEgg == null);
    }

    // ---- the record ------------------------------------------------------------------------

    private static readonly string[] HeadKeys =
    [
        "firstTailScale", "firstTailDis", "mouseDown", "firtDirectScale", "firstDirectDis", "canShoot", "timeShowDirect",
        "timeLimitCounter", "mQueueLength", "mQueuePos", "mNextBonus", "showDirect", "timer", "crush",
    ];

    [Fact]
    public void A_saved_stomped_launcher_comes_back_with_its_queue_bonuses_and_eggs()
    {
        using var g = Started(GAMEPLAY.MODE_STOMBED);
        L.ResetShooter(); // the round's own queue is replaced by this one
        int[] eggs = [2, 20, 19, 1, 5];
        int[] bonuses = [0, 4, 0, 7, 0];
        eggs.CopyTo(L.mEggQueue, 0);
        bonuses.CopyTo(L.mBonusQueue, 0);
        L.mQueueLength = 5;
        L.mQueuePos = 0;
        // The first call finds no eggs and takes entries 0 and 1. The second moves entry 1 up and
        // takes entry 2, which leaves the position at 3.
        L.CreateNextEgg();
        L.CreateNextEgg(); // current: entry 1, a random colour carrying x4; next: entry 2, id 18
        L.mNextBonus = EggMatrix.BONUS_NARROW;
        L.firstTailDis = 1.25f;
        // Lets the current egg reach the pouch, so the saved state is that of a launcher ready to
        // fire.
        g.Step(20);
        // The current egg's colour was picked at random, so it is noted here for comparison after
        // the reload.
        var (curId, curSpec) = (Att(L.curEgg).id, Att(L.curEgg).specId);
        Assert.Equal(EggMatrix.BONUS_4X, curSpec);
        Assert.Equal(18, Att(L.nextEgg).id);
        L.SaveMyStage(3);
        g.Field.SaveMyStage(3); // the field resumes too, so it loads no new round over the queue

        var text = GameSaveInfo.Instance.LoadData(3, Shooter.RecordName);
        var rec = JSONNode.Parse(text)!;
        // Egg and bonus keys alternate, and only the five entries within the queue's length are
        // written, not all 256 places.
        var queueKeys = Enumerable.Range(0, 5).SelectMany(i => new[] { "eggQueue" + i, "bonusQueue" + i });
        // The comparison covers the order of the keys as well as their names.
        Assert.Equal(HeadKeys.Concat(queueKeys).Concat(["curEgg", "curEggSpec", "nextEgg", "nextEggSpec"]), rec.Keys);
        Assert.Equal("3", rec["mQueuePos"].Value);
        Assert.Equal("1.25", rec["firstTailDis"].Value);

        // The play scene again, resumed from the slot.
        GAMEPLAY.isLoadFromSavedGame = true;
        GAMEPLAY.slotLoading = 3;
        g.Game.Load(FieldGame.SceneFor(GAMEPLAY.MODE_STOMBED));
        g.Step(20);
        // The whole queue returns, including entries already used, because the saved position is
        // an index into it.
        Assert.Equal(eggs, L.mEggQueue.Take(5));
        Assert.Equal(bonuses, L.mBonusQueue.Take(5));
        Assert.Equal((5, 3), (L.mQueueLength, L.mQueuePos));
        Assert.Equal(EggMatrix.BONUS_NARROW, L.mNextBonus);
        Assert.Equal(1.25f, L.firstTailDis);
        Assert.Equal((curId, curSpec), (Att(L.curEgg).id, Att(L.curEgg).specId));
        Assert.Equal(18, Att(L.nextEgg).id);
        AssertInThePouch(L.curEgg);
        AssertWaitsAtTheSpot(L.nextEgg);
        // Play goes on from the restored position 3, where value 1 gives id 0.
        L.CreateNextEgg();
        Assert.Equal(0, Att(L.nextEgg).id);
        Assert.Equal(EggMatrix.BONUS_NARROW, Att(L.nextEgg).specId);
    }

    [Fact]
    public void A_restored_current_egg_of_id_1000_comes_back_as_a_bomb_in_the_pouch()
    {
        using var g = Started(GAMEPLAY.MODE_CLASIC);
        // The arguments are the current egg's id and bonus, then the waiting egg's id and bonus.
        L.ReplaceEggLoad(EggMatrix.ID_BOMB, 0, 2, EggMatrix.BONUS_10);
        g.Step(20);
        Assert.Equal(EggMatrix.ID_BOMB, Att(L.curEgg).id);
        Assert.Same(L.dg!.transform, L.curEgg!.transform.parent);
        Assert.True(L.canShoot);
        Assert.Equal(2, Att(L.nextEgg).id);
        Assert.Equal(EggMatrix.BONUS_10, Att(L.nextEgg).specId);
        // Exactly two active eggs on the launcher layer means that the pair from before the load
        // has been removed, not left lying under the new one.
        Assert.Equal(2, EngineObject.FindObjectsOfType<EggScript>().Count(e => e.gameObject.layer == EggScript.LAUNCHER_LAYER && e.gameObject.activeInHierarchy));
    }

    [Theory]
    [InlineData("{ \"mQueueLength\" : ")]
    [InlineData("{\"firstTailScale\":\"1\", \"mouseDown\":\"false\", \"canShoot\":\"false\"}")]
    [InlineData("")]
    [InlineData("[ \"1\", \"2\" ]")]
    public void A_damaged_record_keeps_the_eggs_the_launcher_has(string text)
    {
        using var g = Started(GAMEPLAY.MODE_CLASIC);
        var cur = L.curEgg;
        var next = L.nextEgg;
        // The texts are a JSON that breaks off, a record without queue or egg fields, an empty
        // text and an array where a record is expected.
        GameSaveInfo.Instance.SaveData(1, Shooter.RecordName, text);
        using var log = Log.Capture();
        L.LoadMyStage(1);
        Assert.Same(cur, L.curEgg);
        Assert.Same(next, L.nextEgg);
        // The second text says canShoot is false, yet the launcher can still shoot. An incomplete
        // record is refused as a whole and not applied field by field.
        Assert.True(L.canShoot);
        Assert.True(log.Contains("Shooter"));
    }

    [Theory]
    [InlineData(300, 256)]
    [InlineData(-4, 0)]
    public void A_record_with_an_impossible_queue_length_keeps_within_the_queue(int saved, int kept)
    {
        using var g = Started(GAMEPLAY.MODE_CLASIC);
        var rec = L.MakeRecord();
        // Starting from a genuine record and changing two fields makes sure that it is these
        // values that get corrected, not a missing key.
        rec["mQueueLength"].AsInt = saved;
        rec["curEgg"].AsInt = 77; // no launcher egg has this id
        using var log = Log.Capture();
        L.ApplyRecord(rec);
        // Lengths are held between 0 and the queue size of 256, so 300 becomes 256 and -4 becomes
        // 0, and later reads stay inside the arrays.
        Assert.Equal(kept, L.mQueueLength);
        Assert.True(L.mEggQueue.Length >= kept);
        // An id that no launcher egg has is replaced by a colour in play, so the launcher still
        // ends up with a usable egg.
        Assert.Contains(Att(L.curEgg).id, g.Field.listIdRemain);
        // The log gives the length as it was saved, not the corrected one.
        Assert.True(log.Contains("queue of " + saved));
    }
}
