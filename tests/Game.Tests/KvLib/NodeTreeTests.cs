/*
 * Pins how record trees answer lookups that miss or meet the wrong kind of node. A missing key
 * gives a placeholder that equals null under == and remembers where it belongs, so that a write
 * through it can attach the value to its parent. Some reads attach a default too, and these decide
 * what the next save contains. Nodes ignore writes that do not fit their kind instead of throwing.
 * The tests compare ToString output to see the whole tree, key order included.
 */
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.KvLib;

/// <summary>Lookups, writes and placeholders of the record tree: what callers rely on when keys are missing.</summary>
public class NodeTreeTests
{
    private static JSONObject Obj(params (string key, JSONNode node)[] entries)
    {
        // Entries go in one by one through the indexer, which keeps their order. Strings passed as
        // nodes are converted implicitly.
        var o = new JSONObject();
        foreach (var (k, n) in entries) o[k] = n;
        return o;
    }

    [Fact]
    public void Reading_a_missing_key_as_a_number_adds_it_at_the_end_so_the_next_save_writes_it()
    {
        var record = Obj(("name", "rex"));
        // The number and truth getters store their default in the parent, so a mere read changes
        // the record, and the order of reads becomes the order of keys.
        Assert.Equal(0, record["score"].AsInt);
        Assert.Equal(0f, record["speed"].AsFloat);
        Assert.Equal(0d, record["ratio"].AsDouble);
        Assert.False(record["sound"].AsBool);
        Assert.Equal(["name", "score", "speed", "ratio", "sound"], record.Keys);
        Assert.Equal("{\"name\":\"rex\", \"score\":\"0\", \"speed\":\"0\", \"ratio\":\"0\", \"sound\":\"false\"}", record.ToString());
    }

    [Fact]
    public void Taking_a_missing_key_as_text_gives_null_and_adds_nothing()
    {
        var record = Obj(("name", "rex"));
        // AsText, Value and the comparison with null are the ways to look without adding a key;
        // the count at the end confirms it.
        string? missing = record["score"].AsText;
        string? present = record["name"].AsText;
        Assert.Null(missing);
        Assert.Equal("rex", present);
        Assert.Equal("", record["score"].Value);
        Assert.True(record["score"] == null);
        Assert.False(record["name"] == null);
        Assert.Equal(1, record.Count);
    }

    [Fact]
    public void A_chain_of_placeholders_builds_the_missing_containers_once_a_value_is_written()
    {
        var root = new JSONObject();
        // Each lookup on a placeholder returns another one linked to it. Writing 120 into the last
        // creates the object for "score", which is stored under "first", and that in turn under
        // "slots".
        var deep = root["slots"]["first"]["score"];
        Assert.Equal(0, root.Count); // nothing is stored until a value is written
        deep.AsInt = 120;
        Assert.Equal("{\"slots\":{\"first\":{\"score\":\"120\"}}}", root.ToString());

        var list = new JSONObject();
        // The kind of index decides the container that gets built: a number gives an array, a
        // string gives an object.
        list["rows"][0]!.AsInt = 7;         // a placeholder without a key writes an array
        list["grid"].AsArray.Add("a");       // taking a placeholder as an array stores that array
        list["pos"].AsObject!["x"].AsFloat = 1.5f;
        Assert.Equal("{\"rows\":[ \"7\" ], \"grid\":[ \"a\" ], \"pos\":{\"x\":\"1.5\"}}", list.ToString());
    }

    [Fact]
    public void A_placeholder_writes_at_most_once()
    {
        var root = new JSONObject();
        var p = root["a"];
        // The first write puts a real node in the tree and cuts the placeholder's link to it. The
        // second write through p is lost, so code that changes a value again must look it up
        // again.
        p.AsInt = 1;
        p.AsInt = 2;
        Assert.Equal("1", root["a"].Value);
        Assert.Equal(1, root.Count);
    }

    [Fact]
    public void Array_lookups_and_writes()
    {
        // Position counts only while it is in range. Index 5 on two entries lands at position 2,
        // and no gap is filled.
        var array = new JSONArray { "x", "y" };
        array[5] = "z";                        // out of range: appended
        Assert.Equal(3, array.Count);
        array[0] = "first";                    // in range: replaced
        array["ignored"] = "w";                // a key on an array appends
        array[10].AsInt = 3;                   // a placeholder past the end appends when written
        Assert.Equal("[ \"first\", \"y\", \"z\", \"w\", \"3\" ]", array.ToString());
        Assert.True(array[99] == null);
        Assert.True(array["k"] == null);
        Assert.Null(array[99].AsText);
    }

