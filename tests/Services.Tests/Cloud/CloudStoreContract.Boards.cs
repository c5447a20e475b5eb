using static DinoHatchery.Services.Tests.Cloud.CloudTestExtensions;

namespace DinoHatchery.Services.Tests.Cloud;

// The lifetime boards as every back-end keeps them: values that never go down, and queries and
// counts that follow every raise and deletion (a back-end that answers them from an index of its
// own must give what a read of the whole collection gives).
public abstract partial class CloudStoreContract
{
    public static TheoryData<string, string, long, long> NeverDown => new()
    {
        { "a lower value by field update", "update", 500, 500 },
        { "a lower value by replacing the entry", "set", 500, 500 },
        { "a lower value by merging", "merge", 500, 500 },
        { "a higher value", "update", 900, 900 },
        { "the replace leaves the field out", "set-without", 0, 500 },
    };

    [SkippableTheory]
    [MemberData(nameof(NeverDown))]
    public async Task A_board_value_never_goes_down(string name, string how, long written, long stored)
    {
        var store = NewStore();
        var me = await SignUp(store);
        await store.SetAsync("lifeTimeLeaderboard", me.Uid, Fields(("displayName", "Rex"), ("clasicScore", 700), ("fossilScore", 500))).Within();
        var change = Fields(("fossilScore", written), ("displayName", "Rexy"));
        await (how switch
        {
            "update" => store.UpdateAsync("lifeTimeLeaderboard", me.Uid, change),
            "set" => store.SetAsync("lifeTimeLeaderboard", me.Uid, change),
            "merge" => store.SetAsync("lifeTimeLeaderboard", me.Uid, change, merge: true),
            _ => store.SetAsync("lifeTimeLeaderboard", me.Uid, Fields(("displayName", "Rexy"))),
        }).Within();
        var fields = (await store.GetAsync("lifeTimeLeaderboard", me.Uid).Within()).Fields!;
        Assert.True(stored == (long)fields["fossilScore"]!, name);
        Assert.Equal("Rexy", fields["displayName"]);
        Assert.Equal(700L, fields["clasicScore"]);
        Assert.Equal(1, await store.CountAsync("lifeTimeLeaderboard", CloudQuery.Desc("fossilScore").WhereAtLeast(stored)).Within());
        Assert.Equal(0, await store.CountAsync("lifeTimeLeaderboard", CloudQuery.Desc("fossilScore").WhereAtLeast(stored + 1)).Within());
    }

    [SkippableFact]
    public async Task Board_queries_and_counts_follow_raises_and_deleted_accounts()
    {
        var stores = new List<ICloudStore>();
        var rnd = new Random(17);
        for (int i = 0; i < 12; i++)
        {
            var s = NewStore();
            var me = await SignUp(s);
            await s.SetAsync("lifeTimeLeaderboard", me.Uid, Fields(("clasicScore", rnd.Next(0, 4) * 250), ("timeScore1", rnd.Next(0, 10001)))).Within();
            stores.Add(s);
        }
        // Raise some, lower some (kept), take some away.
        for (int i = 0; i < 12; i += 3)
            await stores[i].UpdateAsync("lifeTimeLeaderboard", stores[i].CurrentUser!.Uid, Fields(("clasicScore", 100_000 + i))).Within();
        await stores[1].UpdateAsync("lifeTimeLeaderboard", stores[1].CurrentUser!.Uid, Fields(("clasicScore", 0))).Within();
        await stores[4].DeleteAccountAsync().Within();
        await stores[5].DeleteAsync("lifeTimeLeaderboard", stores[5].CurrentUser!.Uid).Within();

        var reader = NewStore();
        var all = await reader.GetCollectionAsync("lifeTimeLeaderboard").Within();
        var stored = all.Select(d => new StoredDocument(d.Collection, d.Id, d.Fields!, 0)).ToList();
        foreach (var query in new[]
        {
            CloudQuery.Desc("clasicScore").Take(10),
            CloudQuery.Desc("clasicScore").StartingAt(500).Take(10),
            CloudQuery.Asc("clasicScore").WhereAtLeast(251).Take(500),
            CloudQuery.Desc("clasicScore").WhereAtLeast(250),
            CloudQuery.Desc("timeScore1").StartingAt(5000).WhereAtLeast(1000),
            CloudQuery.Desc("timeScore1").StartingAt(-1),
        })
        {
            var want = query.Run(stored).Select(d => d.Id).ToList();
            var got = (await reader.QueryAsync("lifeTimeLeaderboard", query).Within()).Select(d => d.Id).ToList();
            Assert.Equal(want, got);
            Assert.Equal(want.Count, await reader.CountAsync("lifeTimeLeaderboard", query).Within());
        }
    }
}
