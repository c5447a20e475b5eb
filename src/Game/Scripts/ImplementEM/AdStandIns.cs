using DinoHatchery.Engine;
using DinoHatchery.Services.Ads;

namespace DinoHatchery.Game;

/// <summary>
/// Makes the stand-ins of the two ad networks when the networks come up: the control of each is
/// the code's (tests) or the remote key's ("ADS_STANDIN_PRIMARY", "ADS_STANDIN_BACKUP": fill,
/// off, no-fill, fail-show or skip; unset is fill), read when the network is made.
/// </summary>
public static class AdStandIns
{
    public const string PrimaryKey = "ADS_STANDIN_PRIMARY";
    public const string BackupKey = "ADS_STANDIN_BACKUP";
    public const string PrimaryName = "Meteor Ads";
    public const string BackupName = "Fern Video";

    /// <summary>The primary network's control set in code; null reads the remote key.</summary>
    public static StandInControl? PrimaryControl { get; set; }
    /// <summary>The backup network's control set in code; null reads the remote key.</summary>
    public static StandInControl? BackupControl { get; set; }
    /// <summary>Null: the primary reward comes as the video ends; a value: that many seconds after its close.</summary>
    public static float? PrimaryRewardAfterClose { get; set; }
    /// <summary>The primary network waits for each of its worker calls to return (tests: no race with the frame).</summary>
    public static bool JoinWorkerHandOvers { get; set; }

    public static readonly Color PrimaryColor = new(0.17f, 0.52f, 0.84f);
    public static readonly Color BackupColor = new(0.45f, 0.30f, 0.72f);

    public static StandInPrimaryNetwork MakePrimary()
    {
        var network = new StandInPrimaryNetwork(new StandInNetworkOptions
        {
            Name = PrimaryName, CardColor = PrimaryColor, Control = ReadControl(PrimaryKey, PrimaryControl), Look = Look(),
        }, AdSettings.SampleRewardedUnit)
        {
            JoinHandOvers = JoinWorkerHandOvers,
            RewardAfterClose = PrimaryRewardAfterClose,
        };
        Log.Info(PrimaryName + " stand-in made (" + StandInControls.NameOf(network.Control) + ")");
        return network;
    }

    public static StandInBackupNetwork MakeBackup()
    {
        var network = new StandInBackupNetwork(new StandInNetworkOptions
        {
            Name = BackupName, CardColor = BackupColor, Control = ReadControl(BackupKey, BackupControl), Look = Look(),
        });
        Log.Info(BackupName + " stand-in made (" + StandInControls.NameOf(network.Control) + ")");
        return network;
    }

    /// <summary>The code's control, else the remote key's; a value off the list is logged and reads fill.</summary>
    internal static StandInControl ReadControl(string key, StandInControl? inCode)
    {
        if (inCode is { } set) return set;
        string? text = null;
        try { text = FirebaseHelper.Instance.App?.RemoteConfig.GetValue(key).Text; }
        catch (Exception ex) { Log.Exception(ex, "reading " + key); }
        if (string.IsNullOrWhiteSpace(text)) return StandInControl.Fill;
        if (StandInControls.TryParse(text, out var control)) return control;
        Log.Warning($"{key} \"{text}\" is not one of {string.Join(", ", StandInControls.Names)}; the network fills");
        return StandInControl.Fill;
    }

    /// <summary>The game's look on the video card: its outline and cream, an egg of the field that hatches, and its texts.</summary>
    internal static AdCardLook Look()
    {
        static Sprite? Art(string path)
        {
            try { return Resources.Load<Sprite>(path); }
            catch (Exception ex) { Log.Exception(ex, "loading " + path); return null; }
        }
        return new AdCardLook
        {
            Outline = PlayScenePanels.Chocolate,
            Stage = PlayScenePanels.Cream,
            Badge = PlayScenePanels.Sun,
            Egg = Art("Eggs/egg3"),
            Baby = Art("Effects/baby0"),
            ShellLeft = Art("EggCrack/3/0"),
            ShellRight = Art("EggCrack/3/3"),
            Star = Art("Effects/star0"),
            Text = LocallizeManage.GetText,
        };
    }

    internal static void ResetForTests()
    {
        PrimaryControl = null;
        BackupControl = null;
        PrimaryRewardAfterClose = null;
        JoinWorkerHandOvers = false;
    }
}
