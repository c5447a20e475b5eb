using System.Globalization;
using System.Text.RegularExpressions;

namespace DinoHatchery.Services;

/// <summary>One value the operator has set.</summary>
public readonly record struct OperatorValue(string Key, string Value, DateTimeOffset Updated);

/// <summary>
/// The operator's side of remote configuration, as a web console would write it: set a key's
/// value, remove it (the game then reads its in-app default) and list what is set. Games see a
/// change at their next start, when they fetch.
/// </summary>
public sealed partial class RemoteConfigConsole(CloudDatabase db, TimeProvider? clock = null)
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;

    /// <summary>Keys are what a console accepts: a letter or underscore, then letters, digits and underscores, at most 256.</summary>
    public static bool IsValidKey(string? key) => key is not null && key.Length <= 256 && KeyPattern().IsMatch(key);

    /// <summary>Sets the key's value; false (with the reason) for a key a console would refuse.</summary>
    public bool Set(string key, string value, out string error)
    {
        if (!IsValidKey(key))
        {
            error = $"\"{key}\" is not a valid key: use letters, digits and underscores, starting with a letter or underscore (at most 256)";
            return false;
        }
        RemoteConfigTable.Upsert(db, key, value ?? "", _clock.GetUtcNow());
        error = "";
        return true;
    }

    /// <summary>Removes the key's value; false when none was set.</summary>
    public bool Unset(string key) => RemoteConfigTable.Delete(db, key);

    /// <summary>Every value set, by key.</summary>
    public IReadOnlyList<OperatorValue> List() => RemoteConfigTable.ReadAll(db);

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]*$", RegexOptions.CultureInvariant)]
    private static partial Regex KeyPattern();
}

/// <summary>The SQL of the operator's value table, in one place.</summary>
internal static class RemoteConfigTable
{
    public static IReadOnlyList<OperatorValue> ReadAll(CloudDatabase db)
    {
        using var c = db.Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value, updated_utc FROM remote_config ORDER BY key;";
        using var r = cmd.ExecuteReader();
        var list = new List<OperatorValue>();
        while (r.Read())
        {
            DateTimeOffset.TryParse(r.GetString(2), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var updated);
            list.Add(new OperatorValue(r.GetString(0), r.GetString(1), updated));
        }
        return list;
    }

    public static void Upsert(CloudDatabase db, string key, string value, DateTimeOffset when)
    {
        using var c = db.Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO remote_config (key, value, updated_utc) VALUES ($key, $value, $updated)
            ON CONFLICT (key) DO UPDATE SET value = excluded.value, updated_utc = excluded.updated_utc;
            """;
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$value", value);
        cmd.Parameters.AddWithValue("$updated", when.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        cmd.ExecuteNonQuery();
    }

    public static bool Delete(CloudDatabase db, string key)
    {
        using var c = db.Connect();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM remote_config WHERE key = $key;";
        cmd.Parameters.AddWithValue("$key", key);
        return cmd.ExecuteNonQuery() > 0;
    }
}
