using System.Net;

namespace DinoHatchery.Services;

/// <summary>The public IP-echo service: it answers the caller's public address as plain text.</summary>
public static class IpEchoClient
{
    /// <summary>
    /// The address the service answered, trimmed; a failed reply when the service is off, the
    /// request failed or the answer is not an IP address (it goes into the geolocation path).
    /// </summary>
    public static async Task<WebText.Reply> GetAddressAsync(CancellationToken cancel = default)
    {
        var url = WebServiceSettings.IpEchoUrl;
        if (url.Length == 0) return new WebText.Reply(null, "no IP-echo address is set");
        var reply = await WebText.GetAsync(url, WebServiceSettings.Timeout, cancel).ConfigureAwait(false);
        if (!reply.Ok) return reply;
        var text = reply.Text!.Trim();
        if (text.Length == 0) return new WebText.Reply(null, "the IP echo answered nothing");
        return IsAddress(text) ? new WebText.Reply(text, "") : new WebText.Reply(null, "the IP echo's answer is not an IP address");
    }

    /// <summary>
    /// A dotted IPv4 text or an IPv6 text. IPAddress.TryParse alone also takes texts such as "1"
    /// or "0x7f.1", so the characters are checked too.
    /// </summary>
    public static bool IsAddress(string text)
    {
        if (!IPAddress.TryParse(text, out _)) return false;
        if (text.Contains(':')) return text.All(c => Uri.IsHexDigit(c) || c is ':' or '.');
        var parts = text.Split('.');
        return parts.Length == 4 && parts.All(p => p.Length is > 0 and <= 3 && p.All(char.IsAsciiDigit));
    }
}

/// <summary>The public IP-geolocation service: "/" + address + "/json" answers a JSON object with "country".</summary>
public static class GeoLocationClient
{
    /// <summary>The JSON text of the address's document; a failed reply when the service is off or the request failed.</summary>
    public static async Task<WebText.Reply> GetDocumentAsync(string address, CancellationToken cancel = default)
    {
        var url = WebServiceSettings.GeoUrl;
        if (url.Length == 0) return new WebText.Reply(null, "no geolocation address is set");
        return await WebText.GetAsync(DocumentUrl(url, address), WebServiceSettings.Timeout, cancel).ConfigureAwait(false);
    }

    public static string DocumentUrl(string baseUrl, string address) =>
        baseUrl.TrimEnd('/') + "/" + address + "/json";
}
