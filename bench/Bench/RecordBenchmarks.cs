/*
 * Measures the record's encodings separately and combined. Setup builds one tree from a fixed seed
 * and derives the base64, text and enciphered strings from it, so the reading benchmarks never pay
 * for writing. The benchmarks share these four fields and assign none of them.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using DinoHatchery.Game;

namespace DinoHatchery.Bench;

/// <summary>
/// Writing and reading a save-slot-sized record: about 70 keys of numbers, flags and short
/// texts plus two grid texts of 30 rows, in the binary form, the text form and through the cipher.
/// </summary>
[MemoryDiagnoser]
public class RecordBenchmarks
{
    private JSONNode _tree = null!;
    private string _base64 = null!;
    private string _text = null!;
    private string _enciphered = null!;

    [GlobalSetup]
    public void Setup()
    {
        _tree = BuildSlotRecord(new Random(7));
        _base64 = _tree.SaveToBase64();
        _text = _tree.ToString();
        _enciphered = KvStorageLocal.EncodeRecord(_tree)!;
    }

    /// <summary>
    /// The keys number 24 + 20 + 14 + 10 plus the two grids, 70 in all. The values come from one
    /// random sequence, so reordering the loops or changing a count gives a different record for
    /// the same seed, and figures that no longer compare with earlier runs.
    /// </summary>
    internal static JSONObject BuildSlotRecord(Random random)
    {
        var record = new JSONObject();
        for (int i = 0; i < 24; i++) record["count" + i].AsInt = random.Next(-100, 100000);
        for (int i = 0; i < 20; i++) record["value" + i].AsFloat = (float)(random.NextDouble() * 50 - 10);
        for (int i = 0; i < 14; i++) record["flag" + i].AsBool = random.Next(2) == 0;
        for (int i = 0; i < 10; i++) record["name" + i] = "label " + random.Next(1000).ToString(CultureInfo.InvariantCulture);
        record["idGrid"] = Grid(random);
        record["bonusGrid"] = Grid(random);
        return record;
    }

    /// <summary>30 rows of 11 cells, each an id + 1 or -1 for an empty cell.</summary>
    private static string Grid(Random random)
    {
        var sb = new StringBuilder();
        for (int row = 0; row < 30; row++)
        {
            if (row > 0) sb.Append(';');
            for (int col = 0; col < 11; col++)
            {
                if (col > 0) sb.Append(',');
                // The upper bound is exclusive, so a cell holds -1 to 17, 0 included, and its text
                // is one or two characters long.
                sb.Append(random.Next(-1, 18).ToString(CultureInfo.InvariantCulture));
            }
        }
        return sb.ToString();
    }

    [Benchmark] public string WriteBinaryForm() => _tree.SaveToBase64();
    [Benchmark] public JSONNode ReadBinaryForm() => JSONNode.LoadFromBase64(_base64);
    [Benchmark] public string WriteTextForm() => _tree.ToString();
    [Benchmark] public JSONNode? ReadTextForm() => JSONNode.Parse(_text);
    [Benchmark] public string? Encipher() => KvCypher.Encrypt(_base64);
    [Benchmark] public string? Decipher() => KvCypher.Decrypt(_enciphered);
    [Benchmark] public string? WriteEncipheredRecord() => KvStorageLocal.EncodeRecord(_tree);
    [Benchmark] public JSONNode? ReadEncipheredRecord() => KvStorageLocal.DecodeRecord(_enciphered);
}
