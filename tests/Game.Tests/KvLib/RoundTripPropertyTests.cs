/*
 * Checks that randomly built JSONNode trees come back unchanged after a trip through Base64, the
 * text form or the cipher. Generator draws trees from a seeded Random; the tests save a tree, load
 * it again and compare the two by their text or binary output. With forTextForm set, the generator
 * keeps to what the text form can hold, while the binary and cipher tests draw without that limit.
 * One Random serves all trees of a seed, so a failing tree is reached again only by drawing the
 * ones before it.
 */
using System.Globalization;
using System.Text;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.KvLib;

/// <summary>Random trees of texts survive both stored forms and the cipher (seeded, so a failure repeats).</summary>
public class RoundTripPropertyTests
{
    private const int TreesPerSeed = 150;

    /// <summary>Characters that stress both forms: quotes, escapes, brackets, separators, blanks, non-ASCII, a surrogate pair.</summary>
    private static readonly string[] Pieces =
    [
        "a", "Z", "0", "7", "-", "+", ".", ",", "E", "e", " ", "\"", "\\", "{", "}", "[", "]", ":",
        "\n", "\r", "\t", "\b", "\f", "\u0001", "\0", "é", "ß", "恐竜", "\U0001F996", "/", "u", "\\u", "true",
    ];

    private sealed class Generator(int seed, bool forTextForm)
    {
        private readonly Random _random = new(seed);

        public JSONNode Tree(int depth = 0)
        {
            // From depth 4 on the roll stays below 6, so only a text can come out and the
            // recursion ends. Above that, 6 rolls in 10 give a text, 2 an object and 2 an array.
            int roll = _random.Next(depth >= 4 ? 6 : 10);
            if (roll < 6) return Text();
            if (roll < 8)
            {
                var obj = new JSONObject();
                int n = _random.Next(6);
                // C# evaluates the key before the value, so the draws keep a fixed order. A key
                // drawn twice leaves fewer than n entries.
                for (int i = 0; i < n; i++) obj[Key()] = Tree(depth + 1);
                return obj;
            }
            var array = new JSONArray();
            int m = _random.Next(6);
            for (int i = 0; i < m; i++) array.Add(Tree(depth + 1));
            return array;
        }

        private string Key()
        {
            var key = RawText();
            // The text form trims keys and drops empty ones; the binary form keeps any key.
            if (forTextForm) key = key.Trim() is { Length: > 0 } trimmed ? trimmed : "k";
            return key;
        }

        private JSONText Text()
        {
            var text = RawText();
            // The text form drops empty values.
            if (forTextForm && text.Length == 0) text = "x";
            return new JSONText(text);
        }

        private string RawText()
        {
            // Without the invariant culture the decimal sign would follow the machine's settings,
            // and one seed would give different texts on different machines.
            var inv = CultureInfo.InvariantCulture;
            switch (_random.Next(8))
            {
                case 0: return _random.Next(int.MinValue, int.MaxValue).ToString(inv);
                case 1: return ((float)(_random.NextDouble() * Math.Pow(10, _random.Next(-8, 9)))).ToString("G7", inv);
                case 2: return (_random.NextDouble() * 1e12).ToString(_random.Next(2) == 0 ? "G15" : "R", inv);
                case 3: return _random.Next(2) == 0 ? "true" : "false";
                // Texts that look like numbers or booleans but are easily altered: a form that
                // stored "007" as the number 7 would give back "7" and fail the comparison.
                case 4: return new[] { "", "007", "+5", " 5", "True", "1,5", "1.50", "-0", "NaN", "1e5" }[_random.Next(10)];
                default:
                    var sb = new StringBuilder();
                    int length = _random.Next(12);
                    // Draws whole pieces rather than single chars, so the surrogate pair is never
                    // split. A length of 0 gives an empty text.
                    for (int i = 0; i < length; i++) sb.Append(Pieces[_random.Next(Pieces.Length)]);
                    return sb.ToString();
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_trees_survive_the_binary_form(int seed)
    {
        var gen = new Generator(seed, forTextForm: false);
        for (int i = 0; i < TreesPerSeed; i++)
        {
            var tree = gen.Tree();
            var bytes = tree.SaveToBinary();
            var back = JSONNode.LoadFromBase64(tree.SaveToBase64());
            Assert.Equal(tree.ToString(), back.ToString());   // every text and key the same
            Assert.Equal(bytes, back.SaveToBinary());
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Random_trees_survive_the_text_form(int seed)
    {
        var gen = new Generator(seed, forTextForm: true);
        for (int i = 0; i < TreesPerSeed; i++)
        {
            // The text form reads containers only; wrap a bare text.
            var generated = gen.Tree();
            var tree = generated is JSONText ? new JSONArray { generated } : generated;
            var text = tree.ToString();
            var back = JSONNode.Parse(text);
            Assert.NotNull(back);
            Assert.Equal(text, back.ToString());
            Assert.Equal(tree.SaveToBinary(), back.SaveToBinary());
        }
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void Random_records_survive_the_cipher(int seed)
    {
        var gen = new Generator(seed, forTextForm: false);
        for (int i = 0; i < 50; i++)
        {
            var tree = gen.Tree();
            var enciphered = KvCypher.Encrypt(tree.SaveToBase64());
            Assert.NotNull(enciphered);
            // '+' and '/' belong to the standard Base64 alphabet, so Encrypt must avoid them in
            // its output and Decrypt must still restore the Base64 that LoadFromBase64 reads.
            Assert.DoesNotContain('+', enciphered);
            Assert.DoesNotContain('/', enciphered);
            var back = JSONNode.LoadFromBase64(KvCypher.Decrypt(enciphered));
            Assert.Equal(tree.SaveToBinary(), back.SaveToBinary());
        }
    }
}
