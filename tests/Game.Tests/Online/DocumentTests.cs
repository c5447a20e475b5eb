/*
 * Exercises the facade's document calls against a cloud.db of the test's own: writes, reads, the
 * room list, the live listener and the push of a player's best score. A test signs a player up,
 * starts an operation and steps frames until the worker's answer has been handed to the main
 * thread. Stored() then reads the same file from the operator's side, past the store's rules, to
 * show what was really kept. The profile merge is off here, so a fresh sign-up has no document in
 * "users" until a test writes one.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Online;

public class DocumentTests : IDisposable
{
    private readonly CloudGame _c = new();
    public void Dispose() => _c.Dispose();

    /// <summary>
    /// The services must be started first, since Start() is what steps the facade to ready; SignUp
    /// then returns only after the sign-up has been reported.
    /// </summary>
    private (FirebaseHelper Helper, CloudUser Me) SignedIn()
    {
        var helper = _c.Start();
        return (helper, _c.SignUp(helper));
    }

    /// <summary>Starts a write and steps until its completion has run; answers (done, reason).</summary>
    private (bool Ok, string Reason) Write(Action<Action<bool, string>> start)
    {
        (bool, string)? result = null;
        // The completion runs in a later frame, so the nullable result doubles as the "has it run"
        // flag. A completion that doesn't come ends in StepUntil's TimeoutException.
        start((ok, reason) => result = (ok, reason));
        _c.StepUntil(() => result is not null, "the write's completion");
        return result!.Value;
    }

    [Fact]
    public void The_timestamp_stored_is_the_stores_time_and_the_key_goes_into_the_callers_map()
    {
        var (helper, me) = SignedIn();
        var data = new Dictionary<string, object> { ["gameData"] = "g" };
        // The two clock readings bracket the write, so the stored time can be checked without
        // knowing it; the range below allows a second on either side.
        var before = DateTimeOffset.UtcNow;
        Assert.Equal((true, ""), Write(done => helper.UserAddOrReplaceNewData(data, done)));
        var after = DateTimeOffset.UtcNow;

        Assert.Same(ServerTimestamp.Placeholder, data["Timestamp"]); // a second write of this map sends the placeholder again
        var stamp = Assert.IsType<CloudTimestamp>(_c.Stored("users", me.Uid)!["Timestamp"]);
        Assert.InRange(stamp.ToDateTimeOffset(), before.AddSeconds(-1), after.AddSeconds(1));
        Assert.True(_c.Log.Contains($"Added data to the {me.Uid} document in the users collection."));
    }

    [Fact]
    public void Writes_started_as_the_game_shuts_down_are_stored_before_the_cloud_closes()
    {
        // Leaving a battle room and quitting at once: the seat's release must outlive the frame loop.
        var (helper, me) = SignedIn();
        // The document has to exist before the updates, because an update of a missing document is
        // refused.
        Write(done => helper.UserAddOrReplaceNewData(new() { ["gameData"] = "g" }, done));
        // Forty updates are started without a single frame between them, so their completions
        // cannot have been handled when the host is disposed. They must be stored in order: the
        // last one sends "39", and that is the value expected below.
        for (int i = 0; i < 40; i++) helper.UserUpdateNewData(new() { ["avatar"] = i.ToString() });
        // Disposes the host directly, with no frame stepped after the updates, so the shutdown
        // itself has to see them through.
        _c.Game.Host.Dispose();

        Assert.True(Assert.IsType<CloudApp>(helper.App).Database.IsDisposed); // closed with its host
        Assert.Equal("39", _c.Stored("users", me.Uid)!["avatar"]);
    }

    [Fact]
    public void A_map_with_a_timestamp_of_its_own_is_sent_unchanged_and_the_store_refuses_a_client_time()
    {
        var (helper, me) = SignedIn();
        var clientTime = new CloudTimestamp(1_000, 0);
        // The facade adds its placeholder only where the map has no "Timestamp"; here the caller's
        // value goes through and the store's rule is what refuses it.
        var data = new Dictionary<string, object> { ["gameData"] = "g", ["Timestamp"] = clientTime };
        var (ok, reason) = Write(done => helper.UserAddOrReplaceNewData(data, done));
        Assert.False(ok);
        Assert.Contains("\"Timestamp\" is set by the store's clock", reason);
        Assert.Equal(clientTime, data["Timestamp"]);
        // The refusal covers the whole write: the valid gameData beside the client time isn't
        // stored either.
        Assert.Null(_c.Stored("users", me.Uid));
        Assert.True(_c.Log.Contains(reason, LogLevel.Error));
    }

    [Fact]
    public void A_game_data_push_keeps_the_avatar_name_and_country()
    {
        var (helper, me) = SignedIn();
        Write(done => helper.UserAddOrReplaceNewData(new() { ["avatar"] = "3", ["displayName"] = "Rex", ["country"] = "DE" }, done));
        // Sends gameData alone. The three fields of the first write survive because a player
        // document is merged field by field, unlike a lifetime entry, which is replaced.
        Write(done => helper.UserAddOrReplaceNewData(new() { ["gameData"] = "profile" }, done));
        var doc = _c.Stored("users", me.Uid)!;
        Assert.Equal("3", doc["avatar"]);
        Assert.Equal("Rex", doc["displayName"]);
        Assert.Equal("DE", doc["country"]);
        Assert.Equal("profile", doc["gameData"]);
    }

    [Fact]
    public void The_lifetime_entry_is_replaced_whole_and_an_update_of_a_missing_entry_changes_nothing()
    {
        var (helper, me) = SignedIn();
        // No entry exists yet, as sign-up makes none here. An update must fail in that case and
        // not create one.
        var (ok, reason) = Write(done => helper.LDLifeTimeUpdateNewData(new() { ["clasicScore"] = 10 }, done));
        Assert.False(ok);
        Assert.Contains("No document to update", reason);
        Assert.Null(_c.Stored("lifeTimeLeaderboard", me.Uid));

        Write(done => helper.LDLifeTimeAddOrReplaceData(new() { ["displayName"] = "Rex", ["clasicScore"] = 10, ["stompedScore"] = 4 }, done));
        Write(done => helper.LDLifeTimeAddOrReplaceData(new() { ["clasicScore"] = 12 }, done));
        // Replaced whole: the name is gone; a board value never goes down, so the stomped best stays.
        Assert.Equal(["clasicScore", "Timestamp", "stompedScore"], _c.Stored("lifeTimeLeaderboard", me.Uid)!.Keys);
        // Written as an int and read back as a long, hence 12L: xUnit compares boxed values by
        // type as well.
        Assert.Equal(12L, _c.Stored("lifeTimeLeaderboard", me.Uid)!["clasicScore"]);
        Assert.False(_c.Log.Contains("Updateed data to the ")); // a failed update does not claim it was done
    }

    /// <summary>
    /// Columns: case name, the write to start, and a part of the expected reason. The writes are
    /// block lambdas returning 0 only to fit the Func type; the result that counts comes through
    /// done. The cases cover an unknown field, a foreign owner, a value out of range, an
    /// unsupported type and a malformed id.
    /// </summary>
    public static TheoryData<string, Func<FirebaseHelper, string, Action<bool, string>, object>, string> RefusedWrites => new()
    {
        { "a field the rules do not know", (h, uid, done) => { h.UserAddOrReplaceNewData(new() { ["coins"] = "9" }, done); return 0; }, "has no field \"coins\"" },
        { "another player's document", (h, uid, done) => { h.AddOrReplaceNewData("users", "someone-else", new() { ["gameData"] = "g" }, done); return 0; }, "belongs to another player" },
        { "a negative score", (h, uid, done) => { h.LDLifeTimeAddOrReplaceData(new() { ["clasicScore"] = -5 }, done); return 0; }, "0 or more" },
        { "a value the store does not keep", (h, uid, done) => { h.UserAddOrReplaceNewData(new() { ["gameData"] = new Uri("https://example.com") }, done); return 0; }, "kind the store does not keep" },
        { "an id with a slash", (h, uid, done) => { h.AddOrReplaceNewData("users", uid + "/x", new() { ["gameData"] = "g" }, done); return 0; }, "holds a \"/\"" },
    };

    [Theory]
    [MemberData(nameof(RefusedWrites))]
    public void A_refused_write_stores_nothing_and_its_completion_gets_the_reason(string name, Func<FirebaseHelper, string, Action<bool, string>, object> write, string reason)
    {
        // Signing in first matters: without a player a write ends with "No player is signed in."
        // before the store's rules are reached.
        var (helper, me) = SignedIn();
        var (ok, text) = Write(done => write(helper, me.Uid, done));
        Assert.False(ok, name);
        Assert.Contains(reason, text);
        Assert.Null(_c.Stored("users", me.Uid));
        // Both collections are checked because the negative score goes to the lifetime board while
        // the other cases aim at "users".
        Assert.Null(_c.Stored("lifeTimeLeaderboard", me.Uid));
        Assert.True(_c.Log.Contains(reason, LogLevel.Error));
    }

    [Fact]
    public void Signed_out_writes_store_nothing_and_the_read_wrappers_call_on_error_inside_the_call()
    {
        var helper = _c.Start();
        // Counted without stepping between the calls: each assert right after a wrapper shows that
        // its on-error ran inside the call and not on a later frame.
        int errors = 0;
        helper.UserGetData(_ => Assert.Fail("signed out"), () => errors++);
        Assert.Equal(1, errors);
        helper.LDUserDataGet(_ => Assert.Fail("signed out"), () => errors++);
        Assert.Equal(2, errors);
        helper.OBRoomGetList(_ => Assert.Fail("signed out"), () => errors++);
        Assert.Equal(3, errors);
        // The general read differs from the three wrappers: signed out, it only logs. The count
        // stays at 3 even after three more frames.
        helper.ReadAllDataOfDocument("users", "x", _ => Assert.Fail("signed out"), () => errors++);
        _c.Game.Step(3);
        Assert.Equal(3, errors);

        var (ok, reason) = Write(done => helper.UserAddOrReplaceNewData(new() { ["gameData"] = "g" }, done));
        Assert.False(ok);
        Assert.Equal("No player is signed in.", reason);
        // Five log lines: the three wrappers, the general read and the write.
        Assert.Equal(5, _c.Log.Count("user not login how to start adding data???", LogLevel.Error));
        Assert.Equal(0L, _c.Count("SELECT COUNT(*) FROM documents WHERE collection = 'users'"));
    }

    [Fact]
    public void Before_the_services_are_ready_nothing_is_reported()
    {
        // Offline with no service check leaves the facade not ready. The test takes Instance
        // itself because CloudGame.Start() asserts readiness.
        GameBoot.Offline = true;
        FirebaseHelper.ServiceCheck = null;
        var helper = FirebaseHelper.Instance;
        _c.Game.Step();
        // One flag shared by success, error and completion callbacks, so a report of either kind
        // would fail the test.
        bool called = false;
        helper.UserAddOrReplaceNewData(new() { ["gameData"] = "g" }, (_, _) => called = true);
        helper.DoSignUpByEmail("rex@example.com", "secret-1", () => called = true, _ => called = true);
        helper.deleteUser((_, _) => called = true);
        helper.GetCurrentServerTime(_ => called = true);
        _c.Game.Step(5);
        Assert.False(called);
        Assert.False(helper.CheckUserLoginStatus());
    }

    [Fact]
    public void A_read_hands_the_fields_to_the_next_drain_and_a_missing_document_calls_on_error()
    {
        var (helper, me) = SignedIn();
        Write(done => helper.UserAddOrReplaceNewData(new() { ["gameData"] = "g", ["avatar"] = "2" }, done));
        Dictionary<string, object>? read = null;
        helper.UserGetData(d => read = d, () => Assert.Fail("it is there"));
        // Still null right after the call: even a read that succeeds delivers on a later frame, so
        // a caller can't use the data on the next line.
        Assert.Null(read);
        _c.StepUntil(() => read is not null);
        Assert.Equal("g", read!["gameData"]);
        Assert.IsType<CloudTimestamp>(read["Timestamp"]);

        bool missing = false;
        helper.LDUserDataGet(_ => Assert.Fail("not made yet"), () => missing = true);
        // A missing document is found out by the worker, so on-error comes with a later frame
        // here, unlike the signed-out case, where it runs inside the call.
        Assert.False(missing);
        _c.StepUntil(() => missing);
        Assert.True(_c.Log.Contains($"Document {me.Uid} does not exist!"));
    }

    [Fact]
    public void A_failed_document_read_calls_on_error_on_the_next_drain()
    {
        var (helper, _) = SignedIn();
        bool failed = false;
        // The player is signed in, so the read reaches the store and a rule refuses it. That
        // refusal does call on-error, whereas the same method signed out does not.
        helper.ReadAllDataOfDocument("users", "someone-else", _ => Assert.Fail("not readable"), () => failed = true);
        Assert.False(failed);
        _c.StepUntil(() => failed);
        Assert.True(_c.Log.Contains("Refused by a rule of the store", LogLevel.Error));
    }

    [Fact]
    public void A_failed_room_list_calls_on_error_and_hides_the_overlay_never_on_done_with_an_empty_list()
    {
        var (helper, _) = SignedIn();
        // The overlay must be in the scene before the call, which shows it at once; the assert
        // after OBRoomGetList checks that before any frame is stepped.
        var overlay = _c.AddOverlay();
        // The store no longer knows this sign-in (signed out elsewhere), so it refuses the read.
        _c.Sql("DELETE FROM sign_in_tokens;");
        bool failed = false;
        helper.OBRoomGetList(_ => Assert.Fail("the rooms cannot be read"), () => failed = true);
        Assert.True(overlay.activeSelf);
        _c.StepUntil(() => failed);
        Assert.False(overlay.activeSelf);
    }

    [Fact]
    public void A_cloud_made_without_rooms_has_twenty_free_ones_listed_in_id_order()
    {
        var (helper, _) = SignedIn();
        List<DocumentSnapshot>? rooms = null;
        helper.OBRoomGetList(r => rooms = r, () => Assert.Fail("the rooms can be read"));
        _c.StepUntil(() => rooms is not null);
        // The number is padded to two digits, room01 to room20, so that ordering by id as text is
        // also the numeric order; unpadded, room10 would sort before room2.
        Assert.Equal(Enumerable.Range(1, 20).Select(n => $"room{n:D2}"), rooms!.Select(r => r.Id));
        var first = rooms[0].Fields!;
        Assert.Equal("room01", first["roomId"]);
        Assert.Equal(1L, first["hostedIndex"]);
        Assert.Equal(false, first["startedGame"]);
        // A room has four seats, kept as numbered fields (empty1 to empty4 and so on) in the one
        // document. Numbers come back as long, so the expected values are 1L and 0L.
        foreach (int n in Enumerable.Range(1, 4))
        {
            Assert.Equal(true, first["empty" + n]);
            Assert.Equal(false, first["boted" + n]);
            Assert.Equal(0L, first["score" + n]);
            Assert.IsType<CloudTimestamp>(first["liveStatus" + n]);
            Assert.NotNull(first["player" + n]);
        }
        Assert.IsType<CloudTimestamp>(first["timeStart"]);
        Assert.IsType<CloudTimestamp>(first["Timestamp"]);
    }

    [Fact]
    public void Without_an_overlay_in_the_scene_the_operation_goes_on_and_says_so()
    {
        // No AddOverlay() here, which is the point: the missing loading object is logged as an
        // error, yet the sign-up still completes.
        var helper = _c.Start();
        bool ok = false;
        helper.DoSignUpByEmail("rex@example.com", "secret-1", () => ok = true, e => Assert.Fail(e));
        _c.StepUntil(() => ok);
        Assert.True(_c.Log.Contains("can't find loading obj", LogLevel.Error));
    }

    // ---- the live listener --------------------------------------------------------------------

    [Fact]
    public void The_listener_gets_the_content_then_the_echo_with_a_null_stamp_then_the_stored_write()
    {
        // Three snapshots in order: null, because the document doesn't exist yet; the player's own
        // write echoed before the store has set its time, so the stamp is null; and the stored
        // document with its real timestamp.
        var (helper, me) = SignedIn();
        var seen = new List<Dictionary<string, object>?>();
        helper.ListenRealTimeUpdate("users", me.Uid, seen.Add);
        Assert.True(helper.IsListening);
        helper.UserAddOrReplaceNewData(new() { ["gameData"] = "g" });
        _c.StepUntil(() => seen.Count >= 3);
        // Extra frames after the third snapshot, so that a fourth would be caught by the exact
        // count.
        _c.Game.Step(3);

        Assert.Equal(3, seen.Count);
        Assert.Null(seen[0]);
        Assert.Equal("g", seen[1]!["gameData"]);
        Assert.Null(seen[1]!["Timestamp"]);
        Assert.IsType<CloudTimestamp>(seen[2]!["Timestamp"]);
    }

    [Fact]
    public void Nothing_arrives_after_unlisten_even_a_snapshot_already_queued()
    {
        var (helper, me) = SignedIn();
        var seen = new List<Dictionary<string, object>?>();
        helper.ListenRealTimeUpdate("users", me.Uid, seen.Add);
        // The first snapshot (null, no document yet) is taken in before the write, so the next one
        // queued belongs to the write.
        _c.StepUntil(() => seen.Count == 1);

        helper.UserAddOrReplaceNewData(new() { ["gameData"] = "g" });
        _c.WaitForQueuedJob(); // the echo is on its way to the main thread
        // WaitForQueuedJob() doesn't step, so the echo is still undelivered at this moment.
        // Unlistening must therefore stop a queued delivery as well as future ones.
        helper.UnListenRealTimeUpdate();
        Assert.False(helper.IsListening);
        // Waits for the write's own log line, so the store has finished with it before the count
        // is taken; seen still holds just the first snapshot.
        _c.StepUntil(() => _c.Log.Contains("Added data to the "));
        _c.Game.Step(5);
        Assert.Single(seen);
    }

    [Fact]
    public void A_new_listener_replaces_the_old_one_and_signing_out_does_not_stop_it()
    {
        var (helper, me) = SignedIn();
        var room = new List<Dictionary<string, object>?>();
        var mine = new List<Dictionary<string, object>?>();
        helper.ListenRealTimeUpdate("lifeTimeLeaderboard", me.Uid, room.Add);
        // Started in the same frame as the listener before it, so that one is dropped before even
        // its first snapshot is delivered; room stays empty although its document is written next.
        helper.ListenRealTimeUpdate("users", me.Uid, mine.Add);
        helper.LDLifeTimeAddOrReplaceData(new() { ["clasicScore"] = 1 });
        helper.UserAddOrReplaceNewData(new() { ["gameData"] = "g" });
        _c.StepUntil(() => mine.Count >= 3);
        Assert.Empty(room);

        helper.DoSignOutUser();
        _c.StepUntil(() => !helper.CheckUserLoginStatus());
        // The listener outlives the sign-out, so code that wants it gone must call
        // UnListenRealTimeUpdate() itself. Starting a new one while signed out is refused with a
        // log line and no callback.
        Assert.True(helper.IsListening);
        helper.ListenRealTimeUpdate("users", me.Uid, _ => Assert.Fail("signed out"));
        Assert.True(_c.Log.Contains("user not login how to start adding data???", LogLevel.Error));
    }

    [Fact]
    public void A_throwing_listener_callback_is_logged_and_later_snapshots_still_arrive()
    {
        var (helper, me) = SignedIn();
        int calls = 0;
        // Throws on the first snapshot only; the write after it must still bring the count to
        // three, through its echo and its stored version.
        helper.ListenRealTimeUpdate("users", me.Uid, _ => { calls++; if (calls == 1) throw new InvalidOperationException("panel gone"); });
        _c.StepUntil(() => calls == 1);
        helper.UserAddOrReplaceNewData(new() { ["gameData"] = "g" });
        _c.StepUntil(() => calls >= 3);
        Assert.True(_c.Log.Contains("panel gone"));
    }

    // ---- the profile's bests -------------------------------------------------------------------

    [Fact]
    public void A_signed_in_players_classic_best_reaches_the_player_document_and_the_lifetime_entry()
    {
        var (helper, me) = SignedIn();
        Write(done => helper.LDLifeTimeAddOrReplaceData(new() { ["displayName"] = "Rex", ["clasicScore"] = 0 }, done)); // the entry the sign-in makes

        // Setting the property is all the test does: the pushes to the lifetime entry and the
        // player document follow from it, which is why both are awaited separately.
        UserInfo.Instance.BestClassicScore = 4321;
        _c.StepUntil(() => _c.Stored("lifeTimeLeaderboard", me.Uid)?["clasicScore"] is 4321L, "the best score in the lifetime entry");
        // The profile's push is a write of its own; it may land just after the lifetime entry's.
        _c.StepUntil(() => _c.Stored("users", me.Uid) is not null, "the profile in the player document");

        var player = _c.Stored("users", me.Uid)!;
        Assert.IsType<string>(player["gameData"]);
        Assert.IsType<CloudTimestamp>(player["Timestamp"]);
        // The name is still there, so the best score went out as an update. Replacing the entry
        // would have dropped displayName.
        Assert.Equal("Rex", _c.Stored("lifeTimeLeaderboard", me.Uid)!["displayName"]);
    }
}
