/*
 * Holds the fixed level data for the 90 fossil rounds as two parallel tables, one of piece strings
 * and one of hidden cells, together with the small class that stores a round's cells. Nothing is
 * computed here: a caller turns a round number into an index for each table, reads the string and
 * the cell list, and interprets them itself. The tables run in opposite directions, so the two
 * indexes of one round add up to 89; round 7 reads Data_[83] and DataHideEggs[6], both AMMONITE1.
 * Both tables are built once, when the static fields are initialized, and are then shared by all
 * callers.
 */
namespace DinoHatchery.Game;

/// <summary>The cells of one fossil round that lie under the piece picture: (grid row, slot) pairs.</summary>
public sealed class PieceWraperPos
{
    /// <summary>
    /// Created by the initializer before either constructor body runs, so the list is empty but not
    /// null when cells are added. The list stays mutable and public, and the instances in
    /// DataHideEggs live as long as the program. Code that removes cells as a round goes on must
    /// therefore work on its own list; removing them from this one would leave the cells missing
    /// when the same round is played again.
    /// </summary>
    public List<MyVector2> posToWraps = new();

    /// <summary>
    /// Leaves the list empty, for code that fills posToWraps afterwards. A constructor with a
    /// params argument can be called with no arguments, but it does not count as a parameterless
    /// constructor for a new() constraint or for creation through reflection, so removing this one
    /// would break such uses even though a plain new() would still compile.
    /// </summary>
    public PieceWraperPos() { }

    /// <summary>
    /// Lets a table entry be written as a bare list of pairs: new((21, 7), (20, 6), (20, 7)) packs
    /// three tuples into the params array and yields a list of three cells. Both numbers of a pair
    /// are plain integers, so the compiler does not notice a swapped row and slot; the row comes
    /// first. Passing a null array throws in the loop, and if that happened inside the static
    /// table, the first use of FosilRounds would fail with a type initialization error rather than
    /// at the faulty entry.
    /// </summary>
    public PieceWraperPos(params (int row, int slot)[] cells)
    {
        // Copies the pairs one by one, so the list keeps the order in which they were written and
        // does not hold on to the caller's array. There is no check for range or repetition: a
        // pair given twice becomes two elements, which would throw off code that compares a count
        // of uncovered cells with the length of the list. For round 2 the result is three
        // elements, made from (21, 7), (20, 6) and (20, 7) in that order.
        foreach (var (row, slot) in cells) posToWraps.Add(new MyVector2(row, slot));
    }
}

/// <summary>
/// The fossil rounds: 90 piece strings (see <see cref="PieceString"/>) and the hidden cells of
/// each round. Entries 0 to 44 are the strategic variant and 45 to 89 the panic variant, each
/// the fifteen fossils from TYRANNOSAURUS to TRILOBYTE with their pieces 3, 2, 1. Round r plays
/// entry 90 - r, so both variants open with TRILOBYTE1; hidden cells entry r - 1 belong to round r.
/// </summary>
public static class FosilRounds
{
    /// <summary>
    /// Equals the fifteen fossils times three pieces. It is also the distance between the two
    /// rounds that share a piece: panic rounds are 1 to 45, strategic rounds are 46 to 90, and
    /// adding 45 to a panic round gives the strategic round of the same piece, as with CRINOID2 in
    /// rounds 11 and 56. The tables do not take their size from this constant, so adding a fossil
    /// means changing it, Fossils and both halves of both tables together. As a const it is
    /// compiled into assemblies that use it, which must be rebuilt after a change.
    /// </summary>
    public const int ROUNDS_PER_VARIANT = 45;
    /// <summary>Resource folder of the piece pictures, one per piece name.</summary>
    public const string PICTURE_FOLDER = "Fossil";

    /// <summary>The fifteen fossils in the order of the strings; each has pieces 1 to 3.</summary>
    public static readonly string[] Fossils =
    [
        "TYRANNOSAURUS", "TRICERATOPS", "STEGOSAURUS", "PTERANODON", "ANKYLOSAURUS",
        "BRONTOSAURUS", "PARASAUROLOPHUS", "ARCHAEOPTERYX", "PLATEOSAURUS", "DIMETRODON",
        "COELACANTH", "CRINOID", "AMMONITE", "BRACHIOPOD", "TRILOBYTE",
    ];

