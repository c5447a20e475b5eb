namespace DinoHatchery.Services;

public enum LastFetchStatus
{
    /// <summary>The last fetch brought the operator's values.</summary>
    Success,
    /// <summary>The last fetch failed; <see cref="FetchInfo.LastFetchFailureReason"/> says why.</summary>
    Failure,
    /// <summary>No fetch has finished yet, or one is running.</summary>
    Pending,
}

public enum FetchFailureReason
{
    None,
    /// <summary>Too many fetches in a short time; see <see cref="FetchInfo.ThrottledEndTime"/>.</summary>
    Throttled,
    /// <summary>The values could not be read (the database failed).</summary>
    Error,
}

/// <summary>What the service knows about its last fetch.</summary>
public readonly record struct FetchInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTimeOffset FetchTime,
    DateTimeOffset ThrottledEndTime);

/// <summary>
/// Remote configuration: in-app defaults, a fetch of the values the operator has set, the
/// activation that makes fetched values the ones read, and reads by key. The tasks complete
/// (never fault); a fetch's outcome is in <see cref="Info"/>.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Installs the in-app defaults (bool, int, float or text values), replacing earlier ones.</summary>
    Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults);

    /// <summary>Fetches the operator's values unless the last successful fetch is younger than <paramref name="cacheExpiration"/>.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the active ones; true when that changed what reads give.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The active value of the key, else its in-app default, else a refused read.</summary>
    RemoteConfigValue GetValue(string key);

    /// <summary>Every key that has a value: the defaults in their order, then keys only the operator has.</summary>
    IReadOnlyList<string> Keys { get; }

    /// <summary>The keys of <see cref="Keys"/> that begin with the prefix.</summary>
    IReadOnlyList<string> GetKeysByPrefix(string prefix);

    FetchInfo Info { get; }
}
