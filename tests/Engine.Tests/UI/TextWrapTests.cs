/*
 * Checks that wrapping breaks at spaces, cuts a word only when it is longer than a line, keeps
 * existing line breaks and folds double spaces.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class TextWrapTests
{
    [Theory]
    [InlineData("You must login to use this feature!", 16, "You must login\nto use this\nfeature!")]
    [InlineData("short", 16, "short")]
    [InlineData("Diplodocusdiplodocus ok", 8, "Diplodoc\nusdiplod\nocus ok")]
    [InlineData("Line one\nand  two", 20, "Line one\nand two")]
    [InlineData("", 10, "")]
    public void Lines_break_at_spaces_and_only_long_words_are_cut(string text, int max, string expected) =>
        Assert.Equal(expected, TextWrap.Wrap(text, max));

    [Fact]
    public void Every_line_fits_its_width()
    {
        var text = "There was problem with the connection, Try Again? Please check your connection and try again!";
        // The width-based Wrap below must agree with this count. The lower bound of 1 in the range
        // also rules out empty lines.
        int max = TextWrap.CharsPerLine(40, 700);
        Assert.Equal(31, max);
        Assert.All(TextWrap.Wrap(text, 40, 700).Split('\n'), l => Assert.InRange(l.Length, 1, max));
    }
}
