namespace DinoHatchery.App;

/// <summary>
/// Where the cloud is: by default the cloud.db in the data folder. <c>--cloud</c> (in
/// <see cref="CommandLineOptions"/>) names another:
/// an http(s) address is a cloud server, anything else the path of a cloud.db that several
/// players on one machine share while each keeps its own data folder. Operator commands take it too.
/// </summary>
public static class CloudOption
{
    /// <summary>The parsed place: exactly one of the two is set.</summary>
    public sealed record Target(string? File, Uri? Server);

    /// <summary>Reads the option's value; null with a message when it names nothing usable.</summary>
    public static Target? Parse(string value, out string error)
    {
        error = "";
        var text = value.Trim();
        if (text.Length == 0)
        {
            error = "--cloud needs the path of a cloud.db or the address of a cloud server";
            return null;
        }
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            if (uri.Query.Length > 0)
            {
                error = $"--cloud: \"{text}\" is not an http or https address of a cloud server";
                return null;
            }
            return new Target(null, uri);
        }
        if (text.Contains("://", StringComparison.Ordinal))
        {
            error = $"--cloud: \"{text}\" is neither a file path nor an http(s) address";
            return null;
        }
        var path = Path.GetFullPath(text);
        if (Directory.Exists(path))
        {
            error = $"--cloud: {path} is a folder; name the cloud.db file in it (for example {Path.Combine(path, "cloud.db")})";
            return null;
        }
        return new Target(path, null);
    }
}
