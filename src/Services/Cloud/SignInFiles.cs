using System.Security.Cryptography;
using DinoHatchery.Engine;

namespace DinoHatchery.Services;

/// <summary>
/// The secrets this install keeps in the data folder, readable by its owner only: the sign-in
/// token of the signed-in account ("sign-in-token") and the random identity that the device
/// providers' stand-ins sign in with ("sign-in-secret"). Without a data folder they last for the
/// run only. Their contents never reach a log.
/// </summary>
public sealed class SignInFiles(string? dataDirectory)
{
    public const string TokenFileName = "sign-in-token";
    public const string SecretFileName = "sign-in-secret";

    private string? _memoryToken;
    private string? _memorySecret;

    public string? DataDirectory => dataDirectory;

    public string? ReadToken()
    {
        if (dataDirectory is null) return _memoryToken;
        var text = TryRead(TokenFileName);
        return string.IsNullOrWhiteSpace(text) ? null : text.Trim();
    }

    public void WriteToken(string token)
    {
        if (dataDirectory is null) { _memoryToken = token; return; }
        try { WriteOwnerOnly(TokenFileName, token); }
        catch (Exception ex) { Log.Warning($"the sign-in cannot be kept in {dataDirectory} ({ex.GetType().Name}); it lasts for this run"); _memoryToken = token; }
    }

    public void DeleteToken()
    {
        _memoryToken = null;
        if (dataDirectory is null) return;
        try { File.Delete(Path.Combine(dataDirectory, TokenFileName)); }
        catch (Exception ex) { Log.Warning($"the kept sign-in cannot be removed from {dataDirectory} ({ex.GetType().Name})"); }
    }

    /// <summary>The install's provider identity, made on first use.</summary>
    public string ProviderSecret()
    {
        if (dataDirectory is null) return _memorySecret ??= NewSecret();
        var text = TryRead(SecretFileName)?.Trim();
        if (!string.IsNullOrEmpty(text) && text.Length >= 32) return text;
        var secret = NewSecret();
        try { WriteOwnerOnly(SecretFileName, secret); }
        catch (Exception ex) { Log.Warning($"the provider identity cannot be kept in {dataDirectory} ({ex.GetType().Name}); it lasts for this run"); }
        return _memorySecret = secret;
    }

    private static string NewSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    private string? TryRead(string name)
    {
        var path = Path.Combine(dataDirectory!, name);
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception ex) { Log.Warning($"{path} cannot be read ({ex.GetType().Name})"); return null; }
    }

    /// <summary>Writes through a new owner-only file moved into place, so no reader sees half of it.</summary>
    private void WriteOwnerOnly(string name, string text)
    {
        Directory.CreateDirectory(dataDirectory!);
        var path = Path.Combine(dataDirectory!, name);
        var temp = path + ".new-" + Environment.ProcessId;
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var fs = new FileStream(temp, options))
        using (var w = new StreamWriter(fs))
            w.Write(text);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }
}
