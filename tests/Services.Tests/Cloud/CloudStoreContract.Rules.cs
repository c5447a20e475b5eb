/*
 * Checks a cloud store's access rules, its refusal of malformed input and its account handling,
 * working only through ICloudStore so that each derived back-end meets the same demands. Most
 * tests open one or more clients with NewStore or Open, sign up a fresh account and then compare
 * results or refusals. Theory rows carry symbols such as "mine" or "taken", which the test bodies
 * turn into real ids and e-mails once the accounts exist. Clients opened on the same folder share
 * a remembered sign-in, while clients on different folders start signed out but see the same
 * documents. A refusal is judged by its error code, often by its text, and in several tests by
 * what is left behind.
 */
using static DinoHatchery.Services.Tests.Cloud.CloudTestExtensions;

namespace DinoHatchery.Services.Tests.Cloud;

// The access rules, bad input and accounts, as every back-end must keep them.
public abstract partial class CloudStoreContract
{
    /// <summary>
    /// Who ("me", "other" = another signed-in player, "out" = signed out) does what to whose
    /// document ("mine", "theirs", or a fixed id) and whether the store lets it.
    /// </summary>
    public static TheoryData<string, string, string, string, string, Dictionary<string, object?>?, bool> RuleCases => new()
    {
        // the player document: owner only, known text fields, a two-letter country
        { "own player document", "me", "set", "users", "mine", Fields(("gameData", "g"), ("avatar", "2"), ("displayName", "Rex"), ("country", "DE"), ("userData", "u"), ("Timestamp", ServerTimestamp.Placeholder)), true },
        { "another's player document", "me", "set", "users", "theirs", Fields(("gameData", "g")), false },
        { "signed out writes a player document", "out", "set", "users", "mine", Fields(("gameData", "g")), false },
        { "unknown field", "me", "set", "users", "mine", Fields(("coins", "999")), false },
        { "a number where text belongs", "me", "set", "users", "mine", Fields(("avatar", 2)), false },
        { "three-letter country", "me", "set", "users", "mine", Fields(("country", "DEU")), false },
        { "a client time in Timestamp", "me", "set", "users", "mine", Fields(("gameData", "g"), ("Timestamp", new CloudTimestamp(1, 0))), false },
        { "read own player document", "me", "get", "users", "mine", null, true },
        { "read another's player document", "me", "get", "users", "theirs", null, false },
        { "signed out reads a player document", "out", "get", "users", "mine", null, false },
        { "list the player documents", "me", "list", "users", "", null, false },
        // the lifetime entry: owner writes, everyone reads
        { "own lifetime entry", "me", "set", "lifeTimeLeaderboard", "mine", Fields(("displayName", "Rex"), ("avatar", "1"), ("clasicScore", 10), ("stompedScore", 0), ("fossilScore", 3), ("timeScore1", 10000), ("country", "fr"), ("Timestamp", ServerTimestamp.Placeholder)), true },
        { "another's lifetime entry", "me", "set", "lifeTimeLeaderboard", "theirs", Fields(("clasicScore", 10)), false },
        { "negative score", "me", "set", "lifeTimeLeaderboard", "mine", Fields(("clasicScore", -1)), false },
        { "timer score over 10000", "me", "set", "lifeTimeLeaderboard", "mine", Fields(("timeScore1", 10001)), false },
        { "score at the 32-bit limit", "me", "set", "lifeTimeLeaderboard", "mine", Fields(("clasicScore", int.MaxValue)), true },
        { "score past the 32-bit limit", "me", "set", "lifeTimeLeaderboard", "mine", Fields(("clasicScore", (long)int.MaxValue + 1)), false },
        { "score as double", "me", "set", "lifeTimeLeaderboard", "mine", Fields(("clasicScore", 10.5)), false },
        { "score as text", "me", "set", "lifeTimeLeaderboard", "mine", Fields(("clasicScore", "10")), false },
        { "unknown board field", "me", "set", "lifeTimeLeaderboard", "mine", Fields(("gameData", "g")), false },
        { "signed out reads a lifetime entry", "out", "get", "lifeTimeLeaderboard", "theirs", null, true },
        { "signed out queries the boards", "out", "list", "lifeTimeLeaderboard", "", null, true },
        // the general document: only its stamp, only by the store's clock
        { "touch the general stamp", "me", "update", "serverGeneral", "general", Fields(("Timestamp", ServerTimestamp.Placeholder)), true },
        { "general stamp with a client time", "me", "update", "serverGeneral", "general", Fields(("Timestamp", new CloudTimestamp(5, 0))), false },
        { "another field of general", "me", "update", "serverGeneral", "general", Fields(("Timestamp", ServerTimestamp.Placeholder), ("x", 1)), false },
        { "replace general", "me", "set", "serverGeneral", "general", Fields(("Timestamp", ServerTimestamp.Placeholder)), false },
        { "signed out touches general", "out", "update", "serverGeneral", "general", Fields(("Timestamp", ServerTimestamp.Placeholder)), false },
        // collections nobody made rules for
        { "a collection without rules", "me", "set", "cheats", "mine", Fields(("x", 1)), false },
        { "reading a collection without rules", "me", "get", "cheats", "mine", null, false },
        { "a sub-collection without rules", "me", "set", "users/x/secret", "mine", Fields(("x", 1)), false },
    };

