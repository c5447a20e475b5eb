using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.KvLib;

/// <summary>The record text form in which every save-slot component writes its own record.</summary>
public class TextFormTests
{
    [Fact]
    public void Writes_every_scalar_quoted_with_comma_blank_separators()
    {
        var tree = new JSONObject { ["score"] = "120", ["list"] = new JSONArray { "1", "2" } };
        Assert.Equal("{\"score\":\"120\", \"list\":[ \"1\", \"2\" ]}", tree.ToString());

        var three = new JSONObject { ["a"] = "1", ["b"] = "2", ["c"] = "3" }.ToString();
        Assert.Equal(2, three.Split(", ").Length - 1);
        Assert.DoesNotContain(": ", three);
    }

    [Theory]
    [InlineData("empty object", "{}")]
    [InlineData("empty array", "[  ]")]
    [InlineData("text", "\"x\"")]
    public void Empty_containers_and_texts(string kind, string expected)
    {
        JSONNode node = kind switch { "empty object" => new JSONObject(), "empty array" => new JSONArray(), _ => "x" };
        Assert.Equal(expected, node.ToString());
    }

    [Theory]
    [InlineData("a\\b", "\"a\\\\b\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("l1\nl2\r\t\b\f", "\"l1\\nl2\\r\\t\\b\\f\"")]
    [InlineData("é\u0001/", "\"é\u0001/\"")]   // other control characters and non-ASCII letters unchanged
    public void Escapes_only_the_seven_special_characters(string text, string expected)
    {
        Assert.Equal(expected, new JSONText(text).ToString());
        Assert.Equal(text, JSONNode.Parse("[" + expected + "]")![0]!.Value);
    }

    [Fact]
    public void A_placeholder_writes_nothing_and_a_plain_node_its_type_name()
    {
        var o = new JSONObject { ["t"] = "x" };
        Assert.Equal("", o["missing"].ToString());
        Assert.Equal("JSONNode", o["t"]["x"].ToString());
    }

    [Fact]
    public void Parses_an_object_written_without_blanks()
    {
        var tree = JSONNode.Parse("{\"a\":\"1\",\"b\":{\"c\":\"x\"}}")!;
        Assert.Equal("{\"a\":\"1\", \"b\":{\"c\":\"x\"}}", tree.ToString());
        Assert.Equal(1, tree["a"].AsInt);
    }

    public static TheoryData<string, string?> ParseCases => new()
    {
        // unquoted numbers become texts; the empty element is dropped
        { "[1, 2, , 3]", "[ \"1\", \"2\", \"3\" ]" },
        // empty values and empty keys are dropped
        { "{\"a\":\"\", \"\":\"x\", \"b\":\"1\"}", "{\"b\":\"1\"}" },
        // the last value without comma or closing brace is lost; the open object is the result
        { "{\"a\":\"1\",\"b\":\"2\"", "{\"a\":\"1\"}" },
        // the innermost still open container is the result
        { "{\"a\":[\"1\",\"2\"", "[ \"1\" ]" },
        // no bracket at all: nothing
        { "\"just text\"", null },
        { "", null },
        { "12, 13", null },
        // several top-level containers: the last one
        { "{\"a\":\"1\"}{\"b\":\"2\"}", "{\"b\":\"2\"}" },
        // brackets, colons and commas inside quotes are text
        { "{\"k\":\"{[:,]}\"}", "{\"k\":\"{[:,]}\"}" },
        // line breaks are skipped even inside quotes; blanks only outside
        { "{ \"k\" : \" a\r\nb \" }", "{\"k\":\" ab \"}" },
        // escapes: \t, \u, and an unknown one keeps its character
        { "[\"a\\tb\", \"\\u00e9\\u0041\", \"\\q\"]", "[ \"a\\tb\", \"éA\", \"q\" ]" },
        // a backslash outside quotes skips itself and the next character
        { "[1\\2, 3]", "[ \"1\", \"3\" ]" },
        // unquoted true, false and null are texts holding those letters
        { "{\"a\":true,\"b\":null}", "{\"a\":\"true\", \"b\":\"null\"}" },
        // a container under an empty key is read but attached nowhere
        { "{\"a\":\"1\", {\"x\":\"2\"}, \"b\":\"3\"}", "{\"a\":\"1\", \"b\":\"3\"}" },
        // keys of containers and of the last value are trimmed; a key before a comma is not
        { "{\" a \":[], \" b \":\"1\", \" c \":\"2\"}", "{\"a\":[  ], \" b \":\"1\", \"c\":\"2\"}" },
        // a repeated key replaces the earlier value in place
        { "{\"a\":\"1\",\"b\":\"2\",\"a\":\"3\"}", "{\"a\":\"3\", \"b\":\"2\"}" },
    };

    [Theory]
    [MemberData(nameof(ParseCases))]
    public void Parse_cases(string text, string? expected)
    {
        var tree = JSONNode.Parse(text);
        Assert.Equal(expected, tree?.ToString());
    }

    [Theory]
    [InlineData("{\"a\":\"1\"}}", "JSON Parse: Too many closing brackets")]
    [InlineData("]", "JSON Parse: Too many closing brackets")]
    [InlineData("{\"a\":\"1}", "JSON Parse: Quotation marks seems to be messed up.")]
    [InlineData("[\"abc\\", "JSON Parse: The text ends inside an escape")]
    [InlineData("[\"\\u00e", "JSON Parse: The text ends inside an escape")]
    [InlineData("[\"\\uzzzz\"]", "JSON Parse: Bad \\u escape")]
    public void Parse_errors(string text, string message)
    {
        var ex = Assert.Throws<JSONException>(() => JSONNode.Parse(text));
        Assert.StartsWith(message, ex.Message);
    }

    [Fact]
    public void Nesting_is_bounded_so_a_crafted_text_cannot_build_a_tree_too_deep_to_write()
    {
        var ok = JSONNode.Parse(new string('[', JSONNode.MaxDepth) + new string(']', JSONNode.MaxDepth))!;
        Assert.Equal(JSONNode.MaxDepth * 4, ok.ToString().Length); // "[  ]" inside 511 times "[ ... ]"
        var ex = Assert.Throws<JSONException>(() => JSONNode.Parse(new string('[', 100_000)));
        Assert.Contains("Nesting deeper", ex.Message);
    }

    [Fact]
    public void A_component_record_survives_the_text_form()
    {
        var record = new JSONObject();
        record["waitTime"].AsFloat = 12.25f;
        record["curCounting"].AsInt = 3;
        record["canTurn"].AsBool = true;
        record["grid"] = "1,2,3;4,5,6";
        record["name"] = "T-Rex \"Big\"\n\\o/";
        var text = record.ToString();
        var back = JSONNode.Parse(text)!;
        Assert.Equal(text, back.ToString());
        Assert.Equal(12.25f, back["waitTime"].AsFloat);
        Assert.True(back["canTurn"].AsBool);
    }
}
