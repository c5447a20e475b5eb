using System.Text.Json;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>The diamonds of each cell of the daily strip, cell 0 first, as the remote "DAILY_REWARD_CONFIG" holds them: {"bonesList":[...]}.</summary>
public sealed class DailyRewardConfig
{
    public const int Cells = 7;

    /// <summary>The amounts when the remote text is empty, unreadable or unusable.</summary>
    public static readonly int[] BuiltIn = [1, 2, 3, 4, 5, 6, 7];

    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public int[] bonesList = [];

    /// <summary>
    /// The seven amounts of a remote text. Empty, unreadable (not JSON, non-integers: logged at
    /// error level), shorter than seven or holding an amount below 0 gives the built-in amounts;
    /// a longer list gives its first seven.
    /// </summary>
    public static int[] AmountsOf(string? remote)
    {
        if (string.IsNullOrWhiteSpace(remote)) return BuiltIn;
        DailyRewardConfig? config;
        try { config = JsonSerializer.Deserialize<DailyRewardConfig>(remote, Options); }
        catch (JsonException ex)
        {
            Log.Error("DAILY_REWARD_CONFIG does not read (" + ex.Message + "); the built-in amounts are used");
            return BuiltIn;
        }
        var list = config?.bonesList;
        if (list is null || list.Length == 0) return BuiltIn;
        if (list.Length < Cells || list.Take(Cells).Any(n => n < 0))
        {
            Log.Warning($"DAILY_REWARD_CONFIG has {list.Length} amounts, {Cells} of 0 or more are needed; the built-in amounts are used");
            return BuiltIn;
        }
        return list.Take(Cells).ToArray();
    }
}