    /// <summary>
    /// Runs one row of RuleCases: sets up two accounts, starts the operation as the chosen caller,
    /// then expects either plain completion or a PermissionDenied that leaves the document as it
    /// was. SkippableTheory allows a test to report itself skipped at run time instead of failing.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(RuleCases))]
    public async Task The_rules_decide_who_reads_and_writes_what(string name, string who, string op, string collection, string whose,
        Dictionary<string, object?>? fields, bool allowed)
    {
        var store = NewStore();
        // The second client has its own account, so "theirs" names a real player's id. It stays
        // signed in throughout and later serves as the observer.
        var other = NewStore();
        var me = await SignUp(store);
        var them = await SignUp(other);
        // Ids other than "mine" and "theirs" go through unchanged: "general" is a literal document
        // id, and the list rows pass an empty id that the query does not use.
        var id = whose switch { "mine" => me.Uid, "theirs" => them.Uid, _ => whose };
        // Signing out comes after the id was taken, so "out" combined with "mine" still aims at an
        // existing account's document, now without its owner signed in.
        if (who == "out") store.SignOut();
        // The state has to be captured before the operation starts, or a write that wrongly went
        // through could already be part of it.
        string before = await Describe(other, collection, id);

        // The operation starts here, outside Refused, which is only handed the running task. A
        // back-end must therefore deliver a rule refusal through the task, since an exception
        // thrown directly from the call would end the test at this point. Only get and list rows
        // have null fields, and those arms never use them.
        Task call = op switch
        {
            "set" => store.SetAsync(collection, id, fields!),
            "update" => store.UpdateAsync(collection, id, fields!),
            "get" => store.GetAsync(collection, id),
            "list" => store.QueryAsync(collection, CloudQuery.Desc("clasicScore")),
            _ => throw new ArgumentException(op),
        };
        // For an allowed row, finishing without an exception is the whole check; the stored
        // content is left to other tests.
        if (allowed)
        {
            await call.Within();
            return;
        }
        var ex = await Refused(() => call);
        // Assert.True is used with a built message so that a failure names the row and shows the
        // code that came instead.
        Assert.True(ex.Code == CloudErrorCode.PermissionDenied, $"{name}: {ex.Code} {ex.Message}");
        Assert.StartsWith("Refused by a rule of the store: ", ex.Message);
        // Looks again through the other client. For "theirs" in users that client is the owner, so
        // an untouched document gives "missing" both times; a lifetime entry is public and can be
        // compared whoever owns it.
        Assert.Equal(before, await Describe(other, collection, id));
    }

    /// <summary>What an operator would see of the document, for "nothing was written".</summary>
    private async Task<string> Describe(ICloudStore anyone, string collection, string id)
    {
        // A refused read becomes a fixed text instead of an exception, so the before and after
        // descriptions can be compared even where the observer has no access. Any CloudException
        // gives that same text, whatever its code.
        try
        {
            var s = await anyone.GetAsync(collection, id).Within();
            return s.Fields is null ? "missing" : CloudValues.ToJson(s.Fields);
        }
        catch (CloudException) { return "not readable by the other player"; }
    }

