/*
 * Takes the helper's account functions through sign-up, sign-in by e-mail and by provider, profile
 * changes, sign-out, deletion and nonce creation. Requests return at once and answer on a later
 * game step, so the tests start one, check the overlay, and then step until a callback has set a
 * local variable. State listeners are told separately from the success callback and need a wait of
 * their own. Tests that care about start-up reports register their listener before the first step.
 * Some tests also read or alter the database directly, to compare the store with what the helper
 * says.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Online;

public class SignInTests : IDisposable
{
    private readonly CloudGame _c = new();
    public void Dispose() => _c.Dispose();

    [Fact]
    public void A_sign_up_signs_in_reports_through_the_job_queue_and_hides_the_overlay()
    {
        var helper = _c.Start();
        var overlay = _c.AddOverlay();
        var states = new List<bool>();
        helper.RegisterAuthStateChangeEvent(states.Add);
        bool ok = false;

        helper.DoSignUpByEmail("rex@example.com", "secret-1", () => ok = true, e => Assert.Fail(e));
        // The overlay covers the wait, so it has to be up as soon as the call returns.
        Assert.True(overlay.activeSelf);
        Assert.False(ok); // never inside the call
        _c.StepUntil(() => ok);

        Assert.False(overlay.activeSelf);
        Assert.True(helper.CheckUserLoginStatus());
        Assert.Equal("rex@example.com", helper.emailAddress);
        // The state listeners may hear of the sign-in later than the success callback, hence the
        // second wait.
        _c.StepUntil(() => states.Count > 0);
        Assert.Equal([true], states);
        Assert.True(_c.Log.Contains("Firebase user created successfully:"));
        // The password must not reach the log, neither on success nor in the failure cases further
        // down.
        Assert.False(_c.Log.Contains("secret-1"));
        Assert.Equal(1L, _c.Count("SELECT COUNT(*) FROM accounts"));
    }

    public static TheoryData<string, string, string, string> EmailFailures => new()
    {
        { "sign-in", "nobody@example.com", "secret-1", "SignInencountered an error: There is no account with this email address." },
        { "sign-in", "taken@example.com", "wrong-one", "SignInencountered an error: The password is wrong." },
        { "sign-in", "not-an-email", "secret-1", "SignInencountered an error: The email address is badly formatted." },
        { "sign-up", "taken@example.com", "secret-1", "Create User encountered an error: The email address is already in use by another account." },
        { "sign-up", " TAKEN@example.com ", "secret-1", "Create User encountered an error: The email address is already in use by another account." },
        { "sign-up", "new@example.com", "12345", "Create User encountered an error: The password must be 6 characters long or more." },
        { "sign-up", "new@", "secret-1", "Create User encountered an error: The email address is badly formatted." },
    };

    [Theory]
    [MemberData(nameof(EmailFailures))]
    public void Each_e_mail_failure_reaches_the_caller_with_its_own_text_and_hides_the_overlay(string op, string email, string password, string expected)
    {
        var helper = _c.Start();
        // Creates the account that the "taken" rows collide with. Signing out afterwards makes the
        // final login check meaningful, since only the failed attempt could have signed anyone in.
        _c.SignUp(helper, "taken@example.com", "secret-1");
        helper.DoSignOutUser();
        var overlay = _c.AddOverlay();
        string? error = null;
        bool ok = false;

        if (op == "sign-in") helper.DoSignInUser(email, password, () => ok = true, e => error = e);
        else helper.DoSignUpByEmail(email, password, () => ok = true, e => error = e);
        Assert.True(overlay.activeSelf);
        // Waits for either outcome, so an unexpected success ends at the asserts below and not in
        // a wait that never finishes.
        _c.StepUntil(() => error is not null || ok);

        Assert.Equal(expected, error);
        Assert.False(ok);
        Assert.False(overlay.activeSelf);
        Assert.False(helper.CheckUserLoginStatus());
        Assert.False(_c.Log.Contains(password));
    }

    [Fact]
    public void A_kept_sign_in_is_known_at_start_up_and_reports_true_once()
    {
        string uid;
        string? folder;
        // The first run lives only inside this block, so its files are copied to a folder of the
        // test's own before it is disposed.
        using (var first = new CloudGame())
        {
            uid = first.SignUp(first.Start()).Uid;
            folder = first.Game.DataDirectory;
            var copy = Path.Combine(Path.GetTempPath(), "dh-kept-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(copy);
            // The database with its write-ahead log, and the kept token: what the next run finds.
            foreach (var f in Directory.GetFiles(folder).Where(f => Path.GetFileName(f).StartsWith(CloudDatabase.FileName) || Path.GetFileName(f) == SignInFiles.TokenFileName))
                File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
            // From here on folder names the copy, which outlasts the first game.
            folder = copy;
        }
        // The callback fills the second game's data directory during construction, so the kept
        // token is there before the helper first looks for it.
        using var second = new CloudGame(dir => { foreach (var f in Directory.GetFiles(folder!)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f))); });
        var states = new List<bool>();
        // Taken directly, without Start, so that the listener is registered before the step that
        // reports the kept sign-in.
        var helper = FirebaseHelper.Instance;
        helper.RegisterAuthStateChangeEvent(states.Add);
        second.Game.Step();
        Assert.Equal([true], states);
        Assert.Equal(uid, helper.getCurrentUser()?.Uid);

        helper.DoSignOutUser();
        second.StepUntil(() => states.Count == 2);
        Assert.Equal([true, false], states);
        Assert.False(helper.CheckUserLoginStatus());
        Directory.Delete(folder!, true);
    }

    [Fact]
    public void A_start_without_a_kept_sign_in_reports_nothing_and_the_same_user_twice_calls_no_listener()
    {
        var states = new List<bool>();
        var helper = FirebaseHelper.Instance;
        helper.RegisterAuthStateChangeEvent(states.Add);
        _c.Game.Step();
        Assert.Empty(states);
        _c.SignUp(helper);
        _c.StepUntil(() => states.Count == 1);
        // The user is unchanged, so this call must not reach the listeners and states keeps its
        // single entry.
        helper.AuthStateChanged();
        _c.Game.Step(3);
        Assert.Equal([true], states);
    }

    [Fact]
    public void A_token_the_store_dropped_gives_one_false_state_event()
    {
        var helper = _c.Start();
        _c.SignUp(helper);
        var states = new List<bool>();
        helper.RegisterAuthStateChangeEvent(states.Add);
        _c.Game.Step(2);
        // Drops the report of the sign-up itself, so that only events caused by the lost token are
        // counted.
        states.Clear();

        _c.Sql("DELETE FROM sign_in_tokens;"); // the account was deleted or signed out elsewhere
        bool failed = false;
        // The token disappeared on the store's side only. The helper learns of it through the
        // failure of a request such as this one.
        helper.UserGetData(_ => Assert.Fail("no data for a dropped sign-in"), () => failed = true);
        _c.StepUntil(() => failed && states.Count > 0);
        _c.Game.Step(5);

        Assert.Equal([false], states);
        Assert.False(helper.CheckUserLoginStatus());
        // The kept token has to go too, or the next start would find a sign-in that the store no
        // longer knows.
        Assert.False(File.Exists(Path.Combine(_c.Game.DataDirectory, SignInFiles.TokenFileName)));
    }

    [Fact]
    public void A_state_listener_that_throws_is_logged_and_the_others_still_hear()
    {
        var helper = _c.Start();
        var heard = new List<bool>();
        // Registered first, so an exception that escaped would keep the second listener from
        // hearing anything.
        helper.RegisterAuthStateChangeEvent(_ => throw new InvalidOperationException("broken panel"));
        helper.RegisterAuthStateChangeEvent(heard.Add);
        _c.SignUp(helper);
        _c.StepUntil(() => heard.Count == 1);
        Assert.True(_c.Log.Contains("broken panel"));
    }

    [Fact]
    public void Google_signs_in_with_this_installs_account_every_time()
    {
        var helper = _c.Start();
        var overlay = _c.AddOverlay();
        bool ok = false;
        helper.LoginGoogle(() => ok = true, e => Assert.Fail(e));
        Assert.True(overlay.activeSelf);
        _c.StepUntil(() => ok);
        Assert.False(overlay.activeSelf);
        var first = helper.getCurrentUser()!;
        Assert.Equal("Google", first.Provider);

        helper.DoSignOutUser();
        ok = false;
        helper.LoginGoogle(() => ok = true, e => Assert.Fail(e));
        _c.StepUntil(() => ok);
        // Signing out does not give up the install's Google account: the second login finds the
        // same user and creates no new one.
        Assert.Equal(first.Uid, helper.getCurrentUser()!.Uid);
    }

    [Fact]
    public void Apple_without_a_manager_reports_that_it_is_not_available_and_hides_the_overlay()
    {
        var helper = _c.Start();
        var overlay = _c.AddOverlay();
        string? error = null;
        helper.PerformLoginWithAppleIdAndFirebase(() => Assert.Fail("no Apple here"), e => error = e);
        // The refusal needs no request, yet it is still delivered on the next step and not inside
        // the call.
        Assert.Null(error);
        _c.Game.Step();
        Assert.Equal("SignIn Apple failed with Exception: Sign in with Apple is not available", error);
        Assert.False(overlay.activeSelf);
        Assert.Null(helper.appleAuthManager);
    }

    [Fact]
    public void Apple_with_the_stand_in_manager_runs_the_nonce_path_and_signs_in()
    {
        var helper = _c.Start();
        // Creates the manager whose absence makes the previous test fail to sign in.
        helper.appleSignInInitStart();
        bool ok = false;
        helper.PerformLoginWithAppleIdAndFirebase(() => ok = true, e => Assert.Fail(e));
        // The manager makes progress only when it is polled, so the wait's condition calls
        // updateAppleSignInCheck before it looks at the result.
        _c.StepUntil(() => { helper.updateAppleSignInCheck(); return ok; });
        Assert.Equal("Apple", helper.getCurrentUser()!.Provider);
    }

    [Fact]
    public void Facebook_keeps_its_callbacks_and_never_calls_them()
    {
        var helper = _c.Start();
        bool called = false;
        // Both callbacks set the same flag, so a call to either one would be noticed.
        helper.LoginFacebook(() => called = true, _ => called = true);
        _c.Game.Step(10);
        Assert.False(called);
        Assert.NotNull(helper.FBLoginCallBackSuccess);
        Assert.Equal(["public_profile", "email"], helper.FBLoginSDK());
    }

    [Fact]
    public void The_display_name_changes_on_the_account_and_in_the_facade()
    {
        var helper = _c.Start();
        var overlay = _c.AddOverlay();
        _c.SignUp(helper);
        // Null means no answer yet, which keeps the wait apart from an answer of false.
        bool? done = null;
        helper.UpdateUserProfileDisplayName("Rex", ok => done = ok);
        Assert.True(overlay.activeSelf);
        _c.StepUntil(() => done is not null);
        Assert.True(done);
        Assert.False(overlay.activeSelf);
        Assert.Equal("Rex", helper.displayName);
        Assert.Equal("Rex", helper.getCurrentUser()!.DisplayName);

        done = null;
        // A 65-character name is refused. The refusal arrives as false through the same callback,
        // with the reason only in the log.
        helper.UpdateUserProfileDisplayName(new string('x', 65), ok => done = ok);
        _c.StepUntil(() => done is not null);
        Assert.False(done);
        Assert.True(_c.Log.Contains("UpdateUserProfileAsync encountered an error: ", LogLevel.Error));
    }

    [Fact]
    public void The_photo_address_keeps_its_last_value_when_a_later_user_has_none()
    {
        var helper = _c.Start();
        // Hands a made-up user straight to the handler, so the copied fields can be checked
        // without a sign-in.
        helper.AuthStateChanged(new CloudUser("a", "a@example.com", "A", "Google", "https://example.com/a.png"));
        Assert.Equal("https://example.com/a.png", helper.photoUrl);
        // This user has no photo address. The empty e-mail replaces the old one, while photoUrl is
        // left as it was.
        helper.AuthStateChanged(new CloudUser("b", "", "", "Apple"));
        Assert.Equal("https://example.com/a.png", helper.photoUrl);
        Assert.Equal("", helper.emailAddress);
    }

    // ---- deletion --------------------------------------------------------------------------

    [Fact]
    public void Deleting_while_signed_out_reports_no_user()
    {
        var helper = _c.Start();
        (bool, string)? result = null;
        helper.deleteUser((ok, text) => result = (ok, text));
        // Even with nothing to delete, the answer waits for the next step.
        Assert.Null(result);
        _c.Game.Step();
        Assert.Equal((false, "No user founded."), result);
    }

    [Fact]
    public void Deleting_removes_the_account_and_both_documents()
    {
        var helper = _c.Start();
        var me = _c.SignUp(helper);
        // The first write is awaited before the second begins, so both documents exist when the
        // deletion starts.
        Written(helper, h => h.UserAddOrReplaceNewData(new() { ["gameData"] = "g" }, (ok, _) => Assert.True(ok)));
        Written(helper, h => h.LDLifeTimeAddOrReplaceData(new() { ["clasicScore"] = 10 }, (ok, _) => Assert.True(ok)));
        var overlay = _c.AddOverlay();
        (bool Ok, string Text)? result = null;

        helper.deleteUser((ok, text) => result = (ok, text));
        Assert.True(overlay.activeSelf);
        _c.StepUntil(() => result is not null);

        Assert.Equal((true, ""), result);
        Assert.False(overlay.activeSelf);
        Assert.Null(_c.Stored("users", me.Uid));
        Assert.Null(_c.Stored("lifeTimeLeaderboard", me.Uid));
        Assert.Equal(0L, _c.Count("SELECT COUNT(*) FROM accounts"));
        // The sign-out follows the deletion's callback and may take further steps.
        _c.StepUntil(() => !helper.CheckUserLoginStatus());
        Assert.True(_c.Log.Contains("User deleted successfully."));
    }

    [Fact]
    public void A_deletion_that_fails_removes_nothing_and_ends_signed_out()
    {
        var helper = _c.Start();
        var me = _c.SignUp(helper);
        Written(helper, h => h.UserAddOrReplaceNewData(new() { ["gameData"] = "g" }));
        Written(helper, h => h.LDLifeTimeAddOrReplaceData(new() { ["clasicScore"] = 10 }));
        // The database refuses the last step of the deletion, after the documents have gone in the same transaction.
        _c.Sql("CREATE TRIGGER refuse_account_delete BEFORE DELETE ON accounts BEGIN SELECT RAISE(ABORT, 'disk quota exceeded'); END;");
        (bool Ok, string Text)? result = null;

        helper.deleteUser((ok, text) => result = (ok, text));
        _c.StepUntil(() => result is not null);

        Assert.False(result!.Value.Ok);
        Assert.StartsWith("DeleteAsync encountered an error: ", result.Value.Text);
        Assert.Contains("disk quota exceeded", result.Value.Text);
        // The documents were deleted before the trigger stopped the account row, so finding them
        // here shows that the whole transaction was rolled back.
        Assert.NotNull(_c.Stored("users", me.Uid));
        // Written as an int, the score comes back as a long, hence 10L.
        Assert.Equal(10L, _c.Stored("lifeTimeLeaderboard", me.Uid)!["clasicScore"]);
        Assert.Equal(1L, _c.Count("SELECT COUNT(*) FROM accounts"));
        // The account still exists in the store, but the helper gives up its sign-in all the same.
        _c.StepUntil(() => !helper.CheckUserLoginStatus());
    }

    /// <summary>
    /// Runs one write and steps until its log line appears. It compares counts because the line of
    /// an earlier write is still in the log and would satisfy a plain search at once.
    /// </summary>
    private void Written(FirebaseHelper helper, Action<FirebaseHelper> write)
    {
        int before = _c.Log.Count("Added data to the ");
        write(helper);
        _c.StepUntil(() => _c.Log.Count("Added data to the ") > before, "the write");
    }

    // ---- nonces ------------------------------------------------------------------------------

    [Fact]
    public void The_random_string_picks_characters_by_byte_and_drops_bytes_of_64_and_above()
    {
        // The byte source is static and shared with the other tests, so it is put back in the
        // finally block even when an assert fails.
        var was = FirebaseHelper.NonceRandomBytes;
        try
        {
            // Declared outside the lambda, so a further request for bytes carries on the count and
            // does not start again at 0.
            byte next = 0;
            // 0, 64, 1, 65, ... : every second byte is dropped.
            FirebaseHelper.NonceRandomBytes = buffer => { for (int i = 0; i < buffer.Length; i++, next++) buffer[i] = (byte)(i % 2 == 0 ? next / 2 % 64 : 64 + next); };
            // The source yields 0, 65, 1, 67, 2 and so on. The odd positions are dropped, and 0 to
            // 19 pick the first twenty characters. Taking the dropped bytes modulo 64 would put
            // other characters in between.
            Assert.Equal("0123456789ABCDEFGHIJ", FirebaseHelper.GenerateRandomString(20));
            next = 0;
            FirebaseHelper.NonceRandomBytes = buffer => { for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)(next++ % 64); };
            // The alphabet has 10 digits, 25 capitals without W, 26 small letters and 3 signs, 64
            // in all. The 65th byte is 0 again, which gives the closing "0".
            Assert.Equal("0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._0", FirebaseHelper.GenerateRandomString(65));
        }
        finally { FirebaseHelper.NonceRandomBytes = was; }

        // A length of zero is refused with an exception and does not give an empty nonce.
        var ex = Assert.Throws<ArgumentException>(() => FirebaseHelper.GenerateRandomString(0));
        Assert.Equal("Expected nonce to have positive length", ex.Message);
        // The usual byte source is back in place, so only the length and the absence of W can be
        // checked.
        var raw = FirebaseHelper.GenerateRandomString(32);
        Assert.Equal(32, raw.Length);
        Assert.DoesNotContain('W', raw);
    }

    [Fact]
    public void A_known_nonce_gives_its_sha256_in_lower_case_hex()
    {
        // "abc" is a standard SHA-256 test input, so this pins the text encoding and the letter
        // case along with the hash. The 32 bytes become 64 hex digits.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", FirebaseHelper.GenerateSHA256NonceFromRawNonce("abc"));
        Assert.Matches("^[0-9a-f]{64}$", FirebaseHelper.GenerateSHA256NonceFromRawNonce(FirebaseHelper.GenerateRandomString(32)));
    }
}
