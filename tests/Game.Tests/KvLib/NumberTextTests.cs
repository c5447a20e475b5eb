/*
 * Pins how nodes turn numbers and truth values into text and back. Values are kept as text, so the
 * setters fix what a saved record contains: general format, seven digits for floats and fifteen
 * for doubles, whatever the current culture. The getters never throw on the bad input tried here
 * but fall back to 0. The last test builds the same tree under several cultures and compares text
 * and bytes.
 */
using System.Globalization;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.KvLib;

/// <summary>Numbers and truth values to text and back, as every record reader relies on.</summary>
public class NumberTextTests
{
    /// <summary>
    /// Makes a text node directly, so the getters are tested apart from the setters.
    /// </summary>
    private static JSONNode Text(string s) => new JSONText(s);

    /// <summary>
    /// Exponent form starts when the exponent reaches the number of digits or falls to -5: 7654321
    /// stays plain, 10000000 becomes 1E+07. Digits past the seventh are rounded away, so 123456789
    /// would read back as 123456800.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(10000000f, "1E+07")]
    [InlineData(7654321f, "7654321")]
    [InlineData(-2.25f, "-2.25")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(123456789f, "1.234568E+08")]
    public void Float_text_is_general_with_seven_digits(float value, string expected)
    {
        var n = new JSONObject();
        n["v"].AsFloat = value;
        Assert.Equal(expected, n["v"].Value);
    }

    /// <summary>
    /// The same rule with fifteen digits: 123456789012345 has exponent 14 and stays plain, while
    /// 1e15 switches to exponent form.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(9876543210.0, "9876543210")]
    [InlineData(1e15, "1E+15")]
    [InlineData(123456789012345.0, "123456789012345")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(1.0 / 3.0, "0.333333333333333")]
    public void Double_text_is_general_with_fifteen_digits(double value, string expected)
    {
        var n = new JSONObject();
        n["v"].AsDouble = value;
        Assert.Equal(expected, n["v"].Value);
    }

    /// <summary>
    /// Spaces around the number and a sign are accepted. Anything else gives 0: "1.5" is not cut to
    /// 1, and a value one above the maximum does not wrap round. A caller cannot tell such a 0 from
    /// a stored one.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData(" -7 ", -7)]
    [InlineData("+5", 5)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", 0)]   // overflow
    [InlineData("1.5", 0)]          // decimal point
    [InlineData("1,000", 0)]
    [InlineData("", 0)]
    [InlineData("abc", 0)]
    public void Text_to_integer(string text, int expected) => Assert.Equal(expected, Text(text).AsInt);

    /// <summary>
    /// More lenient than the integer reader, which answers 0 for "1,000".
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5)]
    [InlineData(" -2.5e2 ", -250.0)]
    [InlineData("1,234.5", 1234.5)]  // group separators are allowed
    [InlineData(".5", 0.5)]
    [InlineData("", 0.0)]
    [InlineData("x1", 0.0)]
    [InlineData("1.2.3", 0.0)]
    public void Text_to_float_and_double(string text, double expected)
    {
        // The expected values are exact in both types, so they are compared without a tolerance.
        Assert.Equal((float)expected, Text(text).AsFloat);
        Assert.Equal(expected, Text(text).AsDouble);
    }

    [Fact]
    public void Not_a_number_and_infinity_are_read_by_their_words()
    {
        Assert.True(float.IsNaN(Text("NaN").AsFloat));
        Assert.True(double.IsPositiveInfinity(Text("Infinity").AsDouble));
        Assert.True(float.IsNegativeInfinity(Text("-Infinity").AsFloat));
    }

    /// <summary>
    /// Case and surrounding spaces are ignored. A flag stored as the number 0 reads as true, so
    /// flags must be written as words.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData(" False ", false)]
    [InlineData("false", false)]
    [InlineData("0", true)]        // any other non-empty text is true
    [InlineData("no", true)]
    [InlineData("", false)]
    public void Text_to_bool(string text, bool expected) => Assert.Equal(expected, Text(text).AsBool);

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("ru-RU")]
    [InlineData("ar-SA")]
    public void A_decimal_comma_culture_changes_no_text_and_no_byte(string culture)
    {
        byte[] invariantBytes;
        string invariantText;
        // The culture is ambient state that outlives this method, so it is put back in the finally
        // block even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            (invariantText, invariantBytes) = Build();
            CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
            var (text, bytes) = Build();
            Assert.Equal(invariantText, text);
            Assert.Equal(invariantBytes, bytes);
            // Still under the foreign culture: parsing "1.5" by German rules would take the point
            // as a group separator and give 15.
            var back = JSONNode.LoadFromBinary(bytes);
            Assert.Equal("1.5", back["f"].Value);
            Assert.Equal(1.5f, back["f"].AsFloat);
            Assert.Equal(1234.5, Text("1,234.5").AsDouble);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
            CultureInfo.CurrentUICulture = saved;
        }

        static (string, byte[]) Build()
        {
            // These values would expose culture use: decimal separators, an exponent, and a
            // negative number large enough for grouping.
            var o = new JSONObject();
            o["f"].AsFloat = 1.5f;
            o["d"].AsDouble = 1234567.891;
            o["small"].AsFloat = 0.00001f;
            o["i"].AsInt = -1000000;
            return (o.ToString(), o.SaveToBinary());
        }
    }
}