    /// <summary>
    /// The fields are functions, so a row's value is built only when the test body calls it. In the
    /// first row the text alone already has MaxDocumentBytes characters, and the field name brings
    /// the document over the limit.
    /// </summary>
    public static TheoryData<string, string, string, Func<Dictionary<string, object?>>, string> BadInput => new()
    {
        { "over 1 MiB", "users", "mine", () => Fields(("gameData", new string('x', CloudValues.MaxDocumentBytes))), "larger than 1 MiB" },
        { "empty id", "users", "", () => Fields(("gameData", "g")), "document id is empty" },
        { "id with a slash", "users", "a/b", () => Fields(("gameData", "g")), "holds a \"/\"" },
        { "unknown kind of value", "users", "mine", () => Fields(("gameData", new DateTime(2024, 1, 1))), "kind the store does not keep" },
        { "a list value", "users", "mine", () => Fields(("gameData", new List<string> { "a" })), "kind the store does not keep" },
        { "empty collection segment", "users//x", "mine", () => Fields(("gameData", "g")), "not a collection path" },
    };

    /// <summary>
    /// The caller is signed in and most rows aim at the users collection, so InvalidArgument must
    /// come from the shape of the input and not from missing rights. The message fragment tells the
    /// kinds of bad input apart, because they share one code.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BadInput))]
    public async Task Bad_input_is_refused_with_its_own_message_and_nothing_is_written(string name, string collection, string whose,
        Func<Dictionary<string, object?>> fields, string message)
    {
        var store = NewStore();
        var me = await SignUp(store);
        // Ids such as "" and "a/b" are passed on as they stand, because the id itself is what the
        // row tests.
        var id = whose == "mine" ? me.Uid : whose;
        var ex = await Refused(() => store.SetAsync(collection, id, fields()));
        Assert.True(ex.Code == CloudErrorCode.InvalidArgument, name);
        Assert.Contains(message, ex.Message);
        // The read goes to the player's own document whatever path the row named, as some rows
        // name a path that is itself invalid.
        Assert.False((await store.GetAsync("users", me.Uid).Within()).Exists);
    }

    // ---- accounts -------------------------------------------------------------------------

    public static TheoryData<string, string, string, CloudErrorCode, string> AccountFailures => new()
    {
        { "sign-up", "taken", "secret-1", CloudErrorCode.EmailInUse, "already in use" },
        { "sign-up", "TAKEN-spaced", "secret-1", CloudErrorCode.EmailInUse, "already in use" },
        { "sign-in", "taken", "wrong-password", CloudErrorCode.WrongPassword, "password is wrong" },
        { "sign-in", "nobody@example.com", "secret-1", CloudErrorCode.UserNotFound, "no account with this email" },
        { "sign-up", "new", "12345", CloudErrorCode.WeakPassword, "6 characters" },
        { "sign-up", "not-an-email", "secret-1", CloudErrorCode.InvalidEmail, "badly formatted" },
        { "sign-in", "a@b", "secret-1", CloudErrorCode.InvalidEmail, "badly formatted" },
        { "sign-up", "new", new string('p', 129), CloudErrorCode.InvalidArgument, "at most 128" },
        { "sign-in", "taken", new string('p', 129), CloudErrorCode.InvalidArgument, "at most 128" },
    };

    /// <summary>
    /// Creates one known account, signs out, and then tries a sign-up or sign-in that has to fail
    /// with the row's code and text while leaving nobody signed in.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(AccountFailures))]
    public async Task Each_account_failure_has_its_own_text(string op, string email, string password, CloudErrorCode code, string text)
    {
        var store = NewStore();
        var taken = NewEmail();
        await store.SignUpWithEmailAsync(taken, "secret-1").Within();
        // Without this sign-out the first account would still be the current user, and the final
        // null check could not show that the failed call signed nobody in.
        store.SignOut();
        // Turns the row's symbol into an address. "TAKEN-spaced" becomes the registered address in
        // upper case with spaces around it, which must still count as the same account; literal
        // addresses fall through unchanged.
        email = email switch
        {
            "taken" => taken,
            "TAKEN-spaced" => "  " + taken.ToUpperInvariant() + " ",
            "new" => NewEmail(),
            _ => email,
        };
        // The 129-character row for an existing account expects InvalidArgument and not
        // WrongPassword, so the length limit takes precedence over the password comparison.
        var ex = await Refused(() => op == "sign-up" ? store.SignUpWithEmailAsync(email, password) : store.SignInWithEmailAsync(email, password));
        Assert.Equal(code, ex.Code);
        Assert.Contains(text, ex.Message, StringComparison.OrdinalIgnoreCase);
        // Error texts may end up in logs or on screen, so they must not repeat the password that
        // was typed.
        Assert.DoesNotContain(password, ex.Message);
        Assert.Null(store.CurrentUser);
    }

