using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Modes;

/// <summary>
/// Every fossil piece string against its row of the round tables, every hidden cell against an
/// egg of its round's block, and every piece name against a picture among the assets.
/// </summary>
public class FosilRoundDataTests
{
    public sealed record Row(string Piece, int Width, string Setup, int Colors, int Rows, int Kroney, int Fx, int Fy, int Bonus, string? FallSpeed, string? FallSpeedUp, int Hidden);

    /// <summary>Panic: rounds 1 to 45.</summary>
    public static readonly Row[] Panic =
    [
        new("TRILOBYTE1", 18, "PIPE", 3, 5, 20, 3, 4, 1, "0.02", "0.04", 5),
        new("TRILOBYTE2", 18, "PIPE", 3, 7, 15, 3, 3, 0, "0.02", "0.04", 3),
        new("TRILOBYTE3", 16, "FILL", 4, 6, 20, 2, 2, 0, "0.02", "0.04", 3),
        new("BRACHIOPOD1", 20, "PIPE", 4, 5, 30, 4, 4, 1, "0.03", "0.04", 4),
        new("BRACHIOPOD2", 20, "PIPE", 4, 7, 30, 4, 4, 0, "0.03", "0.04", 5),
        new("BRACHIOPOD3", 20, "TRIANGLE", 4, 6, 20, 4, 4, 0, "0.03", "0.03", 7),
        new("AMMONITE1", 19, "ITRIANGLE", 4, 9, 30, 4, 6, 1, "0.02", "0.03", 11),
        new("AMMONITE2", 19, "PIPE", 5, 7, 45, 3, 4, 0, "0.02", "0.03", 10),
        new("AMMONITE3", 19, "PIPE", 5, 9, 40, 2, 5, 0, "0.02", "0.02", 10),
        new("CRINOID1", 21, "PIPE", 4, 7, 40, 4, 6, 1, "0.04", "0.03", 7),
        new("CRINOID2", 23, "ITRIANGLE", 4, 9, 45, 5, 5, 0, "0.04", "0.03", 14),
        new("CRINOID3", 20, "PIPE", 5, 9, 40, 2, 5, 0, "0.02", "0.02", 8),
        new("COELACANTH1", 21, "PIPE", 4, 6, 30, 3, 5, 1, "0.06", "0.03", 8),
        new("COELACANTH2", 23, "FILL", 4, 7, 25, 3, 5, 0, "0.03", "0.03", 11),
        new("COELACANTH3", 21, "FILL", 4, 6, 15, 4, 4, 0, "0.02", "0.02", 13),
        new("DIMETRODON1", 23, "ITRIANGLE", 5, 9, 40, 3, 5, 0, "0.02", "0.02", 10),
        new("DIMETRODON2", 24, "PIPE", 5, 7, 25, 5, 6, 0, "0.02", "0.02", 15),
        new("DIMETRODON3", 23, "TRIANGLE", 4, 9, 25, 3, 6, 0, "0.04", "0.04", 12),
        new("PLATEOSAURUS1", 23, "PIPE", 5, 9, 30, 4, 5, 0, "0.02", "0.02", 9),
        new("PLATEOSAURUS2", 24, "PIPE", 4, 8, 12, 3, 5, 0, "0.06", "0.02", 11),
        new("PLATEOSAURUS3", 23, "PIPE", 6, 8, 30, 3, 6, 0, "0.02", "0.02", 10),
        new("ARCHAEOPTERYX1", 19, "PIPE", 6, 8, 50, 2, 5, 0, "0.02", "0.02", 13),
        new("ARCHAEOPTERYX2", 24, "ITRIANGLE", 5, 8, 45, 5, 6, 0, "0.01", "0.02", 16),
        new("ARCHAEOPTERYX3", 23, "TRIANGLE", 6, 7, 40, 5, 5, 0, "0.02", "0.02", 14),
        new("PARASAUROLOPHUS1", 24, "PIPE", 5, 8, 45, 2, 5, 0, "0.04", "0.02", 14),
        new("PARASAUROLOPHUS2", 26, "ITRIANGLE", 5, 7, 40, 3, 5, 0, "0.01", "0.02", 11),
        new("PARASAUROLOPHUS3", 25, "TRIANGLE", 6, 9, 40, 5, 8, 0, "0.01", "0.02", 12),
        new("BRONTOSAURUS1", 27, "PIPE", 5, 8, 40, 4, 7, 0, "0.015", "0.015", 26),
        new("BRONTOSAURUS2", 27, "PIPE", 4, 8, 40, 5, 7, 0, "0.035", "0.03", 15),
        new("BRONTOSAURUS3", 27, "ITRIANGLE", 6, 9, 45, 4, 7, 0, "0.01", "0.01", 17),
        new("ANKYLOSAURUS1", 27, "TRIANGLE", 5, 8, 40, 5, 7, 0, "0.01", "0.01", 22),
        new("ANKYLOSAURUS2", 25, "ITRIANGLE", 6, 10, 45, 5, 7, 0, "0.01", "0.01", 22),
        new("ANKYLOSAURUS3", 28, "ITRIANGLE", 4, 8, 50, 7, 5, 0, "0.04", "0.03", 16),
        new("PTERANODON1", 28, "PIPE", 6, 8, 15, 5, 5, 0, "0.02", "0.01", 14),
        new("PTERANODON2", 26, "TRIANGLE", 6, 7, 35, 5, 6, 0, "0.01", "0.01", 21),
        new("PTERANODON3", 27, "PIPE", 7, 8, 50, 4, 6, 0, "0.01", "0.03", 23),
        new("STEGOSAURUS1", 26, "PIPE", 6, 7, 35, 6, 6, 0, "0.005", "0.02", 20),
        new("STEGOSAURUS2", 27, "ITRIANGLE", 5, 10, 45, 3, 6, 0, "0.02", "0.03", 23),
        new("STEGOSAURUS3", 28, "ITRIANGLE", 6, 7, 40, 6, 5, 0, "0.01", "0.01", 17),
        new("TRICERATOPS1", 26, "PIPE", 5, 10, 11, 4, 6, 0, "0.01", "0.03", 23),
        new("TRICERATOPS2", 28, "TRIANGLE", 6, 9, 40, 3, 6, 0, "0.01", "0.02", 22),
        new("TRICERATOPS3", 28, "PIPE", 6, 8, 50, 4, 5, 0, "0.01", "0.01", 21),
        new("TYRANNOSAURUS1", 26, "PIPE", 7, 7, 80, 3, 6, 0, "0.015", "0.02", 11),
        new("TYRANNOSAURUS2", 23, "TRIANGLE", 6, 10, 90, 3, 7, 0, "0.015", "0.03", 15),
        new("TYRANNOSAURUS3", 27, "PIPE", 9, 9, 150, 5, 7, 0, "0.0050", "0.0025", 17),
    ];

