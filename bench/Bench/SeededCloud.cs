using DinoHatchery.Services;

namespace DinoHatchery.Bench;

/// <summary>
/// An embedded cloud in a temporary folder that a benchmark fills once: the folder is kept, with a
/// marker, so later runs of the same seed and size read the data already there.
/// </summary>
public sealed class SeededCloud : IDisposable
{
    private readonly CloudDatabase _db;

    public SeededCloud(string folderName, int entries, Action<CloudStoreCore, EmbeddedCloudStore> seed)
    {
        var folder = Path.Combine(Path.GetTempPath(), folderName);
        Directory.CreateDirectory(folder);
        var marker = Path.Combine(folder, "seeded");
        if (!CloudDatabase.TryOpen(Path.Combine(folder, CloudDatabase.FileName), out var db, out var error))
            throw new InvalidOperationException(error);
        _db = db!;
        Core = new CloudStoreCore(new SqliteCloudBackend(_db));
        Store = new EmbeddedCloudStore(Core, folder);
        if (!File.Exists(marker))
        {
            seed(Core, Store);
            File.WriteAllText(marker, entries.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public CloudStoreCore Core { get; }
    public EmbeddedCloudStore Store { get; }

    /// <summary>How many entries of the collection hold <paramref name="field"/> at or above the value.</summary>
    public long Count(string collection, string field, long atLeast) =>
        Store.CountAsync(collection, CloudQuery.Desc(field).WhereAtLeast(atLeast)).GetAwaiter().GetResult();

    /// <summary>The value with half of the collection's entries at or above it, by halving on the count.</summary>
    public long Median(string collection, string field)
    {
        long total = Count(collection, field, 0), lo = 0, hi = int.MaxValue;
        while (lo < hi)
        {
            long mid = lo + (hi - lo + 1) / 2;
            if (Count(collection, field, mid) * 2 >= total) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    public void Dispose()
    {
        Store.Dispose();
        Core.Dispose();
        _db.Dispose();
    }
}