    /// <summary>
    /// Signs back in with the address in upper case, with leading spaces and a trailing tab, and
    /// expects the same account.
    /// </summary>
    [SkippableFact]
    public async Task E_mails_compare_ignoring_case_and_surrounding_spaces()
    {
        var store = NewStore();
        var email = NewEmail();
        var made = await store.SignUpWithEmailAsync(email, "secret-1").Within();
        store.SignOut();
        var back = await store.SignInWithEmailAsync("  " + email.ToUpperInvariant() + "\t", "secret-1").Within();
        Assert.Equal(made.Uid, back.Uid);
        // NewEmail produces lower-case letters only, so equality here means the account reports
        // the registered form and not the spelling typed at this sign-in.
        Assert.Equal(email, back.Email);
    }

    /// <summary>
    /// Follows one sign-in through two clients on the same folder: the second picks it up, signs
    /// out, and the first finds out when it next checks.
    /// </summary>
    [SkippableFact]
    public async Task A_sign_in_survives_reopening_and_is_gone_after_sign_out()
    {
        var folder = NewFolder();
        var first = Open(folder);
        var events = new List<CloudUser?>();
        // The handler is attached before the sign-up so that its event is recorded. The list is
        // locked because the callback may arrive on another thread.
        first.StateChanged += u => { lock (events) events.Add(u); };
        var me = await SignUp(first);
        Assert.Equal(me.Uid, first.CurrentUser?.Uid);
        Assert.Equal(me.Uid, Assert.Single(events)?.Uid);

        var reopened = Open(folder);
        Assert.Equal(me.Uid, reopened.CurrentUser?.Uid);
        // Only the owner may write this document, so success shows that the reopened client holds
        // a sign-in the store accepts, not merely a remembered user id.
        await reopened.SetAsync("users", me.Uid, Fields(("gameData", "g"))).Within();

        reopened.SignOut();
        Assert.Null(reopened.CurrentUser);
        // A third client on the same folder starts signed out, so signing out must also clear what
        // the folder remembers.
        Assert.Null(Open(folder).CurrentUser);
        // The first client's token went with the sign-out too: the store no longer knows it.
        Assert.Null(await first.CheckSignInAsync().Within());
        Assert.Null(first.CurrentUser);
        // Exactly two changes are allowed: the sign-up and the loss noticed by CheckSignInAsync. A
        // repeated null event would fail the comparison.
        lock (events) Assert.Equal([me.Uid, null], events.Select(u => u?.Uid));
    }

