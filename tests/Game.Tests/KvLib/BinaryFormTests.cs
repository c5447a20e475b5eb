/*
 * Pins down the binary form of a JSONNode tree and how the reader treats data that breaks its
 * rules. Exact examples fix the written bytes, and further cases fix which kind a text is stored
 * as, since a reader gets back texts whatever the kind. Writing, reading and writing again must
 * give the same bytes. Damaged input must end in a JSONException, both directly and through
 * Base64. Changing an expected byte here means that data already stored can no longer be read the
 * same way.
 */
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.KvLib;

/// <summary>The binary record form, byte for byte: stored profiles, saved games and player records depend on it.</summary>
public class BinaryFormTests
{
    /// <summary>
    /// The first byte gives the kind: 1 array, 2 object, 3 text, 4 integer, 5 double, 6 boolean, 7
    /// float. Counts and numbers follow with the low byte first; keys are a length and UTF-8 bytes
    /// without a kind. So {a: 1} is 02, the count 01 00 00 00, the key 01 61, then 04 with 01 00 00
    /// 00.
    /// </summary>
    public static TheoryData<string, Func<JSONNode>, string> Examples => new()
    {
        { "object {a: 1}", () => new JSONObject { ["a"] = "1" }, "02 01 00 00 00 01 61 04 01 00 00 00" },
        { "array x, true, 1.5", () => new JSONArray { "x", "true", "1.5" }, "01 03 00 00 00 03 01 78 06 01 07 00 00 C0 3F" },
        { "empty object", () => new JSONObject(), "02 00 00 00 00" },
        { "empty array", () => new JSONArray(), "01 00 00 00 00" },
        { "empty text", () => new JSONText(""), "03 00" },
        { "negative integer", () => new JSONText("-2"), "04 FE FF FF FF" },
        { "double", () => new JSONText("9876543210"), "05 00 00 50 B7 80 65 02 42" },
        { "false", () => new JSONText("false"), "06 00" },
        { "non-ASCII text", () => new JSONText("é"), "03 02 C3 A9" },
        { "nested", () => new JSONArray { new JSONObject { ["k"] = new JSONArray() } },
            "01 01 00 00 00 02 01 00 00 00 01 6B 01 00 00 00 00" },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Writes_the_exact_bytes_and_reads_them_back_to_the_same_bytes(string name, Func<JSONNode> build, string hex)
    {
        // The name only labels the case in the test list.
        _ = name;
        var bytes = build().SaveToBinary();
        Assert.Equal(hex, Hex.Of(bytes));
        var back = JSONNode.LoadFromBinary(bytes);
        // Compares bytes again after a round trip, so a kind that changed on reading would show
        // even if the text stayed equal.
        Assert.Equal(hex, Hex.Of(back.SaveToBinary()));
        Assert.Equal(build().ToString(), back.ToString());
    }

    [Fact]
    public void The_first_worked_example_in_Base64()
    {
        var tree = new JSONObject { ["a"] = "1" };
        Assert.Equal("AgEAAAABYQQBAAAA", tree.SaveToBase64());
        var back = JSONNode.LoadFromBase64("AgEA AAAB\r\nYQQB\tAAAA"); // blanks and line breaks are skipped
        Assert.Equal("1", back["a"].Value);
    }

    /// <summary>
    /// A number kind is used only if its printed form equals the text exactly. "1.50" would come
    /// back as "1.5" and "007" as "7", so both stay texts; "-0" fits a float but no integer;
    /// 2147483648 is one above the integer range; 0.123456789 has more digits than a float keeps.
    /// </summary>
    [Theory]
    [InlineData("7", 4)]
    [InlineData("-2147483648", 4)]
    [InlineData("1.5", 7)]
    [InlineData("0.1", 7)]
    [InlineData("1E+07", 7)]
    [InlineData("-0", 7)]
    [InlineData("NaN", 7)]
    [InlineData("9876543210", 5)]
    [InlineData("2147483648", 5)]
    [InlineData("0.123456789", 5)]
    [InlineData("true", 6)]
    [InlineData("false", 6)]
    [InlineData("007", 3)]
    [InlineData("+5", 3)]
    [InlineData(" 5", 3)]
    [InlineData("True", 3)]
    [InlineData("1,5", 3)]
    [InlineData("1.50", 3)]
    [InlineData("", 3)]
    [InlineData("rex", 3)]
    public void A_text_takes_the_first_kind_whose_text_reproduces_it(string text, int expectedTag)
    {
        var bytes = new JSONText(text).SaveToBinary();
        Assert.Equal(expectedTag, bytes[0]);
        var back = JSONNode.LoadFromBinary(bytes);
        Assert.Equal(text, back.Value);
        Assert.Equal(bytes, back.SaveToBinary());
    }

    [Fact]
    public void A_string_of_200_bytes_has_a_two_byte_length()
    {
        var bytes = new JSONText(new string('a', 200)).SaveToBinary();
        // The length is stored in groups of seven bits, lowest first, with the high bit marking
        // that more follow: 0xC8 gives 72, 0x01 gives 128, together 200. With the kind byte and
        // two length bytes the record has 203 bytes.
        Assert.Equal(new byte[] { 3, 0xC8, 0x01 }, bytes[..3]);
        Assert.Equal(203, bytes.Length);
        // 20000 is above 16383, the most that two length bytes can hold, so this key needs three.
        var longKey = new string('k', 20000);
        var tree = new JSONObject { [longKey] = "v" };
        Assert.Equal("v", JSONNode.LoadFromBinary(tree.SaveToBinary())[longKey].Value);
    }

    [Fact]
    public void Reading_takes_the_stored_kinds_as_texts_and_ignores_trailing_bytes()
    {
        // object of 3: "k" int 1, "k" again (bool byte 2: true) replaces in place, "f" float 0.25; then junk
        var bytes = Hex.Bytes("02 03 00 00 00  01 6B 04 01 00 00 00  01 6B 06 02  01 66 07 00 00 80 3E  FF FF");
        var tree = JSONNode.LoadFromBinary(bytes);
        // The repeated key keeps its first place and takes the later value.
        Assert.Equal(new[] { "k", "f" }, tree.Keys);
        Assert.Equal("true", tree["k"].Value);
        Assert.Equal("0.25", tree["f"].Value);
    }

    [Theory]
    [InlineData("01 FF FF FF FF")]  // negative count
    [InlineData("01 00 00 00 00")]
    public void A_count_of_zero_or_below_is_an_empty_container(string hex)
    {
        var tree = JSONNode.LoadFromBinary(Hex.Bytes(hex));
        Assert.IsType<JSONArray>(tree);
        Assert.Equal(0, tree.Count);
    }

    /// <summary>
    /// Pairs each broken input with a part of the message it must cause. Data that stops early
    /// gives "end of data", while a count or length too big for the remaining bytes gives "does not
    /// fit", so it is the count itself that is refused.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged
    {
        get
        {
            var data = new TheoryData<string, byte[], string>
            {
                { "unknown tag", Hex.Bytes("09"), "Error deserializing JSON. Unknown tag: 9" },
                { "unknown tag inside", Hex.Bytes("01 01 00 00 00 00"), "Error deserializing JSON. Unknown tag: 0" },
                { "no bytes", [], "end of data" },
                { "truncated count", Hex.Bytes("02 01 00"), "end of data" },
                { "truncated integer", Hex.Bytes("04 01 00"), "end of data" },
                { "truncated double", Hex.Bytes("05 00 00 00 00"), "end of data" },
                { "truncated element", Hex.Bytes("01 02 00 00 00 04 01 00 00 00"), "end of data" },
                { "string longer than the data", Hex.Bytes("03 05 61 62"), "does not fit" },
                { "string length of five gigabytes", Hex.Bytes("03 80 80 80 80 14"), "Malformed string length" },
                { "string length that never ends", Hex.Bytes("03 FF FF FF"), "end of data" },
                { "array count of two billion", Hex.Bytes("01 00 94 35 77 04 01 00 00 00"), "does not fit" },
                { "object count of two billion", Hex.Bytes("02 00 94 35 77 01 61 04 01 00 00 00"), "does not fit" },
            };
            // 100 000 nested arrays, each of one element
            var deep = new byte[100_000 * 5 + 5];
            // Five bytes per level: kind 1 and a count of 1, whose other three bytes stay zero.
            for (int i = 0; i < 100_000; i++) { deep[i * 5] = 1; deep[i * 5 + 1] = 1; }
            // The innermost array has a count of 0, so the data is complete and only its depth can
            // be the reason for the error.
            deep[^5] = 1;
            data.Add("100 000 nested arrays", deep, "Nesting deeper than 512");
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_record_fails_with_an_error_and_gives_no_tree(string name, byte[] bytes, string message)
    {
        _ = name;
        var ex = Assert.Throws<JSONException>(() => JSONNode.LoadFromBinary(bytes));
        Assert.Contains(message, ex.Message);
        // The Base64 way in must report the same fault with the same words and not wrap it in
        // another error.
        var viaBase64 = Assert.Throws<JSONException>(() => JSONNode.LoadFromBase64(Convert.ToBase64String(bytes)));
        Assert.Equal(ex.Message, viaBase64.Message);
    }

    [Fact]
    public void Nesting_up_to_the_limit_reads()
    {
        JSONNode tree = new JSONArray();
        // Starts at 1 because the tree already has one level, so the result is exactly MaxDepth
        // arrays deep; the extra one below passes the limit. Writing has no such limit, only
        // reading.
        for (int i = 1; i < JSONNode.MaxDepth; i++) tree = new JSONArray { tree };
        var back = JSONNode.LoadFromBinary(tree.SaveToBinary());
        Assert.Equal(tree.SaveToBinary(), back.SaveToBinary());
        var tooDeep = new JSONArray { tree };
        Assert.Throws<JSONException>(() => JSONNode.LoadFromBinary(tooDeep.SaveToBinary()));
    }

    /// <summary>
    /// 15 characters, a character outside the alphabet, and null: each must give a JSONException
    /// and not the exception of the platform's own converter.
    /// </summary>
    [Theory]
    [InlineData("AgEAAAABYQQBAAA")]      // not a multiple of four
    [InlineData("AgEA*AAABYQQBAAAA")]
    [InlineData(null)]
    public void Text_that_is_not_Base64_fails_the_read(string? text) =>
        Assert.Throws<JSONException>(() => JSONNode.LoadFromBase64(text));

    [Fact]
    public void A_placeholder_or_plain_node_put_into_a_container_is_left_out_whole()
    {
        var source = new JSONObject { ["name"] = "rex" };
        var record = new JSONObject();
        record["missing"] = source["nothing"];         // a placeholder stored as a value
        record["plain"] = source["name"]["deeper"];    // a plain node
        record["kept"] = "1";
        // The left-out element must not be counted either, or the reader would look for a second
        // element in the list.
        var list = new JSONArray { source["nothing"], "a" };
        record["list"] = list;

        var bytes = record.SaveToBinary();
        var back = JSONNode.LoadFromBinary(bytes);
        // The keys of the left-out values are gone too, and the entries after them still read
        // correctly.
        Assert.Equal(new[] { "kept", "list" }, back.Keys);
        Assert.Equal("{\"kept\":\"1\", \"list\":[ \"a\" ]}", back.ToString());
        Assert.Equal(bytes, back.SaveToBinary());
    }
}