    /// <summary>Strategic: rounds 46 to 90.</summary>
    public static readonly Row[] Strategic =
    [
        new("TRILOBYTE1", 18, "PIPE", 4, 5, 50, 3, 4, 1, null, null, 5),
        new("TRILOBYTE2", 18, "PIPE", 4, 7, 40, 3, 3, 0, null, null, 3),
        new("TRILOBYTE3", 16, "FILL", 4, 6, 30, 2, 2, 0, null, null, 3),
        new("BRACHIOPOD1", 20, "PIPE", 4, 5, 50, 4, 4, 1, null, null, 4),
        new("BRACHIOPOD2", 20, "PIPE", 4, 7, 40, 4, 4, 0, null, null, 5),
        new("BRACHIOPOD3", 20, "PIPE", 5, 6, 30, 4, 4, 0, null, null, 7),
        new("AMMONITE1", 19, "ITRIANGLE", 4, 9, 50, 4, 6, 1, null, null, 11),
        new("AMMONITE2", 19, "PIPE", 5, 7, 45, 3, 4, 0, null, null, 10),
        new("AMMONITE3", 19, "PIPE", 5, 9, 40, 2, 5, 0, null, null, 10),
        new("CRINOID1", 21, "PIPE", 5, 7, 50, 4, 6, 1, null, null, 7),
        new("CRINOID2", 23, "ITRIANGLE", 5, 9, 45, 5, 5, 0, null, null, 14),
        new("CRINOID3", 20, "PIPE", 5, 9, 40, 2, 5, 0, null, null, 8),
        new("COELACANTH1", 21, "FILL", 4, 6, 30, 3, 5, 1, null, null, 8),
        new("COELACANTH2", 23, "FILL", 4, 7, 25, 3, 5, 0, null, null, 11),
        new("COELACANTH3", 21, "FILL", 5, 6, 40, 4, 4, 0, null, null, 13),
        new("DIMETRODON1", 23, "ITRIANGLE", 5, 9, 50, 3, 5, 0, null, null, 10),
        new("DIMETRODON2", 24, "PIPE", 6, 7, 25, 5, 6, 0, null, null, 15),
        new("DIMETRODON3", 23, "TRIANGLE", 6, 9, 40, 3, 6, 0, null, null, 12),
        new("PLATEOSAURUS1", 23, "PIPE", 5, 9, 30, 4, 5, 0, null, null, 9),
        new("PLATEOSAURUS2", 24, "PIPE", 6, 8, 25, 3, 5, 0, null, null, 11),
        new("PLATEOSAURUS3", 23, "PIPE", 6, 9, 20, 3, 4, 0, null, null, 10),
        new("ARCHAEOPTERYX1", 18, "PIPE", 6, 8, 50, 2, 5, 0, null, null, 13),
        new("ARCHAEOPTERYX2", 24, "ITRIANGLE", 5, 8, 45, 5, 6, 0, null, null, 16),
        new("ARCHAEOPTERYX3", 22, "TRIANGLE", 6, 9, 40, 5, 5, 0, null, null, 13),
        new("PARASAUROLOPHUS1", 24, "PIPE", 6, 8, 45, 2, 5, 0, null, null, 14),
        new("PARASAUROLOPHUS2", 26, "ITRIANGLE", 5, 8, 35, 3, 5, 0, null, null, 9),
        new("PARASAUROLOPHUS3", 23, "TRIANGLE", 6, 9, 45, 5, 8, 0, null, null, 10),
        new("BRONTOSAURUS1", 27, "PIPE", 6, 8, 45, 4, 7, 0, null, null, 26),
        new("BRONTOSAURUS2", 27, "PIPE", 6, 8, 35, 5, 7, 0, null, null, 15),
        new("BRONTOSAURUS3", 27, "ITRIANGLE", 7, 9, 45, 4, 7, 0, null, null, 17),
        new("ANKYLOSAURUS1", 26, "TRIANGLE", 6, 8, 45, 5, 7, 0, null, null, 22),
        new("ANKYLOSAURUS2", 25, "ITRIANGLE", 7, 10, 45, 5, 7, 0, null, null, 22),
        new("ANKYLOSAURUS3", 28, "PIPE", 7, 10, 50, 7, 7, 0, null, null, 15),
        new("PTERANODON1", 28, "PIPE", 7, 8, 45, 5, 5, 0, null, null, 14),
        new("PTERANODON2", 27, "TRIANGLE", 7, 7, 45, 5, 6, 0, null, null, 21),
        new("PTERANODON3", 27, "FILL", 6, 6, 50, 3, 5, 0, null, null, 22),
        new("STEGOSAURUS1", 26, "PIPE", 7, 8, 35, 6, 6, 0, null, null, 21),
        new("STEGOSAURUS2", 27, "ITRIANGLE", 7, 10, 45, 3, 6, 0, null, null, 23),
        new("STEGOSAURUS3", 27, "PIPE", 7, 10, 50, 6, 5, 0, null, null, 17),
        new("TRICERATOPS1", 26, "PIPE", 7, 7, 50, 4, 6, 0, null, null, 23),
        new("TRICERATOPS2", 28, "TRIANGLE", 8, 9, 50, 3, 6, 0, null, null, 22),
        new("TRICERATOPS3", 28, "PIPE", 7, 10, 50, 4, 5, 0, null, null, 21),
        new("TYRANNOSAURUS1", 26, "PIPE", 8, 7, 80, 3, 6, 0, null, null, 11),
        new("TYRANNOSAURUS2", 23, "TRIANGLE", 10, 10, 90, 4, 8, 0, null, null, 17),
        new("TYRANNOSAURUS3", 27, "ITRIANGLE", 9, 10, 200, 5, 7, 0, null, null, 15),
    ];

