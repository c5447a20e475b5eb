/*
 * Converts between bytes and space-separated upper-case hex pairs, so that binary test data stays
 * readable in source and in failures.
 */
namespace DinoHatchery.Game.Tests.KvLib;

internal static class Hex
{
    /// <summary>"02 01 00" → bytes.</summary>
    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>Bytes → "02 01 00".</summary>
    public static string Of(byte[] bytes) => string.Join(' ', bytes.Select(b => b.ToString("X2")));
}
