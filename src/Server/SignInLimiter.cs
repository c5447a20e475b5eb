using System.Collections.Concurrent;
using DinoHatchery.Services;

namespace DinoHatchery.Server;

/// <summary>
/// Limits failed sign-in and sign-up attempts per e-mail and per client address within a
/// sliding window: past the limit, every attempt is refused with "too many attempts, try again
/// later" until the oldest failure has left the window.
/// </summary>
public sealed class SignInLimiter(int perEmail, int perAddress, TimeSpan window, TimeProvider? clock = null)
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> _failures = new(StringComparer.Ordinal);

    public void Check(string? email, string address)
    {
        var now = _clock.GetUtcNow();
        if (email is not null && Count("e:" + CloudAccounts.NormalizeEmail(email), now) >= perEmail) throw CloudException.TooManyAttempts();
        if (Count("a:" + address, now) >= perAddress) throw CloudException.TooManyAttempts();
    }

    public void Failed(string? email, string address)
    {
        var now = _clock.GetUtcNow();
        if (email is not null) Add("e:" + CloudAccounts.NormalizeEmail(email), now);
        Add("a:" + address, now);
        if (_failures.Count > 100_000) Sweep(now);
    }

    private int Count(string key, DateTimeOffset now)
    {
        if (!_failures.TryGetValue(key, out var q)) return 0;
        lock (q)
        {
            while (q.Count > 0 && now - q.Peek() >= window) q.Dequeue();
            return q.Count;
        }
    }

    private void Add(string key, DateTimeOffset now)
    {
        var q = _failures.GetOrAdd(key, _ => new Queue<DateTimeOffset>());
        lock (q) q.Enqueue(now);
    }

    /// <summary>Forgets keys whose failures have all left the window, so the table stays small.</summary>
    private void Sweep(DateTimeOffset now)
    {
        foreach (var key in _failures.Keys)
            if (Count(key, now) == 0) _failures.TryRemove(key, out _);
    }
}