    public static Row RowOf(int round) => round <= 45 ? Panic[round - 1] : Strategic[round - 46];

    public static TheoryData<int> AllRounds() => new(Enumerable.Range(1, 90));

    [Fact]
    public void There_are_ninety_strings_and_ninety_hidden_cell_lists()
    {
        Assert.Equal(90, FosilRounds.Data_.Length);
        Assert.Equal(90, FosilRounds.DataHideEggs.Length);
    }

    [Fact]
    public void The_first_panic_string_is_the_given_one()
    {
        Assert.Equal("TRILOBYTE1 WIDTH:18 SETUP:PIPE COLORS:3 EGGWIDTH:4 ROWS:5 BONUS:1 KRONEY:20 FX:3 FY:4 FALLSPEED:0.02 FALLSPEEDUP:0.04",
            FosilRounds.Data_[89]);
        Assert.Equal(new[] { (18, 6), (18, 7), (17, 6), (17, 7), (18, 5) },
            FosilRounds.DataHideEggs[0].posToWraps.Select(p => (p.x, p.y)));
    }

    [Theory, MemberData(nameof(AllRounds))]
    public void A_round_string_matches_its_table_row(int round)
    {
        var row = RowOf(round);
        var text = FosilRounds.Data_[90 - round];
        var piece = PieceString.Read(text)!;
        Assert.Empty(piece.Problems);
        Assert.Equal(row.Piece, piece.Name);
        Assert.Equal(row.Setup, piece.Setup);
        Assert.Equal(row.Width, piece.Get("WIDTH", -1));
        Assert.Equal(row.Colors, piece.Get("COLORS", -1));
        Assert.Equal(row.Rows, piece.Get("ROWS", -1));
        Assert.Equal(row.Kroney, piece.Get("KRONEY", -1));
        Assert.Equal(row.Fx, piece.Get("FX", -1));
        Assert.Equal(row.Fy, piece.Get("FY", -1));
        Assert.Equal(row.Bonus, piece.Get("BONUS", 0));
        Assert.Equal(row.FallSpeed is not null, text.Contains("FALLSPEED:"));
        Assert.Equal(row.FallSpeedUp is not null, text.Contains("FALLSPEEDUP:"));
        if (row.FallSpeed is not null) Assert.Equal(float.Parse(row.FallSpeed, System.Globalization.CultureInfo.InvariantCulture), piece.FallSpeed);
        if (row.FallSpeedUp is not null) Assert.Equal(float.Parse(row.FallSpeedUp, System.Globalization.CultureInfo.InvariantCulture), piece.FallSpeedUp);
        // Every piece belongs to its fossil in the order of the block: 15 fossils, pieces 3, 2, 1.
        int entry = 90 - round, inBlock = entry % 45;
        Assert.Equal(FosilRounds.Fossils[inBlock / 3] + (3 - inBlock % 3), piece.Name);
    }

