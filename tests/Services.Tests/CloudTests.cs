/*
 * Exercises the SQLite-backed cloud services on real files: the dependency check that opens the
 * database, the install identifier, two apps on one file, and the analytics queue. A check returns
 * a status and, on success, an app whose LogEvent queues an event for storage. Tests therefore
 * call Flush, or dispose the app, before they read rows back with AnalyticsTable.Tail. Files live
 * in a TempFolder, which has to be disposed after whatever holds the database open.
 */
using Microsoft.Data.Sqlite;

namespace DinoHatchery.Services.Tests;

public class ServiceCheckTests
{
    [Fact]
    public void Offline_fails_the_check_without_touching_the_data_folder()
    {
        using var folder = new TempFolder();
        var result = new SqliteCloudServiceCheck(folder.Path, offline: true).CheckAndFixDependenciesAsync().Result;
        Assert.Equal(DependencyStatus.UnavailableOffline, result.Status);
        Assert.Null(result.App);
        // TempFolder has already created the folder, so an empty listing proves that the offline
        // answer came before a database or identifier file was written.
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void A_file_that_is_no_database_fails_the_check_and_is_kept_as_it_was()
    {
        using var folder = new TempFolder();
        var path = folder.File(CloudDatabase.FileName);
        var garbage = new byte[4096];
        // The fixed seed gives the same 4096 bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(path, garbage);

        var result = new SqliteCloudServiceCheck(folder.Path, offline: false).CheckAndFixDependenciesAsync().Result;

        Assert.Equal(DependencyStatus.UnavailableDatabase, result.Status);
        Assert.Null(result.App);
        Assert.Contains(path, result.Detail);
        // The byte-for-byte comparison catches a check that truncates, repairs or recreates a file
        // it could not open, which would destroy whatever the player had there.
        Assert.Equal(garbage, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_fails_the_check()
    {
        using var folder = new TempFolder();
        var blocker = folder.File("not-a-folder");
        // A plain file stands where the parent folder would have to be, so creating "data" beneath
        // it fails without the test having to change permissions.
        File.WriteAllText(blocker, "x");
        var result = new SqliteCloudServiceCheck(Path.Combine(blocker, "data"), offline: false).CheckAndFixDependenciesAsync().Result;
        Assert.Equal(DependencyStatus.UnavailableDatabase, result.Status);
    }

    [Fact]
    public void The_check_opens_the_database_in_write_ahead_mode_with_a_lasting_install_id()
    {
        using var folder = new TempFolder();
        string firstId;
        // The inner using closes the first app before the second check runs, so the second one
        // starts from what the first left in the folder.
        using (var app = new SqliteCloudServiceCheck(folder.Path, false).CheckAndFixDependenciesAsync().Result.App!)
        {
            firstId = app.InstallId;
            Assert.Matches("^[0-9a-f]{32}$", firstId);
        }
        using (var app = new SqliteCloudServiceCheck(folder.Path, false).CheckAndFixDependenciesAsync().Result.App!)
            Assert.Equal(firstId, app.InstallId);

        // A raw connection looks at the file independently of CloudDatabase. With pooling off,
        // disposing it really closes the file; a pooled handle could stay open and keep TempFolder
        // from deleting the folder on some platforms.
        using var c = new SqliteConnection("Data Source=" + folder.File(CloudDatabase.FileName) + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        // Write-ahead mode is recorded in the database file itself, which is why a new connection
        // that never asked for it still reports "wal".
        Assert.Equal("wal", cmd.ExecuteScalar());
        cmd.CommandText = "PRAGMA user_version;";
        // SQLite integers come back boxed as long, and a boxed int would not compare equal to one,
        // hence the cast.
        Assert.Equal((long)CloudSchema.CurrentVersion, cmd.ExecuteScalar());
    }

    [Fact]
    public void Without_a_data_folder_the_cloud_lives_in_memory()
    {
        var result = new SqliteCloudServiceCheck(null, false).CheckAndFixDependenciesAsync().Result;
        Assert.Equal(DependencyStatus.Available, result.Status);
        using var app = result.App!;
        app.Analytics.LogEvent("G_MainMenu");
        Assert.True(app.Analytics.Flush(TimeSpan.FromSeconds(10)));
        // The cast reaches the Database property of the concrete app, because an in-memory
        // database has no file that a second connection could open.
        Assert.Equal("G_MainMenu", Assert.Single(AnalyticsTable.Tail(((CloudApp)app).Database, 5)).Name);
    }
}

public class InstallIdentityTests
{
    [Fact]
    public void A_damaged_identifier_file_is_kept_aside_and_replaced()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(InstallIdentity.FileName), "not an id");
        var id = InstallIdentity.LoadOrCreate(folder.Path);
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The second call must return the replacement. If it treated the new file as damaged too,
        // the identifier would change and the next assertion would find two files set aside.
        Assert.Equal(id, InstallIdentity.LoadOrCreate(folder.Path));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, InstallIdentity.FileName + ".damaged-*"));
        Assert.Equal("not an id", File.ReadAllText(aside));
    }

