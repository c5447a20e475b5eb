using System.Security.Cryptography;
using System.Text;

namespace DinoHatchery.Engine;

/// <summary>Facts about the machine the game runs on.</summary>
public static class DeviceInfo
{
    private static string? _uniqueIdentifier;

    /// <summary>
    /// A stable identifier of this device and user account: 40 lower-case hexadecimal digits,
    /// the same on every run, derived from the machine and user names through a one-way hash so
    /// that neither name can be read back from it. Tests may set their own.
    /// </summary>
    public static string UniqueIdentifier
    {
        get => _uniqueIdentifier ??= Derive(Environment.MachineName, Environment.UserName);
        set => _uniqueIdentifier = string.IsNullOrEmpty(value) ? null : value;
    }

    internal static string Derive(string machine, string user)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("dino-hatchery\n" + machine + "\n" + user));
        return Convert.ToHexStringLower(hash, 0, 20);
    }
}