    [Theory, MemberData(nameof(AllRounds))]
    public void Every_hidden_cell_and_the_piece_egg_lie_in_the_block(int round)
    {
        var row = RowOf(round);
        int width = PieceString.ColumnsOf(row.Width);
        var block = FosilShape.Block(row.Setup, width, row.Rows).ToDictionary(r => r.row, r => r.slots);
        var hidden = FosilRounds.DataHideEggs[round - 1].posToWraps.Select(p => (p.x, p.y)).ToList();
        Assert.Equal(row.Hidden, hidden.Count);
        Assert.Equal(hidden.Count, hidden.Distinct().Count());
        Assert.All(hidden, c => Assert.True(block.TryGetValue(c.x, out var slots) && slots.Contains(c.y), $"round {round}: cell {c} holds no egg"));
        var (pr, ps) = FosilShape.PieceCell(width, row.Rows, row.Fx, row.Fy);
        Assert.Contains(ps, block[pr]);
        Assert.Contains((pr, ps), hidden); // the picture covers its own egg
        // The covered cells form one patch around the piece.
        Assert.All(hidden, c => Assert.True(Math.Abs(c.x - pr) <= 4 && Math.Abs(c.y - ps) <= 5, $"round {round}: cell {c} is far from the piece"));
    }

    [Fact]
    public void Every_piece_has_a_picture()
    {
        var root = AssetStore.LocateDefaultRoot();
        var names = FosilRounds.Data_.Select(d => d.Split(' ')[0]).Distinct().ToList();
        Assert.Equal(45, names.Count);
        Assert.All(names, n => Assert.True(File.Exists(Path.Combine(root, FosilRounds.PICTURE_FOLDER, n + ".png")), n + " has no picture"));
        // The panel shows each fossil as its outline and its three pieces in place.
        foreach (var fossil in FosilRounds.Fossils)
            foreach (var layer in new[] { "_outline", "_layer1", "_layer2", "_layer3" })
                Assert.True(File.Exists(Path.Combine(root, FosilRounds.PICTURE_FOLDER, fossil + layer + ".png")), fossil + layer + " is missing");
    }
}
