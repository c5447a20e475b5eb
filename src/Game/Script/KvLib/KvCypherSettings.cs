namespace DinoHatchery.Game;

/// <summary>
/// The settings of the record cipher, kept here and nowhere else. They are not a secret:
/// the stored records are obfuscated, not protected, and anyone with this source can read them.
/// Changing any of them makes every record written before unreadable (each owner then starts
/// from its defaults), so they stay as they are.
/// </summary>
public static class KvCypherSettings
{
    /// <summary>Seven ASCII characters; their bytes, padded with zeros to 16, are the key and the vector.</summary>
    public const string Password = "eGg5h0t";

    /// <summary>Written in place of the Base64 character '+'.</summary>
    public const char PlusReplacement = '-';

    /// <summary>Written in place of the Base64 character '/'.</summary>
    public const char SlashReplacement = '_';
}