    /// <summary>
    /// Each string is a piece name followed by KEY:value tokens separated by single spaces. Tokens
    /// must be found by key, not by position: BONUS and EGGWIDTH appear in some entries and push
    /// later tokens along, and FALLSPEED and FALLSPEEDUP exist only from entry 45 on. Fractions use
    /// a dot, so reading them must not depend on the user's culture. With f as the index in Fossils
    /// and p as the piece, the strategic entry is 3 * f + 3 - p and the panic entry is 45 higher:
    /// AMMONITE1 has f = 12, giving 38 and 83. Inserting a string shifts the round of its
    /// neighbours.
    /// </summary>
    public static readonly string[] Data_ =
    [
        "TYRANNOSAURUS3 WIDTH:27 SETUP:ITRIANGLE COLORS:9 ROWS:10 KRONEY:200 FX:5 FY:7", // 0: round 90
        "TYRANNOSAURUS2 WIDTH:23 SETUP:TRIANGLE COLORS:10 ROWS:10 KRONEY:90 FX:4 FY:8", // 1: round 89
        "TYRANNOSAURUS1 WIDTH:26 SETUP:PIPE COLORS:8 ROWS:7 KRONEY:80 FX:3 FY:6", // 2: round 88
        "TRICERATOPS3 WIDTH:28 SETUP:PIPE COLORS:7 ROWS:10 KRONEY:50 FX:4 FY:5", // 3: round 87
        "TRICERATOPS2 WIDTH:28 SETUP:TRIANGLE COLORS:8 ROWS:9 KRONEY:50 FX:3 FY:6", // 4: round 86
        "TRICERATOPS1 WIDTH:26 SETUP:PIPE COLORS:7 ROWS:7 KRONEY:50 FX:4 FY:6", // 5: round 85
        "STEGOSAURUS3 WIDTH:27 SETUP:PIPE COLORS:7 ROWS:10 KRONEY:50 FX:6 FY:5", // 6: round 84
        "STEGOSAURUS2 WIDTH:27 SETUP:ITRIANGLE COLORS:7 ROWS:10 KRONEY:45 FX:3 FY:6", // 7: round 83
        "STEGOSAURUS1 WIDTH:26 SETUP:PIPE COLORS:7 ROWS:8 KRONEY:35 FX:6 FY:6", // 8: round 82
        "PTERANODON3 WIDTH:27 SETUP:FILL COLORS:6 ROWS:6 KRONEY:50 FX:3 FY:5", // 9: round 81
        "PTERANODON2 WIDTH:27 SETUP:TRIANGLE COLORS:7 ROWS:7 KRONEY:45 FX:5 FY:6", // 10: round 80
        "PTERANODON1 WIDTH:28 SETUP:PIPE COLORS:7 ROWS:8 KRONEY:45 FX:5 FY:5", // 11: round 79
        "ANKYLOSAURUS3 WIDTH:28 SETUP:PIPE COLORS:7 ROWS:10 KRONEY:50 FX:7 FY:7", // 12: round 78
        "ANKYLOSAURUS2 WIDTH:25 SETUP:ITRIANGLE COLORS:7 ROWS:10 KRONEY:45 FX:5 FY:7", // 13: round 77
        "ANKYLOSAURUS1 WIDTH:26 SETUP:TRIANGLE COLORS:6 ROWS:8 KRONEY:45 FX:5 FY:7", // 14: round 76
        "BRONTOSAURUS3 WIDTH:27 SETUP:ITRIANGLE COLORS:7 ROWS:9 KRONEY:45 FX:4 FY:7", // 15: round 75
        "BRONTOSAURUS2 WIDTH:27 SETUP:PIPE COLORS:6 ROWS:8 KRONEY:35 FX:5 FY:7", // 16: round 74
        "BRONTOSAURUS1 WIDTH:27 SETUP:PIPE COLORS:6 ROWS:8 KRONEY:45 FX:4 FY:7", // 17: round 73
        "PARASAUROLOPHUS3 WIDTH:23 SETUP:TRIANGLE COLORS:6 ROWS:9 KRONEY:45 FX:5 FY:8", // 18: round 72
        "PARASAUROLOPHUS2 WIDTH:26 SETUP:ITRIANGLE COLORS:5 ROWS:8 KRONEY:35 FX:3 FY:5", // 19: round 71
        "PARASAUROLOPHUS1 WIDTH:24 SETUP:PIPE COLORS:6 ROWS:8 KRONEY:45 FX:2 FY:5", // 20: round 70
        "ARCHAEOPTERYX3 WIDTH:22 SETUP:TRIANGLE COLORS:6 ROWS:9 KRONEY:40 FX:5 FY:5", // 21: round 69
        "ARCHAEOPTERYX2 WIDTH:24 SETUP:ITRIANGLE COLORS:5 ROWS:8 KRONEY:45 FX:5 FY:6", // 22: round 68
        "ARCHAEOPTERYX1 WIDTH:18 SETUP:PIPE COLORS:6 ROWS:8 KRONEY:50 FX:2 FY:5", // 23: round 67
        "PLATEOSAURUS3 WIDTH:23 SETUP:PIPE COLORS:6 ROWS:9 KRONEY:20 FX:3 FY:4", // 24: round 66
        "PLATEOSAURUS2 WIDTH:24 SETUP:PIPE COLORS:6 ROWS:8 KRONEY:25 FX:3 FY:5", // 25: round 65
        "PLATEOSAURUS1 WIDTH:23 SETUP:PIPE COLORS:5 ROWS:9 KRONEY:30 FX:4 FY:5", // 26: round 64
        "DIMETRODON3 WIDTH:23 SETUP:TRIANGLE COLORS:6 ROWS:9 KRONEY:40 FX:3 FY:6", // 27: round 63
        "DIMETRODON2 WIDTH:24 SETUP:PIPE COLORS:6 ROWS:7 KRONEY:25 FX:5 FY:6", // 28: round 62
        "DIMETRODON1 WIDTH:23 SETUP:ITRIANGLE COLORS:5 ROWS:9 KRONEY:50 FX:3 FY:5", // 29: round 61
        "COELACANTH3 WIDTH:21 SETUP:FILL COLORS:5 ROWS:6 KRONEY:40 FX:4 FY:4", // 30: round 60
        "COELACANTH2 WIDTH:23 SETUP:FILL COLORS:4 ROWS:7 KRONEY:25 FX:3 FY:5", // 31: round 59
        "COELACANTH1 WIDTH:21 SETUP:FILL COLORS:4 ROWS:6 BONUS:1 KRONEY:30 FX:3 FY:5", // 32: round 58
        "CRINOID3 WIDTH:20 SETUP:PIPE COLORS:5 ROWS:9 KRONEY:40 FX:2 FY:5", // 33: round 57
        "CRINOID2 WIDTH:23 SETUP:ITRIANGLE COLORS:5 ROWS:9 KRONEY:45 FX:5 FY:5", // 34: round 56
        "CRINOID1 WIDTH:21 SETUP:PIPE COLORS:5 ROWS:7 BONUS:1 KRONEY:50 FX:4 FY:6", // 35: round 55
        "AMMONITE3 WIDTH:19 SETUP:PIPE COLORS:5 ROWS:9 KRONEY:40 FX:2 FY:5", // 36: round 54
        "AMMONITE2 WIDTH:19 SETUP:PIPE COLORS:5 ROWS:7 KRONEY:45 FX:3 FY:4", // 37: round 53
        "AMMONITE1 WIDTH:19 SETUP:ITRIANGLE COLORS:4 ROWS:9 BONUS:1 KRONEY:50 FX:4 FY:6", // 38: round 52
        "BRACHIOPOD3 WIDTH:20 SETUP:PIPE COLORS:5 ROWS:6 KRONEY:30 FX:4 FY:4", // 39: round 51
        "BRACHIOPOD2 WIDTH:20 SETUP:PIPE COLORS:4 ROWS:7 KRONEY:40 FX:4 FY:4", // 40: round 50
        "BRACHIOPOD1 WIDTH:20 SETUP:PIPE COLORS:4 ROWS:5 BONUS:1 KRONEY:50 FX:4 FY:4", // 41: round 49
        "TRILOBYTE3 WIDTH:16 SETUP:FILL COLORS:4 ROWS:6 KRONEY:30 FX:2 FY:2", // 42: round 48
        "TRILOBYTE2 WIDTH:18 SETUP:PIPE COLORS:4 ROWS:7 KRONEY:40 FX:3 FY:3", // 43: round 47
        "TRILOBYTE1 WIDTH:18 SETUP:PIPE COLORS:4 ROWS:5 BONUS:1 KRONEY:50 FX:3 FY:4", // 44: round 46
        "TYRANNOSAURUS3 WIDTH:27 SETUP:PIPE COLORS:9 ROWS:9 KRONEY:150 FX:5 FY:7 FALLSPEED:0.0050 FALLSPEEDUP:0.0025", // 45: round 45
        "TYRANNOSAURUS2 WIDTH:23 SETUP:TRIANGLE COLORS:6 ROWS:10 KRONEY:90 FX:3 FY:7 FALLSPEED:0.015 FALLSPEEDUP:0.03", // 46: round 44
        "TYRANNOSAURUS1 WIDTH:26 SETUP:PIPE COLORS:7 ROWS:7 KRONEY:80 FX:3 FY:6 FALLSPEED:0.015 FALLSPEEDUP:0.02", // 47: round 43
        "TRICERATOPS3 WIDTH:28 SETUP:PIPE COLORS:6 ROWS:8 KRONEY:50 FX:4 FY:5 FALLSPEED:0.01 FALLSPEEDUP:0.01", // 48: round 42
        "TRICERATOPS2 WIDTH:28 SETUP:TRIANGLE COLORS:6 ROWS:9 KRONEY:40 FX:3 FY:6 FALLSPEED:0.01 FALLSPEEDUP:0.02", // 49: round 41
        "TRICERATOPS1 WIDTH:26 SETUP:PIPE COLORS:5 ROWS:10 KRONEY:11 FX:4 FY:6 FALLSPEED:0.01 FALLSPEEDUP:0.03", // 50: round 40
        "STEGOSAURUS3 WIDTH:28 SETUP:ITRIANGLE COLORS:6 ROWS:7 KRONEY:40 FX:6 FY:5 FALLSPEED:0.01 FALLSPEEDUP:0.01", // 51: round 39
        "STEGOSAURUS2 WIDTH:27 SETUP:ITRIANGLE COLORS:5 ROWS:10 KRONEY:45 FX:3 FY:6 FALLSPEED:0.02 FALLSPEEDUP:0.03", // 52: round 38
        "STEGOSAURUS1 WIDTH:26 SETUP:PIPE COLORS:6 ROWS:7 KRONEY:35 FX:6 FY:6 FALLSPEED:0.005 FALLSPEEDUP:0.02", // 53: round 37
        "PTERANODON3 WIDTH:27 SETUP:PIPE COLORS:7 ROWS:8 KRONEY:50 FX:4 FY:6 FALLSPEED:0.01 FALLSPEEDUP:0.03", // 54: round 36
        "PTERANODON2 WIDTH:26 SETUP:TRIANGLE COLORS:6 ROWS:7 KRONEY:35 FX:5 FY:6 FALLSPEED:0.01 FALLSPEEDUP:0.01", // 55: round 35
        "PTERANODON1 WIDTH:28 SETUP:PIPE COLORS:6 ROWS:8 KRONEY:15 FX:5 FY:5 FALLSPEED:0.02 FALLSPEEDUP:0.01", // 56: round 34
        "ANKYLOSAURUS3 WIDTH:28 SETUP:ITRIANGLE COLORS:4 ROWS:8 KRONEY:50 FX:7 FY:5 FALLSPEED:0.04 FALLSPEEDUP:0.03", // 57: round 33
        "ANKYLOSAURUS2 WIDTH:25 SETUP:ITRIANGLE COLORS:6 ROWS:10 KRONEY:45 FX:5 FY:7 FALLSPEED:0.01 FALLSPEEDUP:0.01", // 58: round 32
        "ANKYLOSAURUS1 WIDTH:27 SETUP:TRIANGLE COLORS:5 ROWS:8 KRONEY:40 FX:5 FY:7 FALLSPEED:0.01 FALLSPEEDUP:0.01", // 59: round 31
        "BRONTOSAURUS3 WIDTH:27 SETUP:ITRIANGLE COLORS:6 ROWS:9 KRONEY:45 FX:4 FY:7 FALLSPEED:0.01 FALLSPEEDUP:0.01", // 60: round 30
        "BRONTOSAURUS2 WIDTH:27 SETUP:PIPE COLORS:4 ROWS:8 KRONEY:40 FX:5 FY:7 FALLSPEED:0.035 FALLSPEEDUP:0.03", // 61: round 29
        "BRONTOSAURUS1 WIDTH:27 SETUP:PIPE COLORS:5 ROWS:8 KRONEY:40 FX:4 FY:7 FALLSPEED:0.015 FALLSPEEDUP:0.015", // 62: round 28
        "PARASAUROLOPHUS3 WIDTH:25 SETUP:TRIANGLE COLORS:6 ROWS:9 KRONEY:40 FX:5 FY:8 FALLSPEED:0.01 FALLSPEEDUP:0.02", // 63: round 27
        "PARASAUROLOPHUS2 WIDTH:26 SETUP:ITRIANGLE COLORS:5 ROWS:7 KRONEY:40 FX:3 FY:5 FALLSPEED:0.01 FALLSPEEDUP:0.02", // 64: round 26
        "PARASAUROLOPHUS1 WIDTH:24 SETUP:PIPE COLORS:5 ROWS:8 KRONEY:45 FX:2 FY:5 FALLSPEED:0.04 FALLSPEEDUP:0.02", // 65: round 25
        "ARCHAEOPTERYX3 WIDTH:23 SETUP:TRIANGLE COLORS:6 ROWS:7 KRONEY:40 FX:5 FY:5 FALLSPEED:0.02 FALLSPEEDUP:0.02", // 66: round 24
        "ARCHAEOPTERYX2 WIDTH:24 SETUP:ITRIANGLE COLORS:5 ROWS:8 KRONEY:45 FX:5 FY:6 FALLSPEED:0.01 FALLSPEEDUP:0.02", // 67: round 23
        "ARCHAEOPTERYX1 WIDTH:19 SETUP:PIPE COLORS:6 ROWS:8 KRONEY:50 FX:2 FY:5 FALLSPEED:0.02 FALLSPEEDUP:0.02", // 68: round 22
        "PLATEOSAURUS3 WIDTH:23 SETUP:PIPE COLORS:6 ROWS:8 KRONEY:30 FX:3 FY:6 FALLSPEED:0.02 FALLSPEEDUP:0.02", // 69: round 21
        "PLATEOSAURUS2 WIDTH:24 SETUP:PIPE COLORS:4 ROWS:8 KRONEY:12 FX:3 FY:5 FALLSPEED:0.06 FALLSPEEDUP:0.02", // 70: round 20
        "PLATEOSAURUS1 WIDTH:23 SETUP:PIPE COLORS:5 ROWS:9 KRONEY:30 FX:4 FY:5 FALLSPEED:0.02 FALLSPEEDUP:0.02", // 71: round 19
        "DIMETRODON3 WIDTH:23 SETUP:TRIANGLE COLORS:4 ROWS:9 KRONEY:25 FX:3 FY:6 FALLSPEED:0.04 FALLSPEEDUP:0.04", // 72: round 18
        "DIMETRODON2 WIDTH:24 SETUP:PIPE COLORS:5 ROWS:7 KRONEY:25 FX:5 FY:6 FALLSPEED:0.02 FALLSPEEDUP:0.02", // 73: round 17
        "DIMETRODON1 WIDTH:23 SETUP:ITRIANGLE COLORS:5 ROWS:9 KRONEY:40 FX:3 FY:5 FALLSPEED:0.02 FALLSPEEDUP:0.02", // 74: round 16
        "COELACANTH3 WIDTH:21 SETUP:FILL COLORS:4 ROWS:6 KRONEY:15 FX:4 FY:4 FALLSPEED:0.02 FALLSPEEDUP:0.02", // 75: round 15
        "COELACANTH2 WIDTH:23 SETUP:FILL COLORS:4 ROWS:7 KRONEY:25 FX:3 FY:5 FALLSPEED:0.03 FALLSPEEDUP:0.03", // 76: round 14
        "COELACANTH1 WIDTH:21 SETUP:PIPE COLORS:4 ROWS:6 BONUS:1 KRONEY:30 FX:3 FY:5 FALLSPEED:0.06 FALLSPEEDUP:0.03", // 77: round 13
        "CRINOID3 WIDTH:20 SETUP:PIPE COLORS:5 ROWS:9 KRONEY:40 FX:2 FY:5 FALLSPEED:0.02 FALLSPEEDUP:0.02", // 78: round 12
        "CRINOID2 WIDTH:23 SETUP:ITRIANGLE COLORS:4 ROWS:9 KRONEY:45 FX:5 FY:5 FALLSPEED:0.04 FALLSPEEDUP:0.03", // 79: round 11
        "CRINOID1 WIDTH:21 SETUP:PIPE COLORS:4 ROWS:7 BONUS:1 KRONEY:40 FX:4 FY:6 FALLSPEED:0.04 FALLSPEEDUP:0.03", // 80: round 10
        "AMMONITE3 WIDTH:19 SETUP:PIPE COLORS:5 ROWS:9 KRONEY:40 FX:2 FY:5 FALLSPEED:0.02 FALLSPEEDUP:0.02", // 81: round 9
        "AMMONITE2 WIDTH:19 SETUP:PIPE COLORS:5 ROWS:7 KRONEY:45 FX:3 FY:4 FALLSPEED:0.02 FALLSPEEDUP:0.03", // 82: round 8
        "AMMONITE1 WIDTH:19 SETUP:ITRIANGLE COLORS:4 ROWS:9 BONUS:1 KRONEY:30 FX:4 FY:6 FALLSPEED:0.02 FALLSPEEDUP:0.03", // 83: round 7
        "BRACHIOPOD3 WIDTH:20 SETUP:TRIANGLE COLORS:4 ROWS:6 KRONEY:20 FX:4 FY:4 FALLSPEED:0.03 FALLSPEEDUP:0.03", // 84: round 6
        "BRACHIOPOD2 WIDTH:20 SETUP:PIPE COLORS:4 ROWS:7 KRONEY:30 FX:4 FY:4 FALLSPEED:0.03 FALLSPEEDUP:0.04", // 85: round 5
        "BRACHIOPOD1 WIDTH:20 SETUP:PIPE COLORS:4 ROWS:5 BONUS:1 KRONEY:30 FX:4 FY:4 FALLSPEED:0.03 FALLSPEEDUP:0.04", // 86: round 4
        "TRILOBYTE3 WIDTH:16 SETUP:FILL COLORS:4 ROWS:6 KRONEY:20 FX:2 FY:2 FALLSPEED:0.02 FALLSPEEDUP:0.04", // 87: round 3
        "TRILOBYTE2 WIDTH:18 SETUP:PIPE COLORS:3 ROWS:7 KRONEY:15 FX:3 FY:3 FALLSPEED:0.02 FALLSPEEDUP:0.04", // 88: round 2
        "TRILOBYTE1 WIDTH:18 SETUP:PIPE COLORS:3 EGGWIDTH:4 ROWS:5 BONUS:1 KRONEY:20 FX:3 FY:4 FALLSPEED:0.02 FALLSPEEDUP:0.04", // 89: round 1
    ];