    [Fact]
    public void Installs_starting_together_agree_on_one_identifier()
    {
        using var folder = new TempFolder();
        var ids = new string[8];
        // Eight calls race for a folder that has no identifier yet. Each writes its own array
        // slot, so the results need no lock.
        Parallel.For(0, ids.Length, i => ids[i] = InstallIdentity.LoadOrCreate(folder.Path));
        Assert.Single(ids.Distinct());
        // One remaining file means that the losers of the race left no temporary files behind and
        // that nobody set aside another's half-written identifier as damaged.
        Assert.Single(Directory.GetFiles(folder.Path));
    }
}

/// <summary>Two game processes share one database file: each holds its own stores on it.</summary>
public class SharedDatabaseTests
{
    [Fact]
    public void Two_store_instances_see_the_same_remote_values_and_events_through_one_file()
    {
        using var folder = new TempFolder();
        var gameA = (CloudApp)new SqliteCloudServiceCheck(folder.Path, false).CheckAndFixDependenciesAsync().Result.App!;
        Assert.True(CloudDatabase.TryOpen(folder.File(CloudDatabase.FileName), out var dbB, out _));
        // Game B is built directly with a fixed identifier. Had it gone through the check on the
        // same folder, it would have loaded game A's identifier and the events could not be told
        // apart by install.
        using var gameB = new CloudApp(dbB!, "b0000000000000000000000000000000");
        using (gameA)
        {
            Assert.True(new RemoteConfigConsole(gameA.Database).Set("NUM_CONTINUE", "7", out _));
            // A maximum cache age of zero asks for a fresh read, and the value counts only once it
            // is activated.
            gameB.RemoteConfig.FetchAsync(TimeSpan.Zero).Wait();
            gameB.RemoteConfig.ActivateAsync().Wait();
            Assert.Equal(RemoteConfigValue.FromRemote("7"), gameB.RemoteConfig.GetValue("NUM_CONTINUE"));

            gameA.Analytics.LogEvent("RT_MainMenu", new AnalyticsParameter("DeviceID", gameA.InstallId));
            gameB.Analytics.LogEvent("G_MainMenu", new AnalyticsParameter("mode", "HD"));
            Assert.True(gameA.Analytics.Flush(TimeSpan.FromSeconds(10)));
            Assert.True(gameB.Analytics.Flush(TimeSpan.FromSeconds(10)));

            var seenByB = AnalyticsTable.Tail(gameB.Database, 10);
            var seenByA = AnalyticsTable.Tail(gameA.Database, 10);
            Assert.Equal(seenByA.Select(e => e.Id), seenByB.Select(e => e.Id));
            // The two apps store their events independently, so the test does not rely on which
            // row comes first. Sorting by the comparison puts false before true, which places
            // RT_MainMenu ahead of G_MainMenu.
            Assert.Equal(
                [("RT_MainMenu", gameA.InstallId), ("G_MainMenu", gameB.InstallId)],
                seenByB.OrderBy(e => e.Name == "G_MainMenu").Select(e => (e.Name, e.InstallId)).ToArray());
        }
    }

    [Fact]
    public void Writers_on_two_connections_at_once_lose_no_event()
    {
        using var folder = new TempFolder();
        var path = folder.File(CloudDatabase.FileName);
        Assert.True(CloudDatabase.TryOpen(path, out var dbA, out _));
        Assert.True(CloudDatabase.TryOpen(path, out var dbB, out _));
        // Padding gives 32-character identifiers, "a" or "b" followed by 31 zeros, the same length
        // as real ones.
        using var a = new CloudApp(dbA!, "a".PadRight(32, '0'));
        using var b = new CloudApp(dbB!, "b".PadRight(32, '0'));
        Parallel.Invoke(
            () => { for (int i = 0; i < 300; i++) a.Analytics.LogEvent("A", new AnalyticsParameter("i", (long)i)); },
            () => { for (int i = 0; i < 300; i++) b.Analytics.LogEvent("B", new AnalyticsParameter("i", (long)i)); });
        Assert.True(a.Analytics.Flush(TimeSpan.FromSeconds(30)));
        Assert.True(b.Analytics.Flush(TimeSpan.FromSeconds(30)));

        // The limit is above the expected 600 rows, so events stored twice would show up as well
        // as lost ones.
        var all = AnalyticsTable.Tail(a.Database, 1000);
        Assert.Equal(600, all.Count);
        // Each writer's numbers must read 0 to 299 in sequence, which checks order within one app.
        // How the two writers interleave is left open.
        foreach (var name in new[] { "A", "B" })
            Assert.Equal(Enumerable.Range(0, 300).Select(i => (long)i),
                all.Where(e => e.Name == name).Select(e => (long)e.Parameters[0].Value));
    }
}

