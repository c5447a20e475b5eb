/*
 * Pins the text cipher that records pass through: exact outputs, their length and alphabet, and
 * the answer to input it cannot handle. The tests go through the static KvCypher, which works with
 * the password and replacement characters in KvCypherSettings; two of them build a TextCipher
 * directly to vary those settings. Failure shows as null plus an error line in the log, not as an
 * exception, so the failure tests open a log capture before they call the cipher.
 */
using System.Security.Cryptography;
using System.Text;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.KvLib;

/// <summary>The record cipher. Its output is stored on devices and in the cloud, so it is pinned.</summary>
public class KvCypherTests
{
    // Computed outside this code base (an independent AES-128-CBC/PKCS7 with the zero-padded
    // password as key and vector). If one of these changes, every stored record is lost.
    [Theory]
    [InlineData("", "AMLcLoaNEmX3UqbhX7bPmQ==")]
    [InlineData("AgEAAAABYQQBAAAA", "KrvBl94TondQj-SfYWUrlsTUdiqpaoUiKCtqvUiKvo8=")]
    [InlineData("Dino Hatchery é", "gMkqhnBlwCuz6OH0-Z8CoCr4MytkH76tkfIKSZOOS-k=")]
    public void Enciphers_to_the_pinned_texts_and_back(string plain, string enciphered)
    {
        // Both directions are pinned. The text with "é" has 15 characters but 16 UTF-8 bytes, so
        // padding takes it to 32 bytes and 44 output characters.
        Assert.Equal(enciphered, KvCypher.Encrypt(plain));
        Assert.Equal(plain, KvCypher.Decrypt(enciphered));
    }

    [Fact]
    public void The_settings_are_seven_ASCII_characters_and_two_characters_outside_Base64()
    {
        // ASCII makes one byte per character, so the password fills seven bytes of the 16-byte key
        // and the rest stay zero.
        Assert.Equal(7, KvCypherSettings.Password.Length);
        Assert.All(KvCypherSettings.Password, c => Assert.True(char.IsAscii(c)));
        const string base64Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=";
        Assert.DoesNotContain(KvCypherSettings.PlusReplacement, base64Alphabet);
        Assert.DoesNotContain(KvCypherSettings.SlashReplacement, base64Alphabet);
        Assert.NotEqual(KvCypherSettings.PlusReplacement, KvCypherSettings.SlashReplacement);
    }

    /// <summary>
    /// PKCS7 always adds 1 to 16 bytes. Length 15 pads to 16 bytes, 24 characters in Base64; length
    /// 16 gains a whole extra block, 32 bytes and 44 characters; length 100 pads to 112 bytes and
    /// 152 characters.
    /// </summary>
    [Theory]
    [InlineData(0, 24)]
    [InlineData(1, 24)]
    [InlineData(15, 24)]
    [InlineData(16, 44)]
    [InlineData(100, 152)]
    public void Every_output_is_whole_blocks_in_the_cipher_alphabet(int length, int expectedLength)
    {
        var text = KvCypher.Encrypt(new string('q', length))!;
        Assert.Equal(expectedLength, text.Length);
        Assert.Equal(0, text.Length % 4);
        Assert.DoesNotContain('+', text);
        Assert.DoesNotContain('/', text);
        // Convert.FromBase64String rejects the replacement characters, so they are turned back
        // first.
        var standard = text.Replace(KvCypherSettings.PlusReplacement, '+').Replace(KvCypherSettings.SlashReplacement, '/');
        Assert.Equal(0, Convert.FromBase64String(standard).Length % 16);
    }

    [Fact]
    public void Both_replacement_characters_are_used()
    {
        // Key and vector are fixed, so these 64 outputs are the same on every run and the check
        // cannot fail by chance.
        var outputs = string.Concat(Enumerable.Range(0, 64).Select(i => KvCypher.Encrypt("record " + i)));
        Assert.Contains(KvCypherSettings.PlusReplacement, outputs);
        Assert.Contains(KvCypherSettings.SlashReplacement, outputs);
    }

    public static TheoryData<string?> Undecipherable()
    {
        // This plain text is used because its pinned output holds a replacement character, so the
        // standard-alphabet variant below really differs from it. Cutting four characters leaves
        // valid Base64 of 30 bytes, which is not a whole number of 16-byte blocks.
        var good = KvCypher.Encrypt("AgEAAAABYQQBAAAA")!;
        return new TheoryData<string?>
        {
            // the same text in the standard Base64 alphabet
            good.Replace(KvCypherSettings.PlusReplacement, '+').Replace(KvCypherSettings.SlashReplacement, '/'),
            "1",                     // a plain setting, not an enciphered text
            "not base64 at all!",
            good[..^4],              // a block cut short
            "AAAAAAAAAAAAAAAAAAAAAA==", // bad padding once deciphered
            null,
        };
    }

    [Theory]
    [MemberData(nameof(Undecipherable))]
    public void A_text_that_was_not_enciphered_here_gives_null_and_a_log_line(string? text)
    {
        using var log = Log.Capture();
        Assert.Null(KvCypher.Decrypt(text));
        Assert.True(log.Contains("KvCypher: could not decipher", LogLevel.Error));
    }

    [Fact]
    public void Encrypting_an_absent_text_gives_null_and_a_log_line()
    {
        using var log = Log.Capture();
        Assert.Null(KvCypher.Encrypt(null));
        Assert.True(log.Contains("KvCypher: could not encipher", LogLevel.Error));
    }

    [Fact]
    public void Records_written_under_another_password_cannot_be_read()
    {
        // A wrong key can end in null, when the padding check fails, or in garbage text. NotEqual
        // accepts both, while the last assertion shows that the text itself was intact.
        var other = new TextCipher("Other77", KvCypherSettings.PlusReplacement, KvCypherSettings.SlashReplacement);
        var enciphered = other.Encrypt("AgEAAAABYQQBAAAA")!;
        Assert.NotEqual("AgEAAAABYQQBAAAA", KvCypher.Decrypt(enciphered));
        Assert.Equal("AgEAAAABYQQBAAAA", other.Decrypt(enciphered));
    }

    [Fact]
    public void Deciphered_bytes_that_are_not_UTF8_become_replacement_characters()
    {
        // Rebuilds the cipher by hand because Encrypt takes a string and so cannot produce invalid
        // UTF-8. The same array serves as key and vector. Byte 0xFF never occurs in UTF-8, so it
        // alone becomes U+FFFD and its neighbours survive.
        var key = new byte[16];
        Encoding.ASCII.GetBytes(KvCypherSettings.Password).CopyTo(key, 0);
        using var aes = Aes.Create();
        aes.Key = key;
        var cipher = aes.EncryptCbc(new byte[] { 0x41, 0xFF, 0x42 }, key, PaddingMode.PKCS7);
        var text = Convert.ToBase64String(cipher).Replace('+', KvCypherSettings.PlusReplacement).Replace('/', KvCypherSettings.SlashReplacement);
        Assert.Equal("A\uFFFDB", KvCypher.Decrypt(text));
    }

    /// <summary>
    /// Each replacement must lie outside the Base64 alphabet, padding sign included, and the two
    /// must differ; otherwise turning the text back before decoding would be ambiguous.
    /// </summary>
    [Theory]
    [InlineData('A', '_')]
    [InlineData('+', '_')]
    [InlineData('=', '_')]
    [InlineData('-', '-')]
    public void A_replacement_pair_that_would_mix_with_Base64_is_refused(char plus, char slash) =>
        Assert.Throws<ArgumentException>(() => new TextCipher("x", plus, slash));
}
