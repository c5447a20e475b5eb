using System.Globalization;

namespace DinoHatchery.Services;

/// <summary>
/// The calendar of the tournaments: a daily one from 00:00 UTC, a weekly one from Monday 00:00
/// UTC and a monthly one from the 1st 00:00 UTC. A tournament's id is its type's name, its
/// period start as yyyyMMdd and the mode, "weekly_20240115_Classic". The game and the store's
/// rules both take their ids from here, so a score always lands where the store expects it.
/// </summary>
public static class TournamentCalendar
{
    public const int Daily = 0, Weekly = 1, Monthly = 2;
    public const string Mode = "Classic";
    public const string Collection = "Tournaments";
    public const string ScoresCollection = "Scores";

    private static readonly string[] TypeNames = ["daily", "weekly", "monthly"];

    public static bool IsType(int type) => type is >= Daily and <= Monthly;

    /// <summary>"daily", "weekly" or "monthly"; throws for any other type.</summary>
    public static string TypeName(int type) =>
        IsType(type) ? TypeNames[type] : throw new ArgumentOutOfRangeException(nameof(type), "Invalid tournament type");

    /// <summary>The first day of the period of <paramref name="type"/> that holds the instant.</summary>
    public static DateTime PeriodStart(int type, DateTime utc)
    {
        var day = DateTime.SpecifyKind(utc.ToUniversalTime().Date, DateTimeKind.Utc);
        return type switch
        {
            Daily => day,
            // Sunday is 0: Monday's distance back is (day of week + 6) mod 7.
            Weekly => day.AddDays(-(((int)day.DayOfWeek + 6) % 7)),
            Monthly => new DateTime(day.Year, day.Month, 1, 0, 0, 0, DateTimeKind.Utc),
            _ => throw new ArgumentOutOfRangeException(nameof(type), "Invalid tournament type"),
        };
    }

    /// <summary>The period start as yyyyMMdd.</summary>
    public static string PeriodStartText(int type, DateTime utc) =>
        PeriodStart(type, utc).ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The id of the tournament of <paramref name="type"/> running at the instant.</summary>
    public static string TournamentId(int type, DateTime utc, string mode = Mode) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", TypeName(type), PeriodStartText(type, utc), mode);

    /// <summary>The collection of a tournament's entries, "Tournaments/{id}/Scores".</summary>
    public static string ScoresOf(string tournamentId) => Collection + "/" + tournamentId + "/" + ScoresCollection;

    /// <summary>The tournament id inside a "Tournaments/{id}/Scores" path, or null.</summary>
    public static string? IdOfScores(string collection)
    {
        var parts = collection.Split('/');
        return parts.Length == 3 && parts[0] == Collection && parts[2] == ScoresCollection ? parts[1] : null;
    }

    /// <summary>Whether <paramref name="tournamentId"/> is one of the tournaments running at the instant.</summary>
    public static bool IsCurrent(string tournamentId, DateTime utc)
    {
        for (int type = Daily; type <= Monthly; type++)
            if (TournamentId(type, utc) == tournamentId) return true;
        return false;
    }
}