    /// <summary>
    /// Deletes an account that has documents and a second open client, then checks the documents,
    /// that client and the e-mail address in turn.
    /// </summary>
    [SkippableFact]
    public async Task Deleting_the_account_removes_its_documents_and_its_sign_in_everywhere()
    {
        var folder = NewFolder();
        var store = Open(folder);
        var other = NewStore();
        var me = await SignUp(store);
        await store.SetAsync("users", me.Uid, Fields(("gameData", "g"))).Within();
        await store.SetAsync("lifeTimeLeaderboard", me.Uid, Fields(("clasicScore", 5))).Within();
        // Opened after the sign-up, so this client loads the remembered sign-in from the folder
        // and still holds it when the account is deleted.
        var otherClient = Open(folder);
        int dropped = 0;
        otherClient.StateChanged += u => { if (u is null) Interlocked.Increment(ref dropped); };

        await store.DeleteAccountAsync().Within();

        Assert.Null(store.CurrentUser);
        // The lifetime entry is checked because others may read it; the player document is closed
        // to this client even while it exists.
        Assert.False((await other.GetAsync("lifeTimeLeaderboard", me.Uid).Within()).Exists);
        // Another client still holding the token learns that it is gone, with one state event.
        var ex = await Refused(() => otherClient.GetAsync("users", me.Uid));
        Assert.Equal(CloudErrorCode.Unauthenticated, ex.Code);
        Assert.Null(otherClient.CurrentUser);
        Assert.Null(await otherClient.CheckSignInAsync().Within());
        // Both the refused read and CheckSignInAsync met the dead sign-in, yet only the first
        // discovery may raise an event.
        Assert.Equal(1, dropped);
        // The password is the one SignUp used, so UserNotFound shows that the account itself is
        // gone.
        var gone = await Refused(() => store.SignInWithEmailAsync(me.Email, "secret-1"));
        Assert.Equal(CloudErrorCode.UserNotFound, gone.Code);
    }

    /// <summary>
    /// Each sign-in uses a new client, so the matching Google ids must come from something that
    /// outlives a client and belongs to the folder. Another provider or another folder has to give
    /// a different account.
    /// </summary>
    [SkippableFact]
    public async Task The_provider_stand_ins_give_one_account_per_install_and_provider()
    {
        var folder = NewFolder();
        var google = await Open(folder).SignInWithProviderAsync(SignInProviders.Google).Within();
        var again = await Open(folder).SignInWithProviderAsync(SignInProviders.Google).Within();
        var apple = await Open(folder).SignInWithProviderAsync(SignInProviders.Apple).Within();
        var elsewhere = await NewStore().SignInWithProviderAsync(SignInProviders.Google).Within();

        Assert.Equal(google.Uid, again.Uid);
        Assert.Equal("Google", google.Provider);
        Assert.NotEqual(google.Uid, apple.Uid);
        Assert.NotEqual(google.Uid, elsewhere.Uid);
        var ex = await Refused(() => NewStore().SignInWithProviderAsync("Facebook"));
        Assert.Equal(CloudErrorCode.InvalidArgument, ex.Code);
    }

    /// <summary>
    /// The rows sit on both sides of the limit, 64 and 65 characters. An empty name is allowed,
    /// while a tab or bell inside an otherwise short name is not.
    /// </summary>
    public static TheoryData<string, bool> DisplayNames => new()
    {
        { "Rex the Great", true },
        { new string('n', 64), true },
        { "", true },
        { new string('n', 65), false },
        { "tab\there", false },
        { "bell\u0007", false },
    };

    [SkippableTheory]
    [MemberData(nameof(DisplayNames))]
    public async Task A_display_name_has_at_most_64_characters_and_no_control_characters(string name, bool allowed)
    {
        var store = NewStore();
        await SignUp(store);
        if (allowed)
        {
            var user = await store.UpdateDisplayNameAsync(name).Within();
            Assert.Equal(name, user.DisplayName);
            // The returned user and the client's own CurrentUser must both carry the new name, so
            // callers need not sign in again to see it.
            Assert.Equal(name, store.CurrentUser!.DisplayName);
        }
        else
        {
            var ex = await Refused(() => store.UpdateDisplayNameAsync(name));
            Assert.Equal(CloudErrorCode.InvalidArgument, ex.Code);
            // An account made by e-mail sign-up starts with an empty display name, so finding it
            // empty means the refused name was not kept.
            Assert.Equal("", store.CurrentUser!.DisplayName);
        }
    }

    /// <summary>
    /// Changing calls are refused as Unauthenticated on a client that never signed in, whereas
    /// CheckSignInAsync answers null, because being signed out is a valid result for it.
    /// </summary>
    [SkippableFact]
    public async Task Account_calls_need_a_sign_in()
    {
        var store = NewStore();
        Assert.Equal(CloudErrorCode.Unauthenticated, (await Refused(() => store.DeleteAccountAsync())).Code);
        Assert.Equal(CloudErrorCode.Unauthenticated, (await Refused(() => store.UpdateDisplayNameAsync("x"))).Code);
        Assert.Null(await store.CheckSignInAsync().Within());
    }
}