    /// <summary>
    /// Runs in round order, the reverse of Data_, so an entry added or moved in one table needs the
    /// mirrored change in the other. The cells are written out and not derived from WIDTH, ROWS, FX
    /// or FY, so editing those values in a piece string does not move them. The two rounds of a
    /// piece may differ: rounds 1 and 46 list the same five cells in another order, while
    /// PLATEOSAURUS3 starts at (19, 6) in round 21 and at (22, 5) in round 66. Valid rounds are 1
    /// to 90; round 0 or 91 falls outside both arrays and throws.
    /// </summary>
    public static readonly PieceWraperPos[] DataHideEggs =
    [
        new((18, 6), (18, 7), (17, 6), (17, 7), (18, 5)), // 1: TRILOBYTE1
        new((21, 7), (20, 6), (20, 7)), // 2: TRILOBYTE2
        new((21, 7), (20, 6), (20, 7)), // 3: TRILOBYTE3
        new((18, 7), (17, 7), (17, 8), (18, 6)), // 4: BRACHIOPOD1
        new((20, 7), (19, 7), (19, 8), (20, 6), (20, 8)), // 5: BRACHIOPOD2
        new((19, 8), (18, 7), (18, 8), (19, 7), (19, 9), (17, 8), (18, 6)), // 6: BRACHIOPOD3
        new((20, 7), (19, 7), (19, 8), (20, 6), (20, 8), (18, 7), (19, 6), (21, 7), (21, 8), (18, 6), (20, 5)), // 7: AMMONITE1
        new((20, 6), (19, 6), (19, 7), (20, 5), (20, 7), (18, 6), (19, 5), (21, 6), (21, 7), (19, 8)), // 8: AMMONITE2
        new((21, 6), (20, 5), (20, 6), (21, 5), (21, 7), (19, 6), (22, 5), (22, 6), (20, 7), (19, 5)), // 9: AMMONITE3
        new((18, 7), (17, 7), (17, 8), (18, 6), (18, 8), (17, 6), (19, 7)), // 10: CRINOID1
        new((21, 8), (20, 7), (20, 8), (21, 7), (21, 9), (19, 8), (20, 6), (22, 7), (22, 8), (19, 7), (21, 6), (22, 6), (22, 9), (19, 6)), // 11: CRINOID2
        new((21, 6), (20, 5), (20, 6), (21, 5), (21, 7), (19, 6), (22, 5), (22, 6)), // 12: CRINOID3
        new((18, 6), (17, 6), (17, 7), (18, 5), (18, 7), (17, 5), (19, 6), (19, 7)), // 13: COELACANTH1
        new((19, 6), (18, 5), (18, 6), (19, 5), (19, 7), (17, 6), (18, 4), (20, 5), (20, 6), (18, 7), (17, 5)), // 14: COELACANTH2
        new((19, 8), (18, 7), (18, 8), (19, 7), (19, 9), (17, 8), (18, 6), (20, 7), (20, 8), (18, 9), (17, 7), (17, 9), (19, 6)), // 15: COELACANTH3
        new((21, 6), (20, 5), (20, 6), (21, 5), (21, 7), (19, 6), (22, 5), (22, 6), (20, 7), (19, 7)), // 16: DIMETRODON1
        new((18, 7), (17, 7), (17, 8), (18, 6), (18, 8), (17, 6), (19, 7), (19, 8), (17, 9), (18, 5), (19, 6), (18, 9), (19, 9), (20, 7), (17, 5)), // 17: DIMETRODON2
        new((20, 5), (19, 5), (19, 6), (20, 4), (20, 6), (18, 5), (19, 4), (21, 5), (21, 6), (19, 7), (18, 4), (18, 6)), // 18: DIMETRODON3
        new((21, 7), (20, 6), (20, 7), (21, 6), (21, 8), (19, 7), (20, 5), (22, 6), (22, 7)), // 19: PLATEOSAURUS1
        new((20, 5), (19, 5), (19, 6), (20, 4), (20, 6), (18, 5), (19, 4), (21, 5), (21, 6), (19, 7), (18, 4)), // 20: PLATEOSAURUS2
        new((19, 6), (18, 5), (18, 6), (19, 5), (19, 7), (17, 6), (20, 5), (20, 6), (18, 7), (17, 5)), // 21: PLATEOSAURUS3
        new((20, 5), (19, 5), (19, 6), (20, 6), (18, 5), (21, 5), (21, 6), (19, 7), (18, 6), (20, 7), (21, 7), (22, 5), (17, 5)), // 22: ARCHAEOPTERYX1
        new((19, 8), (18, 7), (18, 8), (19, 7), (19, 9), (17, 8), (18, 6), (20, 7), (20, 8), (17, 7), (19, 6), (20, 6), (20, 9), (17, 6), (21, 8), (18, 5)), // 23: ARCHAEOPTERYX2
        new((19, 8), (18, 7), (18, 8), (19, 7), (19, 9), (17, 8), (18, 6), (20, 7), (20, 8), (18, 9), (17, 7), (17, 9), (19, 6), (20, 6)), // 24: ARCHAEOPTERYX3
        new((20, 4), (19, 4), (19, 5), (20, 5), (18, 4), (21, 4), (21, 5), (19, 6), (18, 5), (20, 6), (21, 6), (22, 4), (17, 4), (17, 5)), // 25: PARASAUROLOPHUS1
        new((19, 5), (18, 4), (18, 5), (19, 4), (19, 6), (17, 5), (20, 4), (20, 5), (18, 6), (17, 6), (20, 3)), // 26: PARASAUROLOPHUS2
        new((18, 7), (17, 7), (17, 8), (18, 6), (18, 8), (17, 6), (19, 7), (19, 8), (17, 9), (18, 5), (19, 6), (18, 9)), // 27: PARASAUROLOPHUS3
        new((18, 5), (17, 5), (17, 6), (18, 4), (18, 6), (17, 4), (19, 5), (19, 6), (17, 7), (19, 4), (18, 7), (19, 7), (20, 5), (20, 4), (17, 8), (20, 6), (19, 8), (18, 8), (20, 7), (21, 5), (21, 6), (17, 9), (21, 4), (21, 7), (19, 9), (20, 8)), // 28: BRONTOSAURUS1
        new((18, 6), (17, 6), (17, 7), (18, 5), (18, 7), (17, 5), (19, 6), (19, 7), (17, 8), (18, 4), (19, 5), (18, 8), (19, 8), (20, 6), (17, 4)), // 29: BRONTOSAURUS2
        new((19, 6), (18, 5), (18, 6), (19, 5), (19, 7), (17, 6), (20, 5), (20, 6), (18, 7), (17, 7), (20, 4), (19, 8), (20, 7), (21, 6), (17, 8), (21, 5), (18, 8)), // 30: BRONTOSAURUS3
        new((18, 6), (17, 6), (17, 7), (18, 5), (18, 7), (17, 5), (19, 6), (19, 7), (17, 8), (18, 4), (19, 5), (18, 8), (19, 8), (20, 6), (17, 4), (20, 5), (17, 9), (20, 7), (19, 4), (18, 3), (19, 9), (20, 4)), // 31: ANKYLOSAURUS1
        new((20, 7), (19, 7), (19, 8), (20, 6), (20, 8), (18, 7), (19, 6), (21, 7), (21, 8), (18, 6), (20, 5), (21, 6), (21, 9), (22, 7), (17, 7), (22, 6), (22, 8), (21, 5), (22, 5), (22, 9), (23, 7), (23, 8)), // 32: ANKYLOSAURUS2
        new((20, 8), (19, 8), (19, 9), (20, 7), (20, 9), (18, 8), (19, 7), (21, 8), (21, 9), (19, 10), (18, 7), (18, 9), (20, 6), (21, 7), (20, 10), (21, 10)), // 33: ANKYLOSAURUS3
        new((20, 6), (19, 6), (19, 7), (20, 5), (20, 7), (18, 6), (19, 5), (21, 6), (21, 7), (19, 8), (18, 5), (18, 7), (20, 4), (21, 5)), // 34: PTERANODON1
        new((18, 6), (17, 6), (17, 7), (18, 5), (18, 7), (17, 5), (19, 6), (19, 7), (17, 8), (18, 4), (19, 5), (18, 8), (19, 8), (20, 6), (17, 4), (20, 5), (17, 9), (20, 7), (19, 4), (18, 3), (19, 9)), // 35: PTERANODON2
        new((19, 6), (18, 5), (18, 6), (19, 5), (19, 7), (17, 6), (18, 4), (20, 5), (20, 6), (18, 7), (17, 5), (17, 7), (19, 4), (20, 4), (19, 8), (20, 7), (17, 4), (21, 6), (17, 8), (21, 5), (18, 8), (21, 7), (20, 8)), // 36: PTERANODON3
        new((18, 7), (17, 7), (17, 8), (18, 6), (18, 8), (17, 6), (19, 7), (19, 8), (17, 9), (18, 5), (19, 6), (18, 9), (19, 9), (20, 7), (17, 5), (20, 6), (17, 10), (20, 8), (19, 5), (18, 4)), // 37: STEGOSAURUS1
        new((21, 5), (20, 4), (20, 5), (21, 4), (21, 6), (19, 5), (22, 4), (22, 5), (20, 6), (19, 6), (22, 3), (21, 7), (22, 6), (23, 5), (18, 5), (19, 7), (23, 4), (20, 7), (23, 6), (18, 6), (22, 7), (23, 3), (21, 8)), // 38: STEGOSAURUS2
        new((19, 8), (18, 7), (18, 8), (19, 7), (19, 9), (17, 8), (18, 6), (20, 7), (20, 8), (18, 9), (17, 7), (17, 9), (19, 6), (20, 6), (19, 10), (20, 9), (17, 6)), // 39: STEGOSAURUS3
        new((21, 6), (20, 5), (20, 6), (21, 5), (21, 7), (19, 6), (20, 4), (22, 5), (22, 6), (20, 7), (19, 5), (19, 7), (21, 4), (22, 4), (21, 8), (22, 7), (19, 4), (23, 6), (18, 5), (18, 6), (19, 8), (23, 5), (20, 8)), // 40: TRICERATOPS1
        new((20, 4), (19, 4), (19, 5), (20, 3), (20, 5), (18, 4), (19, 3), (21, 4), (21, 5), (19, 6), (18, 3), (18, 5), (20, 2), (21, 3), (20, 6), (21, 6), (18, 2), (22, 4), (19, 2), (17, 4), (17, 5), (18, 6)), // 41: TRICERATOPS2
        new((20, 5), (19, 5), (19, 6), (20, 4), (20, 6), (18, 5), (19, 4), (21, 5), (21, 6), (19, 7), (18, 4), (18, 6), (21, 4), (20, 7), (21, 7), (22, 5), (17, 5), (17, 6), (18, 7), (22, 4), (19, 8)), // 42: TRICERATOPS3
        new((18, 4), (17, 4), (17, 5), (18, 5), (19, 4), (19, 5), (17, 6), (18, 6), (19, 6), (20, 4), (17, 7)), // 43: TYRANNOSAURUS1
        new((20, 5), (19, 5), (19, 6), (20, 4), (20, 6), (18, 5), (19, 4), (21, 5), (21, 6), (19, 7), (18, 4), (18, 6), (20, 7), (21, 7), (18, 3)), // 44: TYRANNOSAURUS2
        new((19, 7), (18, 6), (18, 7), (19, 6), (19, 8), (17, 7), (18, 5), (20, 6), (20, 7), (18, 8), (17, 6), (17, 8), (19, 5), (20, 5), (19, 9), (20, 8), (17, 5)), // 45: TYRANNOSAURUS3
        new((18, 6), (17, 6), (17, 7), (18, 5), (18, 7)), // 46: TRILOBYTE1
        new((21, 7), (20, 6), (20, 7)), // 47: TRILOBYTE2
        new((21, 7), (20, 6), (20, 7)), // 48: TRILOBYTE3
        new((18, 7), (17, 7), (17, 8), (18, 6)), // 49: BRACHIOPOD1
        new((20, 7), (19, 7), (19, 8), (20, 6), (20, 8)), // 50: BRACHIOPOD2
        new((19, 8), (18, 7), (18, 8), (19, 7), (19, 9), (17, 8), (18, 6)), // 51: BRACHIOPOD3
        new((20, 7), (19, 7), (19, 8), (20, 6), (20, 8), (18, 7), (19, 6), (21, 7), (21, 8), (18, 6), (20, 5)), // 52: AMMONITE1
        new((20, 6), (19, 6), (19, 7), (20, 5), (20, 7), (18, 6), (19, 5), (21, 6), (21, 7), (19, 8)), // 53: AMMONITE2
        new((21, 6), (20, 5), (20, 6), (21, 5), (21, 7), (19, 6), (22, 5), (22, 6), (20, 7), (19, 5)), // 54: AMMONITE3
        new((18, 7), (17, 7), (17, 8), (18, 6), (18, 8), (17, 6), (19, 7)), // 55: CRINOID1
        new((21, 8), (20, 7), (20, 8), (21, 7), (21, 9), (19, 8), (20, 6), (22, 7), (22, 8), (19, 7), (21, 6), (22, 6), (22, 9), (19, 6)), // 56: CRINOID2
        new((21, 6), (20, 5), (20, 6), (21, 5), (21, 7), (19, 6), (22, 5), (22, 6)), // 57: CRINOID3
        new((18, 6), (17, 6), (17, 7), (18, 5), (18, 7), (17, 5), (19, 6), (19, 7)), // 58: COELACANTH1
        new((19, 6), (18, 5), (18, 6), (19, 5), (19, 7), (17, 6), (18, 4), (20, 5), (20, 6), (18, 7), (17, 5)), // 59: COELACANTH2
        new((19, 8), (18, 7), (18, 8), (19, 7), (19, 9), (17, 8), (18, 6), (20, 7), (20, 8), (18, 9), (17, 7), (17, 9), (19, 6)), // 60: COELACANTH3
        new((21, 6), (20, 5), (20, 6), (21, 5), (21, 7), (19, 6), (22, 5), (22, 6), (20, 7), (19, 7)), // 61: DIMETRODON1
        new((18, 7), (17, 7), (17, 8), (18, 6), (18, 8), (17, 6), (19, 7), (19, 8), (17, 9), (18, 5), (19, 6), (18, 9), (19, 9), (20, 7), (17, 5)), // 62: DIMETRODON2
        new((20, 5), (19, 5), (19, 6), (20, 4), (20, 6), (18, 5), (19, 4), (21, 5), (21, 6), (19, 7), (18, 4), (18, 6)), // 63: DIMETRODON3
        new((21, 7), (20, 6), (20, 7), (21, 6), (21, 8), (19, 7), (20, 5), (22, 6), (22, 7)), // 64: PLATEOSAURUS1
        new((20, 5), (19, 5), (19, 6), (20, 4), (20, 6), (18, 5), (19, 4), (21, 5), (21, 6), (19, 7), (18, 4)), // 65: PLATEOSAURUS2
        new((22, 5), (21, 5), (21, 6), (22, 6), (20, 5), (23, 5), (23, 6), (21, 7), (20, 6), (22, 7)), // 66: PLATEOSAURUS3
        new((20, 5), (19, 5), (19, 6), (20, 6), (18, 5), (21, 5), (21, 6), (19, 7), (18, 6), (20, 7), (21, 7), (22, 5), (17, 5)), // 67: ARCHAEOPTERYX1
        new((19, 8), (18, 7), (18, 8), (19, 7), (19, 9), (17, 8), (18, 6), (20, 7), (20, 8), (17, 7), (19, 6), (20, 6), (20, 9), (17, 6), (21, 8), (18, 5)), // 68: ARCHAEOPTERYX2
        new((21, 8), (20, 7), (20, 8), (21, 7), (21, 9), (19, 8), (20, 6), (22, 7), (22, 8), (20, 9), (19, 7), (19, 9), (21, 6)), // 69: ARCHAEOPTERYX3
        new((20, 4), (19, 4), (19, 5), (20, 5), (18, 4), (21, 4), (21, 5), (19, 6), (18, 5), (20, 6), (21, 6), (22, 4), (17, 4), (17, 5)), // 70: PARASAUROLOPHUS1
        new((20, 4), (19, 4), (19, 5), (20, 3), (20, 5), (18, 4), (21, 4), (21, 5), (19, 6)), // 71: PARASAUROLOPHUS2
        new((18, 7), (17, 7), (17, 8), (18, 6), (18, 8), (17, 6), (19, 7), (19, 8), (17, 9), (18, 5)), // 72: PARASAUROLOPHUS3
        new((18, 5), (17, 5), (17, 6), (18, 4), (18, 6), (17, 4), (19, 5), (19, 6), (17, 7), (19, 4), (18, 7), (19, 7), (20, 5), (20, 4), (17, 8), (20, 6), (19, 8), (18, 8), (20, 7), (21, 5), (21, 6), (17, 9), (21, 4), (21, 7), (19, 9), (20, 8)), // 73: BRONTOSAURUS1
        new((18, 6), (17, 6), (17, 7), (18, 5), (18, 7), (17, 5), (19, 6), (19, 7), (17, 8), (18, 4), (19, 5), (18, 8), (19, 8), (20, 6), (17, 4)), // 74: BRONTOSAURUS2
        new((19, 6), (18, 5), (18, 6), (19, 5), (19, 7), (17, 6), (20, 5), (20, 6), (18, 7), (17, 7), (20, 4), (19, 8), (20, 7), (21, 6), (17, 8), (21, 5), (18, 8)), // 75: BRONTOSAURUS3
        new((18, 6), (17, 6), (17, 7), (18, 5), (18, 7), (17, 5), (19, 6), (19, 7), (17, 8), (18, 4), (19, 5), (18, 8), (19, 8), (20, 6), (17, 4), (20, 5), (17, 9), (20, 7), (19, 4), (18, 3), (19, 9), (20, 4)), // 76: ANKYLOSAURUS1
        new((20, 7), (19, 7), (19, 8), (20, 6), (20, 8), (18, 7), (19, 6), (21, 7), (21, 8), (18, 6), (20, 5), (21, 6), (21, 9), (22, 7), (17, 7), (22, 6), (22, 8), (21, 5), (22, 5), (22, 9), (23, 7), (23, 8)), // 77: ANKYLOSAURUS2
        new((20, 8), (19, 8), (19, 9), (20, 7), (20, 9), (18, 8), (19, 7), (21, 8), (21, 9), (19, 10), (18, 7), (18, 9), (20, 6), (21, 7), (21, 10)), // 78: ANKYLOSAURUS3
        new((20, 6), (19, 6), (19, 7), (20, 5), (20, 7), (18, 6), (19, 5), (21, 6), (21, 7), (19, 8), (18, 5), (18, 7), (20, 4), (21, 5)), // 79: PTERANODON1
        new((18, 6), (17, 6), (17, 7), (18, 5), (18, 7), (17, 5), (19, 6), (19, 7), (17, 8), (18, 4), (19, 5), (18, 8), (19, 8), (20, 6), (17, 4), (20, 5), (17, 9), (20, 7), (19, 4), (18, 3), (19, 9)), // 80: PTERANODON2
        new((18, 4), (17, 4), (17, 5), (18, 3), (18, 5), (17, 3), (19, 4), (19, 5), (17, 6), (18, 2), (19, 3), (18, 6), (19, 6), (20, 4), (17, 2), (20, 3), (17, 7), (20, 5), (19, 2), (18, 1), (19, 7), (20, 2)), // 81: PTERANODON3
        new((19, 8), (18, 7), (18, 8), (19, 7), (19, 9), (17, 8), (18, 6), (20, 7), (20, 8), (18, 9), (17, 7), (17, 9), (19, 6), (20, 6), (19, 10), (20, 9), (17, 6), (21, 8), (18, 5), (17, 10), (21, 7)), // 82: STEGOSAURUS1
        new((21, 5), (20, 4), (20, 5), (21, 4), (21, 6), (19, 5), (22, 4), (22, 5), (20, 6), (19, 6), (22, 3), (21, 7), (22, 6), (23, 5), (18, 5), (19, 7), (23, 4), (20, 7), (23, 6), (18, 6), (22, 7), (23, 3), (21, 8)), // 83: STEGOSAURUS2
        new((22, 7), (21, 7), (21, 8), (22, 6), (22, 8), (20, 7), (21, 6), (23, 7), (23, 8), (21, 9), (20, 6), (20, 8), (22, 5), (23, 6), (22, 9), (23, 9), (20, 5)), // 84: STEGOSAURUS3
        new((18, 5), (17, 5), (17, 6), (18, 4), (18, 6), (17, 4), (19, 5), (19, 6), (17, 7), (19, 4), (18, 7), (19, 7), (20, 5), (20, 4), (17, 8), (20, 6), (19, 8), (18, 8), (20, 7), (21, 5), (21, 6), (17, 9), (21, 4)), // 85: TRICERATOPS1
        new((20, 4), (19, 4), (19, 5), (20, 3), (20, 5), (18, 4), (19, 3), (21, 4), (21, 5), (19, 6), (18, 3), (18, 5), (20, 2), (21, 3), (20, 6), (21, 6), (18, 2), (22, 4), (19, 2), (17, 4), (17, 5), (18, 6)), // 86: TRICERATOPS2
        new((22, 5), (21, 5), (21, 6), (22, 4), (22, 6), (20, 5), (21, 4), (23, 5), (23, 6), (21, 7), (20, 4), (20, 6), (23, 4), (22, 7), (23, 7), (24, 5), (19, 5), (19, 6), (20, 7), (24, 4), (21, 8)), // 87: TRICERATOPS3
        new((18, 4), (17, 4), (17, 5), (18, 5), (19, 4), (19, 5), (17, 6), (18, 6), (19, 6), (20, 4), (17, 7)), // 88: TYRANNOSAURUS1
        new((19, 7), (18, 6), (18, 7), (19, 6), (19, 8), (17, 7), (18, 5), (20, 6), (20, 7), (18, 8), (17, 6), (17, 8), (19, 5), (20, 5), (19, 9), (20, 8), (17, 5)), // 89: TYRANNOSAURUS2
        new((20, 6), (19, 6), (19, 7), (20, 5), (20, 7), (18, 6), (19, 5), (21, 6), (21, 7), (19, 8), (18, 5), (18, 7), (20, 4), (21, 5), (20, 8)), // 90: TYRANNOSAURUS3
    ];
}
