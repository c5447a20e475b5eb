/*
 * Saves single components into a slot and checks both the stored text and what a second scene
 * makes of it. A test clears the store, runs and saves one scene, disposes it, and builds another
 * with resumeSlot, so that only the record can carry values across. Further records are written by
 * hand with damaged or out-of-range values, to show how loading falls back. Key names and their
 * order are compared exactly, so renaming or moving a saved field breaks these tests along with
 * the stored games.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using Xunit;

namespace DinoHatchery.Game.Tests.Hazards;

/// <summary>Each component's record in a save slot: what it writes, and a resumed scene reading it back.</summary>
public class RecordTests
{
    private const int Slot = 2;

    private static string Saved(string name) => GameSaveInfo.Instance.LoadData(Slot, name);

    /// <summary>
    /// The keys come in the order of the record, so comparing this list checks the order as well as
    /// the names.
    /// </summary>
    private static List<string> Keys(string record) => JSONNode.Parse(record)!.Keys.ToList();

    [Fact]
    public void The_clock_keeps_its_count_and_every_running_skill_also_one_still_flying_to_it()
    {
        GameSaveInfo.ResetForTests();
        using (var s = new HazardScene())
        {
            s.Step(2);
            s.Clock.SetWaitTime(2f);
            s.Clock.curCounting = 9;
            s.Clock.showAlert = true;
            var orbiting = s.Clock.GetShowSpecObject(2)!;
            // This icon is orbiting with 12.5 s left; the next one gets no StartRoting call, so it
            // stands for an icon still in flight.
            orbiting.GetComponent<CircularMovement>()!.StartRoting(12.5f);
            s.Clock.GetShowSpecObject(1); // broken a moment ago: still on its way to the clock
            s.Clock.SaveMyStage(Slot);
        }
        var rec = Saved("KroneyHouse");
        // Each skill adds an id and a time under its own index, and numCountSpec closes the record
        // with their number, here 2.
        Assert.Equal(["waitTime", "curCounting", "canTurn", "showAlert", "showtextBox", "TurnBack",
            "spec0_id", "spec0_timeToLive", "spec1_id", "spec1_timeToLive", "numCountSpec"], Keys(rec));
        // An icon that has not begun to orbit has no remaining time yet and is stored with 60 s.
        Assert.Contains("\"spec1_timeToLive\":\"60\"", rec);

        using (var s = new HazardScene(resumeSlot: Slot))
        {
            s.Step(2);
            Assert.Equal(2f, s.Clock.waitTime);
            // Not stored: it has to be worked out again from the wait time, 2 s * 14 steps = 28 s.
            Assert.Equal(28f, s.Clock.targetRunTime);
            Assert.Equal(9, s.Clock.curCounting);
            Assert.True(s.Clock.showAlert);
            Assert.True(s.Clock.IsCombo(2));
            Assert.True(s.Clock.IsCombo(1));
            // Restoring bonus 1 must also switch the shooter's aiming guide back on, not just show
            // the icon.
            Assert.True(Shooter.Instance.showDirect);
            // ToDictionary throws on a repeated id, so this also proves that no skill was restored
            // twice.
            var times = s.Clock.listSkillObject.Select(o => o.GetComponent<CircularMovement>()!).Where(c => c.shouldROting)
                .ToDictionary(c => c.id, c => c.timeToLive);
            // The two frames run so far take about 0.03 s off the stored 12.5 s.
            Assert.InRange(times[2], 12.4f, 12.5f);
            Assert.InRange(times[1], 59.9f, 60f);
        }
    }

    [Fact]
    public void A_saved_skill_outside_one_to_four_is_ignored_and_a_damaged_record_keeps_the_scene_values()
    {
        GameSaveInfo.ResetForTests();
        // Id 7 comes first so that the test shows loading goes on to the valid id 3 behind it. The
        // record also lacks several keys.
        GameSaveInfo.Instance.SaveData(Slot, "KroneyHouse",
            "{\"waitTime\":\"3\", \"curCounting\":\"4\", \"spec0_id\":\"7\", \"spec0_timeToLive\":\"9\", \"spec1_id\":\"3\", \"spec1_timeToLive\":\"5\", \"numCountSpec\":\"2\"}");
        // Cut off in the middle of a value, so the text cannot be parsed.
        GameSaveInfo.Instance.SaveData(Slot, "Dino", "{\"crush\":\"tr");
        using var log = Log.Capture();
        using var s = new HazardScene(resumeSlot: Slot);
        s.Step(2);
        Assert.Equal(4, s.Clock.curCounting);
        Assert.True(s.Clock.IsCombo(3));
        Assert.False(s.Clock.IsCombo(7));
        // The ignored id must not leave an extra icon showing.
        Assert.Single(s.Clock.listSkillObject, o => o.activeSelf);
        Assert.True(log.Contains("bonus id 7; ignored"));
        // An unreadable record leaves the dinosaur as the scene built it, and the error goes to
        // the log.
        Assert.False(s.Characters.Dino.crush);
        Assert.True(log.Contains("Dino: the record of slot 2 cannot be read"));
    }

    [Fact]
    public void A_flying_bird_resumes_its_flight_and_a_resting_one_stays_hidden()
    {
        GameSaveInfo.ResetForTests();
        using (var s = new HazardScene())
        {
            s.Field.listIdRemain.Clear();
            // With ids 0 to 3 left in the field, the bird carries egg id 4, as the record below
            // shows.
            s.Field.listIdRemain.AddRange([0, 1, 2, 3]);
            s.Step(2);
            s.Bird.FLyUpNow();
            s.Step(1);
            // Set by hand to a value that the resumed bird can only get from the record.
            s.Bird.curSpeedLevel = 2;
            s.Bird.SaveMyStage(Slot);
        }
        var rec = Saved("WhirmlyBird");
        Assert.Equal(["flyUpEggBreaked", "shouldFly", "curSpeedLevel", "isFlyRight", "nextLeftPoint", "nextRightPoint", "nextId"], Keys(rec));
        Assert.Contains("\"nextId\":\"4\"", rec);
        using (var s = new HazardScene(resumeSlot: Slot))
        {
            s.Step(2);
            Assert.True(s.Bird.gameObject.activeSelf);
            Assert.True(s.Bird.shouldFly);
            Assert.Equal(2, s.Bird.curSpeedLevel);
            Assert.Equal(4, s.Bird.scriptEggColor!.idEgg);
            // The speed is not among the seven keys, so resuming has to set it from level 2.
            Assert.Equal(1.2f, s.Bird.birdControl!.speed);
        }

        // Level 9 is out of range and must come back as 3. With shouldFly false the bird stays
        // hidden although an egg id is stored.
        GameSaveInfo.Instance.SaveData(Slot, "WhirmlyBird", "{\"shouldFly\":\"false\", \"curSpeedLevel\":\"9\", \"nextId\":\"5\"}");
        using (var s = new HazardScene(resumeSlot: Slot))
        {
            s.Step(2);
            Assert.False(s.Bird.gameObject.activeSelf);
            Assert.Equal(3, s.Bird.curSpeedLevel);
        }
    }

    [Fact]
    public void The_dinosaur_resumes_alarmed()
    {
        GameSaveInfo.ResetForTests();
        using (var s = new HazardScene())
        {
            s.Step(2);
            s.Characters.Dino.ShowAlert();
            s.Characters.Dino.SaveMyStage(Slot);
        }
        // The whole text is compared, so the key order and the quoted booleans are part of the
        // stored form.
        Assert.Equal("{\"crush\":\"false\", \"isAlert\":\"true\"}", Saved("Dino"));
        using (var s = new HazardScene(resumeSlot: Slot))
        {
            s.Step(2);
            Assert.True(s.Characters.Dino.isAlert);
            // The flag alone is not enough: both animators have to be put back into their alarm
            // clips.
            Assert.Equal("steggyAlert", s.Characters.Dino.stegy!.CurrentState);
            Assert.Equal("tank_alert", s.Characters.Dino.Tank!.CurrentState);
        }
    }

    [Fact]
    public void The_camera_resumes_its_limits_and_zoom_also_a_tall_screens_floor()
    {
        GameSaveInfo.ResetForTests();
        // This screen has a ratio of 1:2, while the resumed scene uses the default 540 by 960. The
        // limits checked there must therefore come from the record and not from the screen.
        using (var s = new HazardScene(screenWidth: 500, screenHeight: 1000))
        {
            s.Step(2);
            s.CameraControl.ScaleMe(12, 0);
            s.CameraControl.SaveMyStage(Slot);
        }
        var rec = Saved("CameraControl");
        Assert.Equal(["shakingUp", "shakeUpEasy", "maxScale", "minScale", "colMinScale", "colMaxScale", "maxYMoveUp", "nextScale", "nextYPos", "minYMoveUp"], Keys(rec));
        using (var s = new HazardScene(resumeSlot: Slot))
        {
            s.Step(2);
            var c = s.CameraControl;
            Assert.Equal(5.575f, c.minScale, 3);
            Assert.Equal(0.1725f, c.minYMoveUp, 3);
            // Gives the camera time to finish moving to its stored targets before they are
            // compared.
            s.StepSeconds(1.05f);
            Assert.Equal(c.nextScale, c.cam!.orthographicSize, 4);
            Assert.Equal(c.nextYPos, c.transform.localPosition.Y, 4);
        }

        // A zoom of 9 lies outside the record's own range of 5 to 6.5, so the camera must settle
        // at 5 and at height 0 instead of at the stored 9 and 3.
        GameSaveInfo.Instance.SaveData(Slot, "CameraControl", "{\"maxScale\":\"6.5\", \"minScale\":\"5\", \"colMinScale\":\"9\", \"colMaxScale\":\"13\", \"nextScale\":\"9\", \"nextYPos\":\"3\"}");
        using (var s = new HazardScene(resumeSlot: Slot))
        {
            s.Step(70);
            Assert.Equal(5f, s.CameraControl.cam!.orthographicSize);
            Assert.Equal(0f, s.CameraControl.transform.localPosition.Y);
        }
    }

    [Fact]
    public void The_effects_resume_their_counters_and_reload_every_stored_colour()
    {
        GameSaveInfo.ResetForTests();
        using (var s = new HazardScene(GAMEPLAY.MODE_TIMER))
        {
            s.Step(2);
            s.Effects.LoadCrackSpriteById(9);
            // One explosion that raises both the broken and the hatched counter to 1.
            s.Effects.Explode(0f, 0f, 0f, false, 9, true);
            s.Effects.SaveMyStage(Slot);
        }
        var rec = JSONNode.Parse(Saved("EffectManager"))!;
        // The colour entries lie between these three keys and the closing crackedCount, which
        // tells a reader how many there are.
        Assert.Equal(["desPos", "babyHatched", "eggBroken"], rec.Keys.Take(3));
        Assert.Equal("crackedCount", rec.Keys.Last());
        Assert.Equal(1, rec["babyHatched"].AsInt);
        Assert.Equal(1, rec["eggBroken"].AsInt);
        int count = rec["crackedCount"].AsInt;
        var ids = Enumerable.Range(0, count).Select(k => rec["idCracked" + k].AsInt).ToList();
        Assert.Contains(9, ids);
        // The ids are written in ascending order, whatever the order of loading was.
        Assert.Equal(ids.OrderBy(i => i), ids);

        using var s2 = new HazardScene(GAMEPLAY.MODE_TIMER, resumeSlot: Slot);
        s2.Step(2);
        Assert.Equal(1, s2.Effects.GetBabyHatched());
        Assert.Equal(1, s2.Effects.GetEggBroken());
        // The first scene loaded colour 9 by an explicit call; this one makes no such call, so the
        // record must have caused it.
        Assert.True(s2.Effects.IsCrackLoaded(9));
        Assert.Equal(FieldCharacters.RetireY, s2.Effects.desPos, 4);
    }
}
