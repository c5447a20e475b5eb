using System.Globalization;
using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

// The server clock the battle measures every age on. Starting it listens to the general
// document and has the store stamp it; the second stamped snapshot (the store's answer to that
// touch) sets the clock, and so does every later stamped snapshot offered, room snapshots too,
// unless it comes so late that taking it would set a running clock back.
public partial class FirebaseHelper
{
    /// <summary>The last server timestamp the clock accepted.</summary>
    public CloudTimestamp cachedServerTime { get; private set; }

    /// <summary>That timestamp as 100-ns ticks since 0001-01-01 UTC; -1 while no clock is known.</summary>
    public long serverTime { get; private set; } = -1;

    /// <summary>
    /// The monotonic wall clock's reading (<see cref="WallClock.MonotonicSeconds"/>) when
    /// <see cref="serverTime"/> was set; -1 at first. Ages run on it rather than on frame time, which
    /// a slow window stretches, so every player measures the same seconds.
    /// </summary>
    public double localTimeWhenUpdated { get; private set; } = -1;

    /// <summary>Stamped snapshots seen since the clock was last started.</summary>
    public int countingUpdateTimeStamp { get; private set; }

    /// <summary>One-shot subscribers to the next clock setting.</summary>
    private Action? timeServerGetedAction;

    /// <summary>Starts (or restarts) the clock; <paramref name="onChanged"/> hears of every snapshot of the general document.</summary>
    public void GetCurrentServerTime(Action<bool>? onChanged)
    {
        if (!isFirebaseReady) return;
        countingUpdateTimeStamp = 0;
        // The touch goes out once the listener's first snapshot is in, so its stamp comes as a
        // second one. Sent at once, a server's listener could start after the touch was stored
        // and only ever show that one stamp, and the clock would wait for another player's write.
        bool touched = false;
        ListenRealTimeUpdate(generalCollection, "general", map =>
        {
            if (!touched)
            {
                touched = true;
                UpdateData(generalCollection, "general", new Dictionary<string, object>());
            }
            if (map is not null && map.TryGetValue("Timestamp", out var stamp) && stamp is not null)
            {
                countingUpdateTimeStamp++;
                UpdateServerTimeCached(map);
                onChanged?.Invoke(true);
            }
            else onChanged?.Invoke(false);
        });
    }

    public void RegisterServerTimeReceived(Action action) => timeServerGetedAction += action;

    public void RemoveServerTimeReceived(Action action) => timeServerGetedAction -= action;

    /// <summary>
    /// How far (seconds) a stamp may lie behind the running clock's present and still set it. A
    /// snapshot's stamp is the time of the document's last write, so one handled at once reads
    /// about now; one older than this is a late snapshot (a backlog read after the process was
    /// stopped, the fresh snapshot of a reconnect, a main thread that stalled) and says nothing
    /// about the present. Taking it would set the clock back by its delay and make every age that
    /// much younger, the player's own heartbeat included.
    /// </summary>
    public const double LATE_STAMP_SECONDS = 3.0;

    /// <summary>
    /// Offers a snapshot to the clock: a stamped one sets it once the clock has seen two since it
    /// started, unless the clock runs and the stamp is a late one (<see cref="LATE_STAMP_SECONDS"/>).
    /// A stamp ahead of the clock always sets it: the clock only ever lags the server's own.
    /// </summary>
    public void UpdateServerTimeCached(Dictionary<string, object>? map)
    {
        if (map is null || !map.TryGetValue("Timestamp", out var value) || value is not CloudTimestamp stamp) return;
        if (countingUpdateTimeStamp < 2) return;
        if (serverTime >= 0 && GetTimeDisTilNow(stamp) is var late && late > LATE_STAMP_SECONDS)
        {
            Log.Info("server clock: a stamp " + late.ToString("0.0", CultureInfo.InvariantCulture) + " s behind the clock is a late snapshot; the clock runs on");
            return;
        }
        cachedServerTime = stamp;
        localTimeWhenUpdated = WallClock.MonotonicSeconds;
        serverTime = stamp.Ticks;
        Log.Info(serverTime.ToString(CultureInfo.InvariantCulture) + " - " + stamp);
        Log.Info(WallClock.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));

        var subscribers = timeServerGetedAction;
        timeServerGetedAction = null;
        if (subscribers is null) return;
        foreach (Action a in subscribers.GetInvocationList())
            Guarded("a server-time subscriber", a);
    }

    /// <summary>The age in seconds of a server timestamp on the server clock, or -1 while no clock is known.</summary>
    public float GetTimeDisTilNow(CloudTimestamp timestamp)
    {
        if (serverTime < 0) return -1f;
        return (float)((WallClock.MonotonicSeconds - localTimeWhenUpdated) - (timestamp.Ticks - serverTime) / 10_000_000.0);
    }

    /// <summary>Forgets the clock; the next stamped snapshot offered sets it again.</summary>
    public void ResetServerTime() => serverTime = -1;

    public CloudTimestamp GetCachedServerTime() => cachedServerTime;

    public long GetServerCachedTimeLong() => serverTime;

    public CloudTimestamp GetDetectedServerTimeStampNow()
    {
        localTimeWhenUpdated = WallClock.MonotonicSeconds;
        return cachedServerTime;
    }
}
