using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

/// <summary>
/// Keeps the local profile and the cloud copy together across sign-ins. One handler for the whole
/// process, registered when the online facade starts following the sign-in state, so every sign-in
/// merges once, wherever it came from (the form, a board's login prompt, or a sign-in kept from an
/// earlier run), whether or not the account panel is open:
/// - signed in: read the player document; each of the four bests takes the higher of the two
///   (a higher local best means the cloud copy is pushed), the avatar is taken from the side that
///   has one, and the lifetime entry is rewritten whole from the merged profile;
/// - signed out: the profile's avatar and four bests are emptied on the device (no cloud write).
/// Screens that show the profile refresh on <see cref="Ended"/>.
/// </summary>
public static class SignInMerge
{
    /// <summary>The most characters of a display name the store keeps.</summary>
    public const int MaxDisplayNameLength = 64;

    /// <summary>Whether the facade's start registers the handler (off only for tests of the facade's own groups).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Raised on the main thread when a merge or a sign-out reset has changed the profile.</summary>
    public static event Action? Ended;

    /// <summary>The user id whose merge is under way, or null.</summary>
    public static string? MergingUid { get; private set; }

    /// <summary>A merge or the fallback-name request that it made is under way.</summary>
    public static bool IsBusy => MergingUid is not null || _nameRequest is not null;

    private static string? _nameRequest;
    private static Action? _nameRequestDone;

    /// <summary>Called by the facade when it starts following the sign-in state.</summary>
    internal static void Install(FirebaseHelper helper)
    {
        if (Enabled) helper.RegisterAuthStateChangeEvent(OnAuthStateChanged);
    }

    /// <summary>Forgets the state of the last process-wide use (tests: between two hosts).</summary>
    internal static void ResetForTests()
    {
        Enabled = true;
        Ended = null;
        MergingUid = null;
        _nameRequest = null;
        _nameRequestDone = null;
        _fallbackNames.Clear();
    }

    public static void OnAuthStateChanged(bool isSignIn)
    {
        if (isSignIn) OnSignIn();
        else
        {
            MergingUid = null;
            ResetOnLogout();
            End();
        }
    }

    /// <summary>The signed-out profile: no avatar and four bests of 0, stored on the device only.</summary>
    public static void ResetOnLogout()
    {
        var p = UserInfo.Instance;
        p.AVATAR = "";
        p.SetLocalBestClassicScore(0);
        p.SetLocalBestStompedScore(0);
        p.SetLocalBestFossilScore(0);
        p.SetLocalBestTimerScore(0);
    }

    /// <summary>Reads the player document and merges it with the local profile (see the class summary).</summary>
    public static void OnSignIn()
    {
        var helper = FirebaseHelper.Instance;
        var me = helper.getCurrentUser();
        if (me is null) return;
        MergingUid = me.Uid;
        helper.UserGetData(
            map => { if (StillSignedIn(me.Uid)) MergeDocument(helper, me, map); },
            () => { if (StillSignedIn(me.Uid)) MergeMissing(helper, me); },
            () =>
            {
                if (!StillSignedIn(me.Uid)) return;
                Log.Error("the player document could not be read; the profile is not merged this time");
                End();
            });
        helper.LogUserLogin(UserData.Instance.GetUserD_Value());
    }

    /// <summary>A read that comes back for a player who has signed out (or another who signed in) since is dropped.</summary>
    private static bool StillSignedIn(string uid)
    {
        if (MergingUid == uid && FirebaseHelper.Instance.getCurrentUser()?.Uid == uid) return true;
        if (MergingUid == uid) MergingUid = null;
        Log.Info("a merge for a player who is no longer signed in is dropped");
        return false;
    }

    private static void MergeDocument(FirebaseHelper helper, CloudUser me, Dictionary<string, object> map)
    {
        map.TryGetValue("gameData", out var stored);
        if (stored is null || stored is string { Length: 0 })
        {
            // A document that holds other fields but no profile yet (an avatar written before the first push).
            Log.Info("the player document holds no profile yet");
            MergeMissing(helper, me);
            return;
        }
        var cloud = stored is string text ? KvStorageLocal.DecodeRecord(text)?[0]?.AsObject : null;
        if (cloud is null)
        {
            Log.Error("the cloud profile cannot be read; nothing is merged");
            End();
            return;
        }
        int classic = cloud["clasicScore"].AsInt, stomped = cloud["stompedScore"].AsInt;
        int fossil = cloud["fossilScore"].AsInt, timer = cloud["timerScore"].AsInt;
        string cloudAvatar = cloud["avatar"].AsText ?? "";
        Log.Info("Server data: " + classic);
        Log.Info("Server data: " + stomped);
        Log.Info("Server data: " + fossil);
        Log.Info("Server data: " + timer);

        var p = UserInfo.Instance;
        bool push = false;
        if (classic < p.clasicScore) push = true; else p.SetLocalBestClassicScore(classic);
        if (stomped < p.stompedScore) push = true; else p.SetLocalBestStompedScore(stomped);
        if (fossil < p.fossilScore) push = true; else p.SetLocalBestFossilScore(fossil);
        if (timer < p.timerScore) push = true; else p.SetLocalBestTimerScore(timer);

        if (cloudAvatar.Length == 0 && p.avatar.Length > 0) push = true;
        else if (cloudAvatar.Length > 0 && p.avatar.Length == 0) p.AVATAR = cloudAvatar;
        if (p.avatar.Length == 0) p.AVATAR = "0";

        string name = ChooseName(me);
        if (push)
        {
            Log.Info("update local data to server");
            PushProfile(helper);
        }
        WriteLifetimeEntry(helper, name);
        End();
    }

