using System.Globalization;
using System.Text;

namespace DinoHatchery.Services;

/// <summary>
/// The pool of battle rooms: documents of "onlineRooms" made by the operator (and by the
/// embedded store on a cloud that has none). Players only update fields of existing rooms.
/// </summary>
public static class RoomPool
{
    /// <summary>How many rooms a cloud gets when it has none.</summary>
    public const int DefaultSize = 20;

    /// <summary>The id of the room with this number: room01, room02, ... (ids sort in number order).</summary>
    public static string IdOf(int number) => "room" + number.ToString("D2", CultureInfo.InvariantCulture);

    /// <summary>
    /// A new room: every seat free, seat 1 the host's, no battle yet. Its heartbeats and start
    /// instant are the epoch (decades old), so no start window is open in a room just made.
    /// </summary>
    public static OrderedDictionary<string, object?> NewRoom(string id, CloudTimestamp now)
    {
        var room = new OrderedDictionary<string, object?>(StringComparer.Ordinal) { ["roomId"] = id };
        for (int n = 1; n <= CloudRules.RoomSeats; n++)
        {
            room["player" + n] = new OrderedDictionary<string, object?>(StringComparer.Ordinal)
            {
                ["userId"] = "", ["displayName"] = "", ["avatar"] = "", ["country"] = "",
            };
            room["empty" + n] = true;
            room["boted" + n] = false;
            room["liveStatus" + n] = default(CloudTimestamp);
            room["score" + n] = 0L;
        }
        room["hostedIndex"] = 1L;
        room["startedGame"] = false;
        room["timeStart"] = default(CloudTimestamp);
        room["randomSeed"] = 0L;
        room["Timestamp"] = now;
        return room;
    }

    /// <summary>Tops the pool up to <paramref name="count"/> rooms in one transaction; rooms already there are left as they are. Answers how many were made.</summary>
    public static int Provision(ICloudBackend backend, int count, CloudTimestamp now)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), "a pool has 0 rooms or more");
        return backend.Atomic(tx =>
        {
            var existing = backend.ReadCollection(CloudRules.RoomsCollection).Select(d => d.Id).ToHashSet(StringComparer.Ordinal);
            int made = 0;
            for (int number = 1; existing.Count < count; number++)
            {
                var id = IdOf(number);
                if (existing.Contains(id)) continue;
                // Another server may have made it since the list was read: it counts, and stays as it is.
                if (tx.ReadDocument(CloudRules.RoomsCollection, id) is not null) { existing.Add(id); continue; }
                tx.PutDocument(CloudRules.RoomsCollection, id, CloudValues.ToJson(NewRoom(id, now)));
                existing.Add(id);
                made++;
            }
            return made;
        });
    }

    /// <summary>Makes the default pool when the cloud has no room at all.</summary>
    public static int EnsurePool(ICloudBackend backend, CloudTimestamp now) =>
        backend.ReadCollection(CloudRules.RoomsCollection).Count > 0 ? 0 : Provision(backend, DefaultSize, now);

    /// <summary>One room for the operator: host, started flag, ages, then each seat.</summary>
    public static string Describe(StoredDocument room, CloudTimestamp now)
    {
        var f = room.Fields;
        string Age(string key) => f.TryGetValue(key, out var v) && v is CloudTimestamp t
            ? t == default ? "never" : ((now.Ticks - t.Ticks) / (double)TimeSpan.TicksPerSecond).ToString("0", CultureInfo.InvariantCulture) + "s ago"
            : "-";
        var sb = new StringBuilder();
        sb.Append(room.Id)
          .Append("  host ").Append(f.GetValueOrDefault("hostedIndex")?.ToString() ?? "-")
          .Append("  started ").Append(f.GetValueOrDefault("startedGame") is true ? "yes" : "no")
          .Append("  written ").Append(Age("Timestamp"))
          .Append("  started at ").Append(Age("timeStart"));
        for (int n = 1; n <= CloudRules.RoomSeats; n++)
        {
            sb.Append("\n    seat ").Append(n).Append(": ");
            var map = f.GetValueOrDefault("player" + n) as IReadOnlyDictionary<string, object?>;
            string name = map?.GetValueOrDefault("displayName") as string ?? "";
            string uid = map?.GetValueOrDefault("userId") as string ?? "";
            if (f.GetValueOrDefault("empty" + n) is true) sb.Append("free");
            else if (f.GetValueOrDefault("boted" + n) is true) sb.Append("bot ").Append(name);
            else sb.Append("player ").Append(name.Length == 0 ? "(no name)" : name).Append(" [").Append(uid).Append(']');
            sb.Append("  heartbeat ").Append(Age("liveStatus" + n)).Append("  score ").Append(f.GetValueOrDefault("score" + n)?.ToString() ?? "0");
        }
        return sb.ToString();
    }
}
