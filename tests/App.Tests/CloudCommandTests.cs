using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.App.Tests;

/// <summary>The operator's commands on the cloud's documents and accounts.</summary>
public sealed class CloudCommandTests : IDisposable
{
    /// <summary>
    /// Only a path at this point: a test that needs the folder before its first run has to create
    /// it.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dh-app-cloud-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // These switches are static, so a value left on would carry over into later tests in the
        // same process.
        Log.WriteToConsole = false;
        Log.QuietConsole = false;
        // Deleting throws when the folder was never made or a file in it is still held; that must
        // not fail a test that passed.
        try { Directory.Delete(_data, true); } catch { }
    }

    private (int Code, string Output) Run(params string[] args) => StartTests.RunProgram(_data, args);

    [Fact]
    public void A_fresh_data_folder_shows_the_general_document()
    {
        var (code, output) = Run("documents", "get", "serverGeneral/general");
        Assert.Equal(0, code);
        Assert.Contains("\"Timestamp\"", output);
        // Only the century is matched, since the rest of the value depends on when the test runs.
        Assert.Contains("\"timestamp\": \"20", output);
    }

    [Fact]
    public void The_battle_rooms_are_provisioned_up_to_a_count_and_listed_on_a_shared_cloud_file()
    {
        var shared = Path.Combine(_data, "shared", CloudDatabase.FileName);
        Assert.Contains("no battle rooms", Run("--cloud", shared, "battle-rooms", "list").Output);
        Assert.Contains("3 room(s) made; the pool holds 3", Run("--cloud", shared, "battle-rooms", "provision", "3").Output);
        // The number is a target for the pool, not an amount to add: with 3 rooms present, asking
        // for 2 makes none and removes none.
        Assert.Contains("0 room(s) made; the pool holds 3", Run("--cloud", shared, "battle-rooms", "provision", "2").Output);
        var (code, list) = Run("--cloud", shared, "battle-rooms", "list");
        Assert.Equal(0, code);
        Assert.Equal(["room01", "room02", "room03"], list.Split('\n').Where(l => l.StartsWith("room", StringComparison.Ordinal)).Select(l => l.Split(' ')[0]));
        Assert.Contains("seat 4: free  heartbeat never  score 0", list);
        Assert.Equal(2, Run("--cloud", shared, "battle-rooms", "provision", "0").Code);
        Assert.False(File.Exists(Path.Combine(_data, CloudDatabase.FileName)), "the data folder's own cloud.db is not touched");
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/?x=1", "is not an http or https address")]
    [InlineData("ftp://example.org/cloud.db", "is neither a file path nor an http(s) address")]
    [InlineData(" ", "--cloud needs the path of a cloud.db or the address of a cloud server")]
    public void A_cloud_that_names_nothing_usable_stops_with_a_plain_message(string cloud, string message)
    {
        var (code, output) = Run("--cloud", cloud, "battle-rooms", "list");
        Assert.Equal(2, code);
        Assert.Contains(message, output);
    }

    [Fact]
    public void A_cloud_folder_instead_of_its_file_is_named_as_such()
    {
        // The folder has to exist, or the path would not be recognised as a folder.
        Directory.CreateDirectory(_data);
        var (code, output) = Run("--cloud", _data, "battle-rooms", "list");
        Assert.Equal(2, code);
        Assert.Contains("is a folder; name the cloud.db file in it", output);
    }

    [Fact]
    public void Seeded_boards_print_their_best_and_go_away_again()
    {
        var (seedCode, seeded) = Run("leaderboard", "seed", "300", "--seed", "4");
        Assert.Equal(0, seedCode);
        Assert.Contains("seeded 300 entries (seed 4)", seeded);

        var (topCode, top) = Run("leaderboard", "top", "clasicScore");
        Assert.Equal(0, topCode);
        // The seed number is part of each made-up entry's printed text, which separates the
        // entries from any other output lines.
        var rows = top.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("seed-4-")).ToList();
        Assert.Equal(10, rows.Count);
        // The score is the second column; empty pieces are dropped because columns may be padded
        // with several spaces.
        var scores = rows.Select(r => long.Parse(r.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1])).ToList();
        Assert.Equal(scores.OrderByDescending(s => s), scores);

        var (timerCode, timer) = Run("leaderboard", "top", "timeScore1", "3");
        Assert.Equal(0, timerCode);
        Assert.Matches(@"\d+ \(\d+:\d\d\)", timer);

        Assert.Equal(2, Run("leaderboard", "top", "highScore").Code);
        Assert.Equal(2, Run("leaderboard", "seed", "0").Code);
        // The full 300 also shows that the refused seeding of 0 just before changed nothing.
        Assert.Contains("removed 300 made-up entries", Run("leaderboard", "unseed").Output);
        Assert.Contains("no entries on clasicScore", Run("leaderboard", "top", "clasicScore").Output);
    }

    [Fact]
    public void Documents_and_accounts_are_listed_without_any_secret()
    {
        Directory.CreateDirectory(_data);
        Assert.True(CloudDatabase.TryOpen(Path.Combine(_data, CloudDatabase.FileName), out var db, out var error), error);
        string uid;
        // The store owns the core and the core owns the database, so leaving this block closes the
        // file before the commands below open it.
        using (var store = new EmbeddedCloudStore(new CloudStoreCore(new SqliteCloudBackend(db!, ownsDatabase: true),
                   new CloudStoreOptions { PasswordIterations = 1000 }), _data, ownsCore: true))
        {
            // Signing up comes first: the display name call takes no uid and so acts on the
            // signed-in account.
            uid = store.SignUpWithEmailAsync("Rex@Example.com", "hunter22").Result.Uid;
            store.UpdateDisplayNameAsync("Rex").Wait();
            store.SetAsync("lifeTimeLeaderboard", uid, new Dictionary<string, object?> { ["clasicScore"] = 1200, ["displayName"] = "Rex" }).Wait();
        }
        var token = File.ReadAllText(Path.Combine(_data, SignInFiles.TokenFileName)).Trim();

        var (listCode, list) = Run("documents", "list", "lifeTimeLeaderboard");
        Assert.Equal(0, listCode);
        Assert.Contains(uid, list);
        Assert.Contains("\"clasicScore\": 1200", list);

        var (accountsCode, accounts) = Run("accounts", "list");
        Assert.Equal(0, accountsCode);
        Assert.Contains(uid, accounts);
        Assert.Contains("Rex@Example.com", accounts);
        Assert.Contains("password", accounts);
        Assert.DoesNotContain("hunter22", accounts);
        Assert.DoesNotContain(token, accounts);
        // The token's hash must stay out of the listing too, not just the token itself.
        Assert.DoesNotContain(CloudAccounts.HashSecret(token), accounts);
    }

    /// <summary>
    /// A malformed path and a well-formed path with no document behind it both end with code 1, so
    /// only the message tells them apart.
    /// </summary>
    [Theory]
    [InlineData("get", "users", "not a document path")]
    [InlineData("get", "users//x", "not a collection path")]
    [InlineData("get", "users/nobody", "no document users/nobody")]
    [InlineData("list", "users/x", "not a collection path")]
    public void A_bad_path_or_a_missing_document_is_said_plainly(string verb, string path, string message)
    {
        var (code, output) = Run("documents", verb, path);
        Assert.Equal(1, code);
        Assert.Contains(message, output);
    }
}

/// <summary>The operator's switches of the stand-in ad networks.</summary>
public sealed class AdStandInCommandTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dh-app-ads-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.WriteToConsole = false;
        Log.QuietConsole = false;
        try { Directory.Delete(_data, true); } catch { }
    }

    [Theory]
    [InlineData("ADS_STANDIN_PRIMARY", "no-fill", false)]
    [InlineData("ADS_STANDIN_BACKUP", "off", false)]
    [InlineData("ADS_STANDIN_BACKUP", "sometimes", true)]
    public void Setting_a_control_warns_of_a_value_off_the_list_and_stores_it_anyway(string key, string value, bool warns)
    {
        var (code, output) = StartTests.RunProgram(_data, "remote-config", "set", key, value);
        Assert.Equal(0, code);
        Assert.Contains($"{key} = {value}", output);
        // Compared with the flag so that both directions are checked: "sometimes" must bring the
        // warning, while "no-fill" and "off" must not.
        Assert.Equal(warns, output.Contains("is not one of fill, off, no-fill, fail-show, skip; the stand-in network fills"));
        Assert.DoesNotContain("has no in-app default", output);
    }
}