    [Fact]
    public void Object_keys_keep_their_first_place_and_are_compared_exactly()
    {
        var o = Obj(("b", "1"), ("a", "2"));
        // Writing an existing key replaces its value but keeps its place, so "b" stays first. "B"
        // is a different key because case matters.
        o["b"] = "3";
        o["B"] = "4";
        Assert.Equal(["b", "a", "B"], o.Keys);
        Assert.Equal("3", o[0]!.Value);
        // A position past the end of an object gives a real null, unlike an array, which gives a
        // placeholder; calling a member on it would throw.
        Assert.Null(o[3]);
        o[1] = "5";                            // index in range replaces the entry's node
        o[7] = "6";                            // out of range: nothing
        Assert.Equal("{\"b\":\"3\", \"a\":\"5\", \"B\":\"4\"}", o.ToString());
    }

    [Fact]
    public void Adding_without_a_key_to_an_object_uses_a_new_random_identifier()
    {
        // An absent, empty or null key each gets its own identifier, so these entries never
        // overwrite one another.
        var o = new JSONObject();
        o.Add("one");
        o.Add("", "two");
        o.Add(null, "three");
        o.Add("k", "four");
        var keys = o.Keys.ToArray();
        Assert.Equal(4, keys.Length);
        foreach (var key in keys[..3])
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", key);
        Assert.Equal(3, keys[..3].Distinct().Count());
        Assert.Equal("k", keys[3]);
    }

    [Fact]
    public void Text_nodes_give_plain_nodes_that_read_empty_and_ignore_writes()
    {
        var record = Obj(("name", "rex"));
        // Indexing into a text gives a plain node, not a placeholder. It does not equal null, and
        // it has no link to the record, so the writes below go nowhere.
        var plain = record["name"]["inner"];
        Assert.False(plain == null);
        Assert.Equal("", plain.Value);
        Assert.Equal(0, plain.AsInt);
        plain.AsInt = 5;
        plain["x"] = "y";
        plain[0]![1]!.Value = "z";
        Assert.Equal("JSONNode", plain.ToString());
        Assert.Equal("{\"name\":\"rex\"}", record.ToString());

        var text = record["name"];
        // To turn a text into a container, the entry has to be replaced in its parent.
        text["k"] = "v";                      // writes on a text node change nothing
        text.Add("v");
        Assert.Equal("rex", text.Value);
        Assert.Null(text.AsObject);
        Assert.Equal(0, text.AsArray.Count);  // a new detached array
    }

    [Fact]
    public void Containers_read_as_the_empty_text_and_ignore_scalar_writes()
    {
        var o = Obj(("a", "1"));
        var a = new JSONArray { "1" };
        // Containers answer AsText with the empty text, whereas a missing key answers null, so the
        // two can be told apart.
        foreach (JSONNode n in new JSONNode[] { o, a })
        {
            Assert.Equal("", n.Value);
            Assert.Equal("", n.AsText);
            Assert.Equal(0, n.AsInt);
            Assert.False(n.AsBool);
            n.AsInt = 9;
            n.Value = "x";
        }
        Assert.Same(o, o.AsObject);
        // The conversions are not symmetrical: an array taken as an object is null, but an object
        // taken as an array is a different node, so additions to that one do not reach the object.
        Assert.Null(a.AsObject);
        Assert.Same(a, a.AsArray);
        Assert.NotSame(o, o.AsArray);
        Assert.Equal("{\"a\":\"1\"}", o.ToString());
        Assert.Equal("[ \"1\" ]", a.ToString());
    }

    [Fact]
    public void Setting_numbers_writes_their_invariant_text()
    {
        var o = new JSONObject();
        o["i"].AsInt = -42;
        o["f"].AsFloat = 1.5f;
        o["d"].AsDouble = 0.1;
        o["b"].AsBool = true;
        o["s"] = (string?)null;              // an absent text is stored as the empty text
        Assert.Equal("{\"i\":\"-42\", \"f\":\"1.5\", \"d\":\"0.1\", \"b\":\"true\", \"s\":\"\"}", o.ToString());
        o["i"].AsInt = 3;                     // a text node changes its text in place
        Assert.Equal("3", o["i"].Value);
    }
}
