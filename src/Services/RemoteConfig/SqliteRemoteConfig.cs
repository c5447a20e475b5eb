/*
 * Keeps configuration texts in three layers: the defaults from SetDefaultsAsync, the last fetched
 * set and the active set. FetchAsync puts the operator's table into the fetched set, ActivateAsync
 * copies that into the active set, and GetValue looks in the active set before the defaults, so a
 * fetch alone changes no answer. One lock guards the shared state, but it is not held while the
 * source is being read. A throttled or failed fetch does not throw; the caller learns of it from
 * Info.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Services;

/// <summary>
/// Remote configuration on the cloud database. A fetch reads the operator's table whole; the
/// values stay fetched until <see cref="ActivateAsync"/> makes them the ones that reads give.
/// Fetches are throttled like a real service's: more than <see cref="ThrottleLimit"/> reads of
/// the table within <see cref="ThrottleWindow"/> fail as throttled until the window has passed.
/// The work is short and done in the calling thread; the returned tasks are already complete.
/// </summary>
public sealed class SqliteRemoteConfig : IRemoteConfig
{
    private readonly Func<Task<IReadOnlyList<OperatorValue>>> _source;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();
    /// <summary>
    /// Holds the defaults in the order they were first given, for Keys; the dictionary below holds
    /// the same pairs for lookup, so both must change together.
    /// </summary>
    private readonly List<KeyValuePair<string, string>> _defaults = new();
    private readonly Dictionary<string, string> _defaultsByKey = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until a fetch has succeeded, which lets ActivateAsync tell "nothing fetched" from an
    /// empty table.
    /// </summary>
    private Dictionary<string, string>? _fetched;
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private DateTimeOffset _lastSuccessfulFetch = DateTimeOffset.MinValue;
    /// <summary>
    /// Start times of the reads sent to the source, oldest first; cached and throttled calls are
    /// not entered.
    /// </summary>
    private readonly Queue<DateTimeOffset> _recentReads = new();
    private FetchInfo _info = new(LastFetchStatus.Pending, FetchFailureReason.None, DateTimeOffset.MinValue, DateTimeOffset.MinValue);

    public SqliteRemoteConfig(CloudDatabase db, TimeProvider? clock = null)
        : this(() => Task.FromResult(RemoteConfigTable.ReadAll(db)), clock)
    {
    }

    /// <summary>The same service reading the operator's values from elsewhere (the cloud server).</summary>
    public SqliteRemoteConfig(Func<Task<IReadOnlyList<OperatorValue>>> source, TimeProvider? clock = null)
    {
        _source = source;
        _clock = clock ?? TimeProvider.System;
    }

    public int ThrottleLimit { get; init; } = 5;
    public TimeSpan ThrottleWindow { get; init; } = TimeSpan.FromMinutes(1);

    public FetchInfo Info { get { lock (_gate) return _info; } }

    public Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        lock (_gate)
        {
            _defaults.Clear();
            _defaultsByKey.Clear();
            foreach (var (key, value) in defaults)
            {
                if (string.IsNullOrEmpty(key)) continue;
                var text = RemoteConfigValue.TextOf(value);
                // A repeated key keeps its first place but takes the last value: a=1, b=2, a=3
                // ends as a=3, b=2.
                if (_defaultsByKey.TryAdd(key, text)) _defaults.Add(new(key, text));
                else
                {
                    _defaultsByKey[key] = text;
                    _defaults[_defaults.FindIndex(d => d.Key == key)] = new(key, text);
                }
            }
        }
        return Task.CompletedTask;
    }

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        var now = _clock.GetUtcNow();
        lock (_gate)
        {
            // A zero or negative expiration skips the cache and goes on to the throttle check. A
            // cached answer uses up no read and leaves FetchTime as it was.
            if (_fetched is not null && cacheExpiration > TimeSpan.Zero && now - _lastSuccessfulFetch < cacheExpiration)
            {
                _info = _info with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.None };
                return;
            }
            while (_recentReads.Count > 0 && now - _recentReads.Peek() >= ThrottleWindow) _recentReads.Dequeue();
            // With the default limits, reads at 0, 10, 20, 30 and 40 s make a call at 50 s fail
            // with an end time of 60 s; at 60 s the oldest entry has left the queue and a read is
            // allowed again.
            if (_recentReads.Count >= ThrottleLimit)
            {
                _info = _info with
                {
                    LastFetchStatus = LastFetchStatus.Failure,
                    LastFetchFailureReason = FetchFailureReason.Throttled,
                    ThrottledEndTime = _recentReads.Peek() + ThrottleWindow,
                };
                return;
            }
            // Counted before the read starts, so failed reads and reads still under way also use
            // up the limit.
            _recentReads.Enqueue(now);
        }

        Dictionary<string, string> read;
        try
        {
            // A key that occurs twice makes ToDictionary throw, which counts as a failed fetch;
            // the earlier fetched set then stays in place.
            read = (await _source().ConfigureAwait(false)).ToDictionary(r => r.Key, r => r.Value, StringComparer.Ordinal);
        }
        catch (Exception ex)
        {
            Log.Warning("remote configuration fetch failed: " + ex.Message);
            lock (_gate) _info = _info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
            return;
        }

        lock (_gate)
        {
            _fetched = read;
            // This is the time taken before the read began, so the cache age includes the read
            // itself.
            _lastSuccessfulFetch = now;
            _info = _info with { LastFetchStatus = LastFetchStatus.Success, LastFetchFailureReason = FetchFailureReason.None, FetchTime = now };
        }
    }

    public Task<bool> ActivateAsync()
    {
        lock (_gate)
        {
            if (_fetched is null) return Task.FromResult(false);
            // Equal counts plus each fetched pair found in the active set mean the two are the
            // same; one key swapped for another keeps the count but fails the lookup.
            bool changed = _fetched.Count != _active.Count
                           || _fetched.Any(kv => !_active.TryGetValue(kv.Key, out var v) || v != kv.Value);
            _active = new Dictionary<string, string>(_fetched, StringComparer.Ordinal);
            return Task.FromResult(changed);
        }
    }

    public RemoteConfigValue GetValue(string key)
    {
        if (string.IsNullOrEmpty(key)) return RemoteConfigValue.Refused("[ConfigValue] an empty key has no value");
        lock (_gate)
        {
            // An empty remote text still wins over the default, because only the key's presence
            // counts.
            if (_active.TryGetValue(key, out var remote)) return RemoteConfigValue.FromRemote(remote);
            if (_defaultsByKey.TryGetValue(key, out var def)) return RemoteConfigValue.FromDefault(def);
        }
        return RemoteConfigValue.Refused($"[ConfigValue] no value for key \"{key}\"");
    }

    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                var keys = _defaults.Select(d => d.Key).ToList();
                // Keys without a default follow in ordinal order, so the list does not depend on
                // dictionary order.
                keys.AddRange(_active.Keys.Where(k => !_defaultsByKey.ContainsKey(k)).Order(StringComparer.Ordinal));
                return keys;
            }
        }
    }

    public IReadOnlyList<string> GetKeysByPrefix(string prefix) =>
        Keys.Where(k => k.StartsWith(prefix ?? "", StringComparison.Ordinal)).ToList();
}
