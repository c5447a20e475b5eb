namespace DinoHatchery.Services;

/// <summary>
/// Made-up lifetime entries for trying the boards out: plausible names, avatars, countries and
/// scores from a seeded random source, under ids that start with <see cref="IdPrefix"/> so they
/// can be told from players and taken away again. Written as the operator's console writes.
/// </summary>
public static class BoardSeeder
{
    public const string Collection = "lifeTimeLeaderboard";
    public const string IdPrefix = "seed-";
    public const int AvatarCount = 50;
    private const int Batch = 5_000;

    /// <summary>The two-letter codes the entries draw from (the ones with a flag picture).</summary>
    public static readonly string[] Countries =
        ["at", "bd", "be", "br", "ca", "co", "de", "dk", "es", "fi", "fr", "gb", "id", "ie", "in", "it", "jp", "kr", "mx", "nl", "no", "pl", "pt", "ru", "se", "th", "ua", "us", "vn"];

    /// <summary>The id of entry <paramref name="index"/> of seed <paramref name="seed"/>.</summary>
    public static string IdOf(int seed, int index) => $"{IdPrefix}{seed}-{index:D7}";

    /// <summary>Entry <paramref name="index"/> of a seeded board; the same seed always gives the same entries.</summary>
    public static OrderedDictionary<string, object?> Entry(Random random, IReadOnlyList<string> names)
    {
        string name = names.Count == 0 ? "Player" : names[random.Next(names.Count)];
        if (random.Next(3) == 0) name += random.Next(2, 100);
        // Scores bunch up low and thin out towards the top, as real boards do.
        int Skewed(int median, int max) => (int)Math.Clamp(Math.Exp(Math.Log(median) + Normal(random) * 0.9), 0, max);
        var fields = new OrderedDictionary<string, object?>
        {
            ["displayName"] = name,
            ["avatar"] = random.Next(AvatarCount).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["clasicScore"] = (long)Skewed(9_000, 2_000_000),
            ["stompedScore"] = (long)(random.Next(4) == 0 ? 0 : Skewed(6_000, 2_000_000)),
            ["fossilScore"] = (long)(random.Next(4) == 0 ? 0 : Skewed(5_000, 2_000_000)),
            // The timer board keeps 10000 minus the seconds played: most games last a few minutes.
            ["timeScore1"] = (long)(random.Next(3) == 0 ? 0 : 10_000 - Math.Clamp(Skewed(240, 9_000), 45 + random.Next(60), 9_000)),
            ["country"] = Countries[random.Next(Countries.Length)].ToUpperInvariant(),
            ["Timestamp"] = ServerTimestamp.Placeholder,
        };
        return fields;
    }

    private static double Normal(Random random)
    {
        double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
        return Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
    }

    /// <summary>Writes <paramref name="count"/> seeded entries (replacing those of the same seed), in batches of one transaction each.</summary>
    public static void Seed(CloudStoreCore core, int count, int seed, IReadOnlyList<string> names, Action<int>? progress = null)
    {
        var random = new Random(seed);
        var batch = new List<DocumentWrite>(Batch);
        for (int i = 0; i < count; i++)
        {
            batch.Add(new DocumentWrite(WriteKind.Set, Collection, IdOf(seed, i), Entry(random, names)));
            if (batch.Count == Batch || i == count - 1)
            {
                core.OperatorCommit(batch);
                batch.Clear();
                progress?.Invoke(i + 1);
            }
        }
    }

    /// <summary>Removes every seeded entry; answers how many there were. Players' entries stay.</summary>
    public static int Unseed(CloudStoreCore core)
    {
        var ids = core.Backend.ReadCollection(Collection).Select(d => d.Id).Where(IsSeeded).ToList();
        for (int i = 0; i < ids.Count; i += Batch)
            core.OperatorCommit(ids.Skip(i).Take(Batch).Select(id => new DocumentWrite(WriteKind.Delete, Collection, id, null)).ToList());
        return ids.Count;
    }

    public static bool IsSeeded(string id) => id.StartsWith(IdPrefix, StringComparison.Ordinal);
}
