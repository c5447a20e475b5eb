using System.Globalization;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Services;

namespace DinoHatchery.CloudProbe;

/// <summary>
/// A headless game on a cloud server, as the app runs with --headless --cloud, that plays one
/// part of the two-process check and prints what it saw, one "key value" line each:
///   writer URL DATA EMAIL   signs up, writes its lifetime entry, starts the server clock and
///                           waits for a touch of the general document from another game
///   reader URL DATA EMAIL   signs in with the same e-mail, reads the lifetime entry, touches
///                           the general document
/// Every wait is bounded; the probe exits 1 with a message when one runs out.
/// </summary>
public static class Program
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static int Main(string[] args)
    {
        if (args.Length != 4 || args[0] is not ("writer" or "reader"))
        {
            Console.Error.WriteLine("usage: CloudProbe writer|reader URL DATA EMAIL");
            return 2;
        }
        var (role, url, data, email) = (args[0], new Uri(args[1]), args[2], args[3]);
        Directory.CreateDirectory(data);
        GameBoot.CloudServer = url;
        using var host = new EngineHost(new EngineOptions { DataDirectory = data, Seed = 1, Reachability = new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork) });
        GameBoot.Initialize();
        try
        {
            var helper = FirebaseHelper.Instance;
            StepUntil(host, () => FirebaseHelper.isFirebaseReady, "the online services");
            return role == "writer" ? Writer(host, helper, email) : Reader(host, helper, email);
        }
        catch (TimeoutException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
    }

    private static int Writer(EngineHost host, FirebaseHelper helper, string email)
    {
        bool? signedUp = null;
        string error = "";
        helper.DoSignUpByEmail(email, "secret-1", () => signedUp = true, e => { signedUp = false; error = e; });
        StepUntil(host, () => signedUp is not null, "the sign-up");
        if (signedUp != true) { Console.Error.WriteLine(error); return 1; }
        var uid = helper.getCurrentUser()!.Uid;
        Say("uid", uid);

        bool? written = null;
        helper.LDLifeTimeAddOrReplaceData(new() { ["displayName"] = "Rex", ["avatar"] = "3", ["clasicScore"] = 4321 }, (ok, _) => written = ok);
        StepUntil(host, () => written is not null, "the lifetime entry");
        Say("lifetime", written == true ? "written" : "refused");

        int stamped = 0;
        helper.GetCurrentServerTime(changed => { if (changed) stamped++; });
        // The first content and the clock's own touch; the clock is set by the second.
        StepUntil(host, () => helper.GetServerCachedTimeLong() > 0, "the server clock");
        Say("ready", stamped.ToString(CultureInfo.InvariantCulture));
        long before = helper.GetServerCachedTimeLong();
        StepUntil(host, () => helper.GetServerCachedTimeLong() > before, "another game's touch of the general document", TimeSpan.FromSeconds(60));
        Say("clock", helper.GetServerCachedTimeLong().ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static int Reader(EngineHost host, FirebaseHelper helper, string email)
    {
        bool? signedIn = null;
        string error = "";
        helper.DoSignInUser(email, "secret-1", () => signedIn = true, e => { signedIn = false; error = e; });
        StepUntil(host, () => signedIn is not null, "the sign-in");
        if (signedIn != true) { Console.Error.WriteLine(error); return 1; }
        Say("uid", helper.getCurrentUser()!.Uid);

        Dictionary<string, object>? entry = null;
        bool failed = false;
        helper.LDUserDataGet(d => entry = d, () => failed = true);
        StepUntil(host, () => entry is not null || failed, "the lifetime entry");
        Say("clasicScore", entry?.GetValueOrDefault("clasicScore")?.ToString() ?? "none");

        bool? touched = null;
        helper.UpdateData("serverGeneral", "general", new Dictionary<string, object>(), (ok, _) => touched = ok);
        StepUntil(host, () => touched is not null, "the touch of the general document");
        Dictionary<string, object>? general = null;
        helper.ReadAllDataOfDocument("serverGeneral", "general", d => general = d, () => failed = true);
        StepUntil(host, () => general is not null || failed, "the general document");
        Say("touched", general?["Timestamp"] is CloudTimestamp t ? t.Ticks.ToString(CultureInfo.InvariantCulture) : "none");
        return 0;
    }

    private static void Say(string key, string value)
    {
        Console.WriteLine(key + " " + value);
        Console.Out.Flush();
    }

    private static void StepUntil(EngineHost host, Func<bool> done, string what, TimeSpan? patience = null)
    {
        var deadline = DateTime.UtcNow + (patience ?? Patience);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("never came: " + what);
            host.Step();
            Thread.Sleep(2);
        }
    }
}