    private static void MergeMissing(FirebaseHelper helper, CloudUser me)
    {
        var p = UserInfo.Instance;
        if (p.avatar.Length == 0) p.AVATAR = "0";
        string name = ChooseName(me);
        Log.Info("new data to add to server as can't be found");
        PushProfile(helper);
        WriteLifetimeEntry(helper, name);
        End();
    }

    private static void PushProfile(FirebaseHelper helper)
    {
        var text = UserInfo.Instance.GetEncryptedData();
        if (text is null)
        {
            Log.Error("the profile could not be enciphered; the cloud copy is left as it is");
            return;
        }
        helper.UserAddOrReplaceNewData(new Dictionary<string, object> { ["gameData"] = text });
    }

    /// <summary>The whole lifetime entry from the merged profile.</summary>
    private static void WriteLifetimeEntry(FirebaseHelper helper, string name)
    {
        var p = UserInfo.Instance;
        var entry = new Dictionary<string, object>
        {
            ["displayName"] = name,
            ["avatar"] = p.avatar,
            ["clasicScore"] = p.clasicScore,
            ["stompedScore"] = p.stompedScore,
            ["fossilScore"] = p.fossilScore,
            ["timeScore1"] = p.timerScore,
        };
        WithCountry(entry);
        helper.LDLifeTimeAddOrReplaceData(entry);
    }

    /// <summary>Adds "country" when the player record knows one.</summary>
    public static Dictionary<string, object> WithCountry(Dictionary<string, object> data)
    {
        var country = UserData.Instance.GetUserCountryCode();
        if (!string.IsNullOrEmpty(country)) data["country"] = country;
        return data;
    }

    /// <summary>The account's display name, or the fallback name, which is then also set on the account.</summary>
    private static string ChooseName(CloudUser me)
    {
        // The account as it is now, not as it was at the sign-in: a screen that showed the account
        // meanwhile may have named it already, and asking again would rename it a second time
        // (with the loading overlay back up over the sign-in's answer).
        var now = FirebaseHelper.Instance.getCurrentUser() is { } current && current.Uid == me.Uid ? current : me;
        if (!string.IsNullOrEmpty(now.DisplayName)) return now.DisplayName;
        var name = FallbackDisplayName(me);
        EnsureDisplayName(name, null);
        return name;
    }

    /// <summary>
    /// The fallback name of this account, the same for every caller in this process: an account
    /// without e-mail gets one random number, not one per screen that asks.
    /// </summary>
    public static string FallbackDisplayName(CloudUser me)
    {
        if (_fallbackNames.TryGetValue(me.Uid, out var known)) return known;
        var name = FallbackDisplayName(me.Email);
        _fallbackNames[me.Uid] = name;
        return name;
    }

    private static readonly Dictionary<string, string> _fallbackNames = new(StringComparer.Ordinal);

    /// <summary>
    /// The name of an account without one: the part of its e-mail before the first "@" (the whole
    /// e-mail when "@" is missing or first), or "user_" and a random number without an e-mail.
    /// </summary>
    public static string FallbackDisplayName(string? email)
    {
        if (string.IsNullOrEmpty(email)) return "user_" + Rand.Range(9898898, 999999999);
        int at = email.IndexOf('@');
        var name = at > 0 ? email[..at] : email;
        return name.Length > MaxDisplayNameLength ? name[..MaxDisplayNameLength] : name;
    }

    /// <summary>
    /// Sets <paramref name="name"/> on the signed-in account; <paramref name="done"/> runs when the
    /// request ends, whatever its outcome. While a request is under way a second one only waits for it.
    /// </summary>
    public static void EnsureDisplayName(string name, Action? done)
    {
        var helper = FirebaseHelper.Instance;
        if (helper.getCurrentUser() is null) { done?.Invoke(); return; }
        if (_nameRequest is not null)
        {
            _nameRequestDone += done;
            return;
        }
        _nameRequest = name;
        _nameRequestDone = done;
        helper.UpdateUserProfileDisplayName(name, _ =>
        {
            var waiting = _nameRequestDone;
            _nameRequest = null;
            _nameRequestDone = null;
            waiting?.Invoke();
        });
    }

    private static void End()
    {
        MergingUid = null;
        var listeners = Ended;
        if (listeners is null) return;
        foreach (Action l in listeners.GetInvocationList())
        {
            try { l(); }
            catch (Exception ex) { Log.Exception(ex, "a screen refreshing after the sign-in merge"); }
        }
    }
}
