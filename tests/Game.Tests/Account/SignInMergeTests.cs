/*
 * Checks the merge that runs at sign-in by comparing the device's profile, the player document and
 * the lifetime leaderboard entry with expected values. The first tests build both sides by hand,
 * call SignInMerge.OnSignIn themselves and let the game settle, so stored and local state must be
 * ready before that call. The later ones let signing up, signing in or starting the game trigger
 * the merge, and count log lines to learn how often it ran. Two more interleave a sign-out or a
 * rename with the merge's cloud read. State is shared through UserInfo.Instance and the game's own
 * cloud store.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Account;

/// <summary>The merge of the local profile and the cloud copy, each case checked against what the store holds afterwards.</summary>
public class SignInMergeTests
{
    /// <summary>What the player document holds before the merge.</summary>
    public enum CloudCopy { Profile, NoDocument, NoGameData, Unreadable }

    /// <summary>
    /// A push is expected when a local best beats the cloud's, when just the device has an avatar,
    /// or when there is no cloud profile. In the first row 7000 beats 5000 and stays, 3000 beats
    /// 1000 and comes down, and the one local win is enough to push. With avatars on both sides the
    /// local one wins, but that alone causes no push: cloud "4" and local "6" give "6" on the
    /// device while the document keeps "4".
    /// </summary>
    public static TheoryData<string, CloudCopy, int[], string, int[], string, int[], string, bool> Cases => new()
    {
        // case, cloud copy, cloud bests (classic, stomped, fossil, timer), cloud avatar, local bests, local avatar,
        // merged bests, merged avatar, player document pushed
        { "a higher local classic best is pushed, the higher cloud stomped best comes down", CloudCopy.Profile,
            [5000, 3000, 0, 0], "2", [7000, 1000, 0, 0], "2", [7000, 3000, 0, 0], "2", true },
        { "cloud bests all at least the local ones, both avatars set: nothing pushed", CloudCopy.Profile,
            [8000, 3000, 200, 9800], "4", [8000, 1000, 100, 9700], "6", [8000, 3000, 200, 9800], "6", false },
        { "a cloud avatar fills an empty local one", CloudCopy.Profile,
            [100, 0, 0, 0], "7", [50, 0, 0, 0], "", [100, 0, 0, 0], "7", false },
        { "a local avatar that the cloud copy lacks is pushed", CloudCopy.Profile,
            [100, 0, 0, 0], "", [100, 0, 0, 0], "3", [100, 0, 0, 0], "3", true },
        { "a higher local timer best alone is pushed", CloudCopy.Profile,
            [0, 0, 0, 9500], "1", [0, 0, 0, 9905], "1", [0, 0, 0, 9905], "1", true },
        { "no document: the local profile is pushed with avatar 0", CloudCopy.NoDocument,
            [], "", [300, 0, 0, 0], "", [300, 0, 0, 0], "0", true },
        { "a document without a profile counts as none", CloudCopy.NoGameData,
            [], "", [300, 20, 0, 0], "", [300, 20, 0, 0], "0", true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_merge_keeps_the_higher_best_of_each_mode_and_writes_the_whole_lifetime_entry(string @case, CloudCopy copy, int[] cloud,
        string cloudAvatar, int[] local, string localAvatar, int[] merged, string mergedAvatar, bool pushed)
    {
        // The automatic merge is switched off so that signing up does not merge before the two
        // sides have been prepared.
        using var g = new AccountGame(profileMerge: false);
        var me = g.SignUp();
        UserData.Instance.SetUserCountryCode("DE");
        // The cloud bests are indexed just for this case; the other rows pass an empty array,
        // which would throw here.
        if (copy == CloudCopy.Profile)
            g.WritePlayerDocument(new() { ["gameData"] = AccountGame.CloudProfile(cloud[0], cloud[1], cloud[2], cloud[3], cloudAvatar) });
        if (copy == CloudCopy.NoGameData) g.WritePlayerDocument(new() { ["avatar"] = "5" });
        // Taken before the merge and read in the not-pushed branch, whose rows all have a stored
        // profile; that is why the null-forgiving access there holds.
        var before = g.Stored("users", me.Uid);
        SetLocal(local, localAvatar);

        SignInMerge.OnSignIn();
        g.Settle();

        var p = UserInfo.Instance;
        Assert.Equal(merged, new[] { p.clasicScore, p.stompedScore, p.fossilScore, p.timerScore });
        Assert.Equal(mergedAvatar, p.avatar);

        var player = g.Stored("users", me.Uid)!;
        if (pushed)
        {
            // The document keeps the profile as one encoded string; decoded, it is an array with
            // the profile object at index 0.
            var profile = KvStorageLocal.DecodeRecord((string)player["gameData"]!)![0]!.AsObject!;
            // The pushed profile must carry all four merged bests, including those that came down
            // from the cloud, not just the ones the device won.
            Assert.Equal(merged, new[] { profile["clasicScore"].AsInt, profile["stompedScore"].AsInt, profile["fossilScore"].AsInt, profile["timerScore"].AsInt });
            Assert.Equal(mergedAvatar, profile["avatar"].AsText);
            if (copy == CloudCopy.NoGameData) Assert.Equal("5", player["avatar"]); // the push keeps the other fields
        }
        else
        {
            Assert.Equal(before!["gameData"], player["gameData"]);
            Assert.Equal(before["Timestamp"], player["Timestamp"]); // not written at all
        }

        // The entry is expected in every row, also when the player document is left alone.
        var entry = g.Stored("lifeTimeLeaderboard", me.Uid)!;
        // This compares the full key list in order, so adding, dropping or moving a field of the
        // entry means changing it here. The timer best is stored as timeScore1, unlike timerScore
        // in the profile.
        Assert.Equal(["displayName", "avatar", "clasicScore", "stompedScore", "fossilScore", "timeScore1", "country", "Timestamp"], entry.Keys);
        Assert.Equal("kim", entry["displayName"]);
        Assert.Equal(mergedAvatar, entry["avatar"]);
        // The store returns whole numbers as boxed longs, and a boxed int does not equal a boxed
        // long of the same value, hence the cast.
        Assert.Equal(merged.Select(x => (object)(long)x), new[] { entry["clasicScore"], entry["stompedScore"], entry["fossilScore"], entry["timeScore1"] });
        Assert.Equal("DE", entry["country"]);
        Assert.Equal("kim", g.Helper.getCurrentUser()!.DisplayName); // the fallback name is set on the account too
        // The log tells the paths apart: a push over an existing profile, an existing profile that
        // needed no push, and no profile at all, which covers both a missing document and one
        // without gameData.
        Assert.True(g.Log.Contains(pushed && copy == CloudCopy.Profile ? "update local data to server"
            : copy == CloudCopy.Profile ? "Server data: " : "new data to add to server as can't be found"));
    }

    [Fact]
    public void An_unreadable_cloud_profile_ends_the_merge_without_any_change()
    {
        using var g = new AccountGame(profileMerge: false);
        var me = g.SignUp();
        // Plain text cannot be decoded as a profile. The local best of 300 would be pushed if this
        // were treated like a missing profile, so the unchanged document below shows that the
        // merge stopped instead.
        g.WritePlayerDocument(new() { ["gameData"] = "not an enciphered profile" });
        var before = g.Stored("users", me.Uid);
        SetLocal([300, 0, 0, 0], "3");

        SignInMerge.OnSignIn();
        g.Settle();

        Assert.Equal(300, UserInfo.Instance.clasicScore);
        Assert.Equal("3", UserInfo.Instance.avatar);
        Assert.Equal(before, g.Stored("users", me.Uid));
        Assert.Null(g.Stored("lifeTimeLeaderboard", me.Uid));
        Assert.True(g.Log.Contains("the cloud profile cannot be read; nothing is merged", LogLevel.Error));
    }

    [Theory]
    [InlineData("kim@domain.com", "kim")]
    [InlineData("@domain.com", "@domain.com")]
    [InlineData("no-at-sign", "no-at-sign")]
    [InlineData("a@b@c", "a")]
    public void The_fallback_name_is_the_part_of_the_email_before_its_first_at_sign(string email, string name) =>
        Assert.Equal(name, SignInMerge.FallbackDisplayName(email));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Without_an_email_the_fallback_name_is_user_and_a_number_in_its_range(string? email)
    {
        using var game = new GameTestHost();
        // The two scripted draws are the ends of the allowed range, which shows that the drawn
        // number goes into the name unchanged.
        Rand.Source = new ScriptedRandom().PushInts(9898898, 999999998);
        Assert.Equal("user_9898898", SignInMerge.FallbackDisplayName(email));
        Assert.Equal("user_999999998", SignInMerge.FallbackDisplayName(email));
        // A fixed seed keeps the 200 draws the same on each run; InRange accepts both bounds.
        Rand.Source = new SeededRandom(3);
        for (int i = 0; i < 200; i++)
            Assert.InRange(long.Parse(SignInMerge.FallbackDisplayName(email)["user_".Length..]), 9898898, 999999998);
    }

    /// <summary>
    /// The expected text is built from the constant, so the limit may change without touching this
    /// test as long as it stays at 90 or below.
    /// </summary>
    [Fact]
    public void A_fallback_name_longer_than_the_store_keeps_is_cut_to_its_limit() =>
        Assert.Equal(new string('k', SignInMerge.MaxDisplayNameLength), SignInMerge.FallbackDisplayName(new string('k', 90) + "@example.com"));

    // ---- when the merge runs ------------------------------------------------------------------------

    [Fact]
    public void Each_sign_in_merges_once_whether_or_not_the_panel_is_open()
    {
        using var g = new AccountGame();
        g.SignUp();
        // Signing up finds no cloud profile, so the first merge pushes one; the later sign-ins
        // read that profile back and log "Server data: " instead.
        Assert.Equal(1, g.Log.Count("new data to add to server as can't be found"));

        g.SignOut();
        g.SignIn(); // the panel has never been opened
        // One merge with a readable profile logs this line four times, so 4 means one merge and 8
        // means two.
        Assert.Equal(4, g.Log.Count("Server data: "));

        // The second round runs with the panel opened. If the panel started a merge of its own,
        // the count would end at 12 rather than 8.
        g.Click("BtnAccount");
        Assert.True(g.Panel.IsShown);
        g.SignOut();
        g.SignIn();
        Assert.Equal(8, g.Log.Count("Server data: ")); // once more, not twice
    }

    [Fact]
    public void Signing_out_empties_the_avatar_and_zeroes_the_four_bests_on_the_device_only()
    {
        using var g = new AccountGame();
        var me = g.SignUp();
        UserInfo.Instance.BestClassicScore = 4200;
        // The best reaches the entry some frames after it is set. Without this wait the snapshot
        // below could miss it, and a late write would look like a change made by signing out.
        g.StepUntil(() => g.Stored("lifeTimeLeaderboard", me.Uid)?["clasicScore"] is 4200L, "the best in the entry");
        var entry = g.Stored("lifeTimeLeaderboard", me.Uid);

        g.SignOut();

        var p = UserInfo.Instance;
        Assert.Equal(("", 0, 0, 0, 0), (p.avatar, p.clasicScore, p.stompedScore, p.fossilScore, p.timerScore));
        // Two seconds of frames give a wrongly sent zero time to reach the entry.
        g.Game.Step(120);
        Assert.Equal(entry, g.Stored("lifeTimeLeaderboard", me.Uid));

        g.SignIn();
        Assert.Equal(4200, UserInfo.Instance.clasicScore); // the bests come back
        // The sign-up merge had pushed avatar "0" for the empty one, and that value now fills the
        // avatar emptied by signing out.
        Assert.Equal("0", UserInfo.Instance.avatar);
    }

    [Fact]
    public void A_sign_in_kept_from_an_earlier_run_merges_at_start_up_and_brings_the_bests_of_another_machine()
    {
        // The files wait in a folder of their own because the first game is disposed before the
        // second one starts.
        string held = Directory.CreateTempSubdirectory("dino-kept-").FullName;
        try
        {
            using (var first = new AccountGame())
            {
                var me = first.SignUp();
                UserInfo.Instance.BestStompedScore = 777;
                first.StepUntil(() => first.Stored("lifeTimeLeaderboard", me.Uid)?["stompedScore"] is 777L, "the best in the entry");
                // Pending writes must finish before the database files are copied.
                first.Settle();
                // The -wal and -shm files go along because recent commits may not be in the main
                // database file yet; they need not exist, hence the check. The local profile is
                // left out, which makes the second device a fresh one.
                foreach (var f in new[] { CloudDatabase.FileName, CloudDatabase.FileName + "-wal", CloudDatabase.FileName + "-shm", "sign-in-token", "sign-in-secret", "install-id" })
                    if (File.Exists(Path.Combine(first.Game.DataDirectory, f)))
                        File.Copy(Path.Combine(first.Game.DataDirectory, f), Path.Combine(held, f));
            }
            // Another machine: the same account's sign-in, but a fresh profile on the device.
            using var second = new AccountGame(prepareData: dir =>
            {
                foreach (var f in Directory.GetFiles(held)) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), overwrite: true);
            });
            second.Settle();
            // No sign-in call is made in the second game: the copied token files alone must
            // restore the account and start one merge.
            Assert.True(second.Helper.CheckUserLoginStatus());
            Assert.Equal(777, UserInfo.Instance.stompedScore);
            Assert.Equal(4, second.Log.Count("Server data: "));
        }
        finally { Directory.Delete(held, recursive: true); }
    }

    [Fact]
    public void A_read_that_comes_back_after_the_player_signed_out_changes_nothing()
    {
        using var g = new AccountGame(profileMerge: false);
        var me = g.SignUp();
        g.WritePlayerDocument(new() { ["gameData"] = AccountGame.CloudProfile(9000, 0, 0, 0, "4") });
        // No frame is stepped between this call and the sign-out, so the answer to the read can
        // only arrive afterwards. If it were still applied, the classic best would become 9000.
        SignInMerge.OnSignIn();
        g.Helper.DoSignOutUser(); // before the read's answer is handed to the game
        g.StepUntil(() => g.Helper.user is null, "the sign-out");
        g.Game.Step(10);
        Assert.Equal(0, UserInfo.Instance.clasicScore);
        Assert.Null(g.Stored("lifeTimeLeaderboard", me.Uid));
    }

    [Fact]
    public void A_name_the_account_takes_while_the_merge_reads_is_the_one_kept_and_no_other_is_asked_for()
    {
        // No menu: nothing but the merge would name the account.
        using var g = new AccountGame(profileMerge: false, open: false);
        g.Cloud.Start();
        var me = g.Cloud.SignUp(g.Helper, "kim@example.com");
        // The merge sets a fallback name just for an account without one, so the test would prove
        // nothing if the account were already named.
        Assert.True(string.IsNullOrEmpty(me.DisplayName));
        SignInMerge.OnSignIn();
        // Named by another screen before the merge's read reaches the game (which takes a frame).
        Assert.Equal("Rexy", g.Helper.auth!.UpdateDisplayNameAsync("Rexy").GetAwaiter().GetResult().DisplayName);
        g.Settle();

        Assert.Equal("Rexy", g.Helper.getCurrentUser()!.DisplayName);
        Assert.Equal("Rexy", g.Stored("lifeTimeLeaderboard", me.Uid)!["displayName"]);
        Assert.Equal(0, g.Log.Count("User profile updated successfully.")); // the fallback name was never sent
    }

    /// <summary>
    /// Takes the bests in the order classic, stomped, fossil, timer, as the table does, and needs
    /// four elements.
    /// </summary>
    private static void SetLocal(int[] bests, string avatar)
    {
        var p = UserInfo.Instance;
        p.SetLocalBestClassicScore(bests[0]);
        p.SetLocalBestStompedScore(bests[1]);
        p.SetLocalBestFossilScore(bests[2]);
        p.SetLocalBestTimerScore(bests[3]);
        p.AVATAR = avatar;
    }
}
