using System.Security.Cryptography;
using System.Text;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The text cipher of the record store: AES-128, CBC, PKCS7 padding, with the password's bytes
/// (zero-padded to 16) as both key and vector, written as Base64 in which '+' and '/' are
/// replaced by the two replacement characters of <see cref="KvCypherSettings"/>.
/// Failures are logged and give null; nothing is thrown.
/// </summary>
public static class KvCypher
{
    private static readonly Lazy<TextCipher> Cipher = new(() =>
        new TextCipher(KvCypherSettings.Password, KvCypherSettings.PlusReplacement, KvCypherSettings.SlashReplacement));

    /// <summary>The enciphered text, or null when the text cannot be enciphered.</summary>
    public static string? Encrypt(string? textToEncrypt) => Cipher.Value.Encrypt(textToEncrypt);

    /// <summary>The deciphered text, or null when the text is not one that <see cref="Encrypt"/> wrote under these settings.</summary>
    public static string? Decrypt(string? textToDecrypt) => Cipher.Value.Decrypt(textToDecrypt);
}

/// <summary>The cipher under one set of settings.</summary>
internal sealed class TextCipher
{
    private readonly Aes _aes;
    private readonly byte[] _vector;
    private readonly char _plus;
    private readonly char _slash;
    private readonly object _gate = new();

    public TextCipher(string password, char plusReplacement, char slashReplacement)
    {
        if (!IsReplacement(plusReplacement) || !IsReplacement(slashReplacement) || plusReplacement == slashReplacement)
            throw new ArgumentException("the replacement characters must be two different characters outside the Base64 alphabet");
        var key = new byte[16];
        var passwordBytes = Encoding.UTF8.GetBytes(password);
        Array.Copy(passwordBytes, key, Math.Min(16, passwordBytes.Length));
        _aes = Aes.Create();
        _aes.Key = key;
        _vector = key;
        _plus = plusReplacement;
        _slash = slashReplacement;
    }

    private static bool IsReplacement(char c) => !char.IsAsciiLetterOrDigit(c) && c is not ('+' or '/' or '=') && !char.IsWhiteSpace(c);

    public string? Encrypt(string? text)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(text);
            byte[] cipherBytes;
            lock (_gate) cipherBytes = _aes.EncryptCbc(Encoding.UTF8.GetBytes(text), _vector, PaddingMode.PKCS7);
            return Convert.ToBase64String(cipherBytes).Replace('+', _plus).Replace('/', _slash);
        }
        catch (Exception ex)
        {
            Log.Error("KvCypher: could not encipher a text: " + ex.Message);
            return null;
        }
    }

    public string? Decrypt(string? text)
    {
        try
        {
            ArgumentNullException.ThrowIfNull(text);
            // '+' and '/' are not in the cipher's alphabet: such a text was not written by this cipher.
            if (text.AsSpan().IndexOfAny('+', '/') >= 0)
                throw new FormatException("the text holds '+' or '/', which this cipher never writes");
            var base64 = text.Replace(_plus, '+').Replace(_slash, '/');
            var cipherBytes = Convert.FromBase64String(base64);
            byte[] plain;
            lock (_gate) plain = _aes.DecryptCbc(cipherBytes, _vector, PaddingMode.PKCS7);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception ex)
        {
            Log.Error("KvCypher: could not decipher a text: " + ex.Message);
            return null;
        }
    }
}
