using System.Collections;
using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

// The country-code lookup: the public address from an IP echo, then the address's country from
// a geolocation service. Both addresses are settings; with either unset the lookup answers the
// empty text. It never fails towards its caller.
public partial class FirebaseHelper
{
    /// <summary>
    /// One pass of the lookup as a timed step for the caller's host. Every failure (no network, no
    /// answer, an answer that is not an address, a document without a two-letter "country")
    /// answers the empty text. When the host goes away with its scene the step ends without a
    /// callback, and the request still under way is given up at its timeout.
    /// </summary>
    public IEnumerator GetUserCountryCode(Action<string> onCodeReceied)
    {
        int reachability;
        try { reachability = AdsWraper.Instance.checkTypeConnection(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "checking the connection");
            reachability = 0;
        }
        if (reachability == 0)
        {
            AnswerCountry(onCodeReceied, "", "");
            yield break;
        }

        var echo = IpEchoClient.GetAddressAsync();
        yield return new WaitUntil(() => echo.IsCompleted);
        var address = echo.IsCompletedSuccessfully ? echo.Result : new WebText.Reply(null, "the IP echo request failed");
        if (!address.Ok)
        {
            AnswerCountry(onCodeReceied, "", address.Error);
            yield break;
        }

        var geo = GeoLocationClient.GetDocumentAsync(address.Text!);
        yield return new WaitUntil(() => geo.IsCompleted);
        var document = geo.IsCompletedSuccessfully ? geo.Result : new WebText.Reply(null, "the geolocation request failed");
        if (!document.Ok || string.IsNullOrEmpty(document.Text))
        {
            AnswerCountry(onCodeReceied, "", document.Ok ? "the geolocation document is empty" : document.Error);
            yield break;
        }
        var country = CountryOf(document.Text!, out var why);
        AnswerCountry(onCodeReceied, country, why);
    }

    /// <summary>The "country" of a geolocation document when it is two ASCII letters (kept as received); otherwise the empty text.</summary>
    internal static string CountryOf(string json, out string why)
    {
        why = "";
        JSONNode? node;
        try { node = JSONNode.Parse(json); }
        catch (JSONException ex)
        {
            why = "the geolocation document does not read: " + ex.Message;
            return "";
        }
        var field = node?.AsObject?["country"];
        if (field == null || field is JSONObject or JSONArray)
        {
            why = "the geolocation document has no \"country\"";
            return "";
        }
        var code = field.Value;
        if (code.Length == 2 && char.IsAsciiLetter(code[0]) && char.IsAsciiLetter(code[1])) return code;
        why = $"the country \"{code}\" is not a two-letter code";
        return "";
    }

    private static void AnswerCountry(Action<string> onCodeReceied, string code, string why)
    {
        if (why.Length > 0) Log.Info("country lookup: " + why);
        Log.Info("country: " + (code.Length > 0 ? code : "null"));
        try { onCodeReceied?.Invoke(code); }
        catch (Exception ex) { Log.Exception(ex, "the country callback"); }
    }

    /// <summary>
    /// The menu's start: when the player record holds no country code, looks it up on the host and
    /// stores a non-empty answer. The record is the cache, so an empty answer is not stored and
    /// the next start asks again.
    /// </summary>
    public static Coroutine? LookUpCountryWhenMissing(Behaviour host)
    {
        if (!string.IsNullOrEmpty(UserData.Instance.GetUserCountryCode())) return null;
        return host.StartCoroutine(Instance.GetUserCountryCode(code =>
        {
            if (!string.IsNullOrEmpty(code)) UserData.Instance.SetUserCountryCode(code);
        }));
    }
}
