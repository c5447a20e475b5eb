using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace DinoHatchery.Services;

/// <summary>A signed-in account as callers see it (never a hash or a token).</summary>
public sealed record CloudUser(string Uid, string Email, string DisplayName, string Provider, string? PhotoUrl = null)
{
    internal static CloudUser Of(AccountRecord a) => new(a.Uid, a.Email, a.DisplayName, a.Provider);
}

/// <summary>What a sign-in hands the caller: the account and a fresh token for later calls.</summary>
public sealed record SessionGrant(CloudUser User, string Token);

/// <summary>The account providers the store knows.</summary>
public static class SignInProviders
{
    public const string Password = "password";
    public const string Google = "Google";
    public const string Apple = "Apple";

    public static bool IsStandIn(string provider) => provider is Google or Apple;
}

/// <summary>Passwords, e-mails, ids and tokens: the account rules in one place.</summary>
public static class CloudAccounts
{
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;
    public const int MaxDisplayNameLength = 64;
    public const int SaltBytes = 16;
    public const int HashBytes = 32;
    public const int DefaultIterations = 600_000;

    private static readonly Regex EmailShape = new(@"^[^@\s]+@[^@\s]+\.[^@\s.]+$", RegexOptions.CultureInvariant);
    private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    /// <summary>E-mails compare ignoring case and surrounding spaces.</summary>
    public static string NormalizeEmail(string email) => (email ?? "").Trim().ToLowerInvariant();

    public static void CheckEmail(string email)
    {
        var e = (email ?? "").Trim();
        if (e.Length == 0 || e.Length > 254 || !EmailShape.IsMatch(e)) throw CloudException.InvalidEmail();
    }

    public static void CheckNewPassword(string password)
    {
        if ((password ?? "").Length < MinPasswordLength) throw CloudException.WeakPassword();
        if (password!.Length > MaxPasswordLength) throw CloudException.PasswordTooLong();
    }

    public static string CheckDisplayName(string name)
    {
        name ??= "";
        if (name.Length > MaxDisplayNameLength)
            throw new CloudException(CloudErrorCode.InvalidArgument, $"The display name must be at most {MaxDisplayNameLength} characters long.");
        if (name.Any(char.IsControl))
            throw new CloudException(CloudErrorCode.InvalidArgument, "The display name must not hold control characters.");
        return name;
    }

    /// <summary>Salted PBKDF2-SHA256 of the password.</summary>
    public static (byte[] Hash, byte[] Salt) HashPassword(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes), salt);
    }

    public static bool PasswordMatches(AccountRecord account, string password)
    {
        if (account.PasswordHash is null || account.PasswordSalt is null || account.PasswordIterations < 1) return false;
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password ?? ""), account.PasswordSalt, account.PasswordIterations,
            HashAlgorithmName.SHA256, account.PasswordHash.Length);
        return CryptographicOperations.FixedTimeEquals(hash, account.PasswordHash);
    }

    /// <summary>A new user id: 28 random letters and digits.</summary>
    public static string NewUid() => RandomNumberGenerator.GetString(IdAlphabet, 28);

    /// <summary>A new sign-in token: 32 random bytes, URL-safe Base64.</summary>
    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>What the store keeps of a token or provider secret: its SHA-256, in hex.</summary>
    public static string HashSecret(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
