using System.CommandLine;
using DinoHatchery.Services;

namespace DinoHatchery.Server;

/// <summary>The battle-room pool on the server's database: made at start, and the operator's list and provision.</summary>
public static class RoomCommands
{
    public const int MinRooms = 1;
    public const int MaxRooms = 10_000;

    /// <summary>Null when a pool of this size may be asked for, else why not.</summary>
    public static string? PoolSizeProblem(int rooms) =>
        rooms is >= MinRooms and <= MaxRooms ? null : $"must be from {MinRooms} to {MaxRooms} (it was {rooms})";

    /// <summary>
    /// Makes the rooms the pool lacks, in one transaction; rooms already there keep every field.
    /// Servers starting together on one database take turns at it, so each room is made once.
    /// </summary>
    public static int TopUp(IServerStorage storage, int rooms, CloudTimestamp now)
    {
        int made = RoomPool.Provision(storage.Backend, rooms, now);
        if (made > 0) DinoHatchery.Engine.Log.Info($"{made} battle room(s) made; the pool holds {storage.Backend.ReadCollection(CloudRules.RoomsCollection).Count}");
        return made;
    }

    public static void AddTo(RootCommand root, Func<ParseResult, IServerStorage> open)
    {
        var list = new Command("list", "List the battle rooms: host, started flag, ages and every seat");
        list.SetAction(r => OperatorCommands.With(open, r, s =>
        {
            var rooms = s.Backend.ReadCollection(CloudRules.RoomsCollection);
            if (rooms.Count == 0) Console.WriteLine($"no battle rooms (the server makes {RoomPool.DefaultSize} when it starts)");
            var now = NowOf(s);
            foreach (var room in rooms) Console.WriteLine(RoomPool.Describe(room, now));
            return 0;
        }));

        var count = new Argument<int>("N") { Description = "How many rooms the pool should hold" };
        var provision = new Command("provision", "Top the pool up to N rooms; rooms already there are left as they are") { count };
        provision.SetAction(r => OperatorCommands.With(open, r, s =>
        {
            int n = r.GetValue(count);
            if (PoolSizeProblem(n) is { } problem) { Console.Error.WriteLine("N " + problem); return 2; }
            int made = RoomPool.Provision(s.Backend, n, NowOf(s));
            Console.WriteLine($"{made} room(s) made; the pool holds {s.Backend.ReadCollection(CloudRules.RoomsCollection).Count}");
            return 0;
        }));
        root.Subcommands.Add(new Command("battle-rooms", "Read and provision the battle rooms") { list, provision });
    }

    /// <summary>The present on the database's clock when it keeps one (as the rooms' stamps are), else this machine's.</summary>
    private static CloudTimestamp NowOf(IServerStorage s) =>
        CloudTimestamp.FromDateTimeOffset(s.Backend is ICloudBackendClock db ? db.DatabaseNow() : DateTimeOffset.UtcNow);
}
