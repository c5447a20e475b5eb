namespace DinoHatchery.Services;

/// <summary>
/// Where the public web services of the country lookup live. Both addresses are empty by
/// default, which turns the lookup off (it answers the empty text without a request); the app
/// sets them from its options. Only absolute http and https addresses are taken.
/// </summary>
public static class WebServiceSettings
{
    /// <summary>The most a reply may carry; a longer one is refused.</summary>
    public const int MaxReplyBytes = 64 * 1024;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(5);

    private static string _ipEchoUrl = "";
    private static string _geoUrl = "";
    private static TimeSpan _timeout = DefaultTimeout;

    /// <summary>The IP-echo service: it answers the caller's public address as plain text.</summary>
    public static string IpEchoUrl
    {
        get => _ipEchoUrl;
        set => _ipEchoUrl = Checked(value, "IP-echo");
    }

    /// <summary>The geolocation service: "/" + address + "/json" under it answers a JSON object with "country".</summary>
    public static string GeoUrl
    {
        get => _geoUrl;
        set => _geoUrl = Checked(value, "geolocation");
    }

    /// <summary>How long one request may take before it is given up.</summary>
    public static TimeSpan Timeout
    {
        get => _timeout;
        set => _timeout = value > TimeSpan.Zero ? value : DefaultTimeout;
    }

    /// <summary>Back to the defaults: both services off, 5 s per request.</summary>
    public static void Reset()
    {
        _ipEchoUrl = "";
        _geoUrl = "";
        _timeout = DefaultTimeout;
    }

    /// <summary>Whether the text is an absolute http or https address (the empty text is "off" and also fine).</summary>
    public static bool IsUsableAddress(string? url, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(url)) return true;
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            return true;
        error = $"\"{url}\" is not an absolute http or https address";
        return false;
    }

    private static string Checked(string? url, string what)
    {
        if (!IsUsableAddress(url, out var error)) throw new ArgumentException($"the {what} address {error}", nameof(url));
        return url ?? "";
    }
}