/// <summary>
/// xUnit builds a new instance of this class for each test case, so the folder, clock and database
/// filled in by the constructor are not shared between cases.
/// </summary>
public class AnalyticsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new();
    private readonly CloudApp _app;

    public AnalyticsTests()
    {
        Assert.True(CloudDatabase.TryOpen(_folder.File(CloudDatabase.FileName), out var db, out _));
        _app = new CloudApp(db!, "0123456789abcdef0123456789abcdef", _clock);
    }

    /// <summary>
    /// The app goes first so that the database file is closed before its folder is deleted. The
    /// shutdown test has already disposed the app by then, so a second Dispose of it must do no
    /// harm.
    /// </summary>
    public void Dispose() { _app.Dispose(); _folder.Dispose(); }

    [Fact]
    public void Parameters_keep_their_order_kind_and_repeated_names()
    {
        // The list mixes text, long and double, repeats the name "ratio" with two kinds and
        // includes NaN. Storage keyed by name, or through a format without NaN, would lose
        // something here.
        _app.Analytics.LogEvent("level_end",
            new AnalyticsParameter("level_name", "Classic"), new AnalyticsParameter("success", 1L),
            new AnalyticsParameter("ratio", 0.25), new AnalyticsParameter("ratio", "again"),
            new AnalyticsParameter("odd", double.NaN));
        Assert.True(_app.Analytics.Flush(TimeSpan.FromSeconds(10)));

        var e = Assert.Single(AnalyticsTable.Tail(_app.Database, 1));
        Assert.Equal(_clock.GetUtcNow(), e.Time);
        Assert.Equal("0123456789abcdef0123456789abcdef", e.InstallId);
        Assert.Equal(["level_name", "success", "ratio", "ratio", "odd"], e.Parameters.Select(p => p.Name));
        // The values are compared as boxed objects, so 1L must return as a long and not as 1.0.
        // NaN passes because the comparison uses Equals, under which NaN equals itself, unlike the
        // == operator.
        Assert.Equal(["Classic", 1L, 0.25, "again", double.NaN], e.Parameters.Select(p => p.Value));
        Assert.Contains("level_end  level_name=\"Classic\" success=1 ratio=0.25", e.ToString());
    }

    [Fact]
    public void The_tail_gives_the_last_events_oldest_first()
    {
        for (int i = 0; i < 10; i++)
        {
            _app.Analytics.LogEvent("E" + i);
            _clock.Advance(TimeSpan.FromSeconds(1));
        }
        _app.Analytics.Flush(TimeSpan.FromSeconds(10));
        // Of E0 to E9 the newest three are picked and then returned in ascending order, so E7
        // comes first.
        Assert.Equal(["E7", "E8", "E9"], AnalyticsTable.Tail(_app.Database, 3).Select(e => e.Name));
        Assert.Equal(10, AnalyticsTable.Tail(_app.Database, 50).Count);
        Assert.Empty(AnalyticsTable.Tail(_app.Database, 0));
    }

    [Fact]
    public void Events_queued_at_shutdown_are_stored_and_later_ones_dropped()
    {
        for (int i = 0; i < 50; i++) _app.Analytics.LogEvent("before");
        var db = _app.Database;
        // A second connection is opened before the shutdown, so the rows can still be read once
        // the app is disposed. FilePath is set here because the constructor opened the database
        // from a file.
        Assert.True(CloudDatabase.TryOpen(db.FilePath!, out var reader, out _));
        using (reader)
        {
            _app.Dispose();
            _app.Analytics.LogEvent("after");
            // After shutdown a flush has nothing left to wait for and reports success, even though
            // the late event was dropped.
            Assert.True(_app.Analytics.Flush(TimeSpan.FromSeconds(1)));
            Assert.Equal(50, AnalyticsTable.Tail(reader!, 100).Count(e => e.Name == "before"));
            Assert.DoesNotContain(AnalyticsTable.Tail(reader!, 100), e => e.Name == "after");
        }
    }

    /// <summary>
    /// Forty days is 3,456,000,000 ms, above the 2,147,483,647 ms that many .NET waits accept, and
    /// MaxValue is far beyond that. InfiniteTimeSpan is -1 ms, so a plain test for negative values
    /// would wrongly treat it as expired.
    /// </summary>
    public static TheoryData<TimeSpan> LongWaits => [TimeSpan.MaxValue, Timeout.InfiniteTimeSpan, TimeSpan.FromDays(40)];

    [Theory]
    [MemberData(nameof(LongWaits))]
    public void A_flush_may_wait_as_long_as_it_takes(TimeSpan timeout)
    {
        for (int i = 0; i < 20; i++) _app.Analytics.LogEvent("E" + i);
        Assert.True(_app.Analytics.Flush(timeout));
        Assert.Equal(20, AnalyticsTable.Tail(_app.Database, 50).Count);
    }

    [Fact]
    public void A_flush_with_no_time_left_answers_at_once()
    {
        Assert.True(_app.Analytics.Flush(TimeSpan.Zero)); // nothing is waiting
        // Unlike the infinite value of -1 ms, another negative time counts as no time left. The
        // answer is still true because the queue is empty.
        Assert.True(_app.Analytics.Flush(TimeSpan.FromSeconds(-3)));
    }
}
