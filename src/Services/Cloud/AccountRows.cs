using System.Data.Common;

namespace DinoHatchery.Services;

/// <summary>
/// The accounts table as both cloud databases read it: one column list and one row reader. Only
/// the way each database hands back the creation time differs, so the caller gives that.
/// </summary>
public static class AccountRows
{
    /// <summary>The select of every account column, ready for the caller's own WHERE condition.</summary>
    public const string SelectWhere =
        "SELECT uid, email, provider, provider_key, password_hash, password_salt, password_iterations, display_name, created_utc " +
        "FROM accounts WHERE ";

    /// <summary>The creation time's column in <see cref="SelectWhere"/>.</summary>
    public const int CreatedColumn = 8;

    /// <summary>Reads every row of a <see cref="SelectWhere"/> query.</summary>
    public static List<AccountRecord> ReadAll(DbDataReader r, Func<DbDataReader, DateTimeOffset> created)
    {
        var list = new List<AccountRecord>();
        while (r.Read())
        {
            string provider = r.GetString(2);
            string? key = r.IsDBNull(3) ? null : r.GetString(3);
            list.Add(new AccountRecord
            {
                Uid = r.GetString(0),
                Email = r.GetString(1),
                Provider = provider,
                ProviderSubjectHash = key is null ? null : key[(provider.Length + 1)..],
                PasswordHash = r.IsDBNull(4) ? null : (byte[])r[4],
                PasswordSalt = r.IsDBNull(5) ? null : (byte[])r[5],
                PasswordIterations = r.GetInt32(6),
                DisplayName = r.GetString(7),
                Created = created(r),
            });
        }
        return list;
    }
}
