using BenchmarkDotNet.Attributes;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Bench;

/// <summary>
/// The pet-pair searches that run on the main loop: the hint on a full board where no pair
/// joins (it tries every candidate pair of every kind), and the join test of a pair whose
/// walks run far in all four directions without finding a route.
/// </summary>
[MemoryDiagnoser]
public class PetPairBenchmarks
{
    private const string Symbols = "0123456789abcdefghijklmnopqrstuvwxyzABCD";

    // 140 pets, every kind an even number of times; the pets open to the ring never meet one of their kind.
    private static readonly string[] FullBoardWithoutMove =
    [
        "................",
        ".0123456789abcd.",
        ".s08iper96f86eA.",
        ".tswpbrtnp3m1aB.",
        ".ugdB9yqghgCzkC.",
        ".vcol5f1dlfj2bD.",
        ".w3krnoho0xe3cs.",
        ".x4d5tlmqjA1aDt.",
        ".yn97475a02k7cu.",
        ".z6qm2b4jish8iv.",
        ".efghijklmnopqr.",
        "................",
    ];

    // A wall down column 8 between the two pets; the second is closed above and below, so
    // every walk runs to the ring and every leg is tested and refused.
    private static readonly string[] LongWalksWithoutJoin =
    [
        "................",
        "........0.......",
        "........0.......",
        "........0.......",
        "........0...0...",
        "...1....0.......",
        "........0...1...",
        "........0...0...",
        "........0.......",
        "........0.......",
        "........0.......",
        "................",
    ];

    private readonly Caculator _calc = new() { logHints = false };
    private int[,] _full = null!;
    private int[,] _walks = null!;
    private readonly MyVec2 _first = new(5, 3);
    private readonly MyVec2 _second = new(6, 12);

    private static int[,] Parse(string[] rows)
    {
        var m = new int[12, 16];
        for (int r = 0; r < 12; r++)
            for (int c = 0; c < 16; c++) m[r, c] = rows[r][c] == '.' ? -1 : Symbols.IndexOf(rows[r][c]);
        return m;
    }

    [GlobalSetup]
    public void Setup()
    {
        Rand.Source = new SeededRandom(5);
        _full = Parse(FullBoardWithoutMove);
        if (_calc.GetHintResult(_full) is not null) throw new InvalidOperationException("the full board has a move");
        _walks = Parse(LongWalksWithoutJoin);
        if (_calc.IsConnected(_walks, _first, _second) is not null) throw new InvalidOperationException("the long-walk pair joins");
    }

    [Benchmark]
    public List<MyVec2>? HintOnAFullBoardWithoutAMove() => _calc.GetHintResult(_full);

    [Benchmark]
    public List<MyVec2>? JoinTestWithLongWalksAndNoJoin() => _calc.IsConnected(_walks, _first, _second);
}
