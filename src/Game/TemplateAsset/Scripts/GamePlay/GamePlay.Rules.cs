using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>How a stuck board was made playable again.</summary>
public enum StuckOutcome
{
    /// <summary>A reshuffle left a pair that joins.</summary>
    Reshuffled,
    /// <summary>The reshuffles found none, so two tiles that join were given one kind.</summary>
    MadeMove,
    /// <summary>No kind has two tiles left: the board cannot be played on.</summary>
    NoMovePossible,
}

/// <summary>The board rules of the controller that need no scene: level choice, filling and the stuck-board loop.</summary>
public partial class GamePlay
{
    public const int matrixWidth = 16;
    public const int matrixHeight = 12;
    /// <summary>Reshuffles of a stuck board before two tiles are made to match.</summary>
    public const int MaxReshuffles = 20;

    /// <summary>
    /// Picks the level a board starts: after a cleared level the next one (after the last, the
    /// second); otherwise the difficulty's first level again. Returns its row of the table.
    /// </summary>
    public static LevelInfo ChooseLevel(bool isNewLevel)
    {
        if (isNewLevel)
        {
            Log.Info("level cleared");
            Data.curentLevel++;
            if (Data.curentLevel >= Data.totalLevel) Data.curentLevel = 1;
        }
        else
        {
            Data.ResetDataLevel();
        }
        return Data.CurrentLevelInfo();
    }

    /// <summary>A board before a level's pairs are planted: ring cells -2, pet cells -1.</summary>
    public static void ClearBoard(int[,] matrix)
    {
        int h = matrix.GetLength(0), w = matrix.GetLength(1);
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
                matrix[r, c] = r == 0 || c == 0 || r == h - 1 || c == w - 1 ? -2 : -1;
    }

    /// <summary>
    /// Fills a board row by row: ring cells (-2) become empty, each empty cell takes a random
    /// remaining entry of <paramref name="lstPetGen"/> (while there is one), planted cells stay.
    /// </summary>
    public static void FillBoard(int[,] matrix, List<int> lstPetGen)
    {
        int h = matrix.GetLength(0), w = matrix.GetLength(1);
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
            {
                int v = matrix[r, c];
                if (v == -2) matrix[r, c] = -1;
                else if (v == -1 && lstPetGen.Count > 0)
                {
                    int at = Rand.Range(0, lstPetGen.Count);
                    matrix[r, c] = lstPetGen[at];
                    lstPetGen.RemoveAt(at);
                }
            }
    }

    /// <summary>
    /// Makes a stuck board playable: reshuffles until a pair joins, at most <see cref="MaxReshuffles"/>
    /// times; then gives two tiles that join one kind by swapping kinds between tiles. Which cells
    /// hold pets, and how many of each kind, never change.
    /// </summary>
    public static StuckOutcome ReshuffleUntilMove(Caculator caculator, int[,] matrix)
    {
        for (int i = 0; i < MaxReshuffles; i++)
        {
            caculator.ResetMatrix(matrix);
            var hint = caculator.GetHintResult(matrix);
            if (hint is not null) return StuckOutcome.Reshuffled;
        }
        if (MakeMove(matrix)) return StuckOutcome.MadeMove;
        Log.Error("no move possible: no pet kind has two tiles left");
        return StuckOutcome.NoMovePossible;
    }

    /// <summary>
    /// The first pet in visiting order, P, and a pet Q it joins whatever the kinds: another pet of
    /// P's row (both open upward to the ring), else the left-most other pet (both open leftward to
    /// the ring). Then P and Q are given one kind that has two tiles, by swaps.
    /// </summary>
    private static bool MakeMove(int[,] m)
    {
        int h = m.GetLength(0), w = m.GetLength(1);
        int kind = -1;
        var counts = new Dictionary<int, int>();
        int pr = -1, pc = -1;
        for (int r = 0; r < h; r++)
            for (int c = 0; c < w; c++)
            {
                int v = m[r, c];
                if (v < 0) continue;
                if (pr < 0) { pr = r; pc = c; }
                counts[v] = counts.GetValueOrDefault(v) + 1;
            }
        if (pr < 0) return false;
        if (counts[m[pr, pc]] >= 2) kind = m[pr, pc];
        else
            for (int r = 0; r < h && kind < 0; r++)
                for (int c = 0; c < w; c++)
                    if (m[r, c] >= 0 && counts[m[r, c]] >= 2) { kind = m[r, c]; break; }
        if (kind < 0) return false;

        int qr = -1, qc = -1;
        for (int c = pc + 1; c < w; c++)
            if (m[pr, c] >= 0) { qr = pr; qc = c; break; }
        if (qr < 0)
            for (int c = 0; c < w && qr < 0; c++)
                for (int r = 0; r < h; r++)
                    if (m[r, c] >= 0 && !(r == pr && c == pc)) { qr = r; qc = c; break; }
        if (qr < 0) return false;

        GiveKind(m, pr, pc, kind, -1, -1);
        GiveKind(m, qr, qc, kind, pr, pc);
        return true;
    }

    /// <summary>Swaps kinds so cell (r, c) holds <paramref name="kind"/>, taking it from a tile other than (keepR, keepC).</summary>
    private static void GiveKind(int[,] m, int r, int c, int kind, int keepR, int keepC)
    {
        if (m[r, c] == kind) return;
        int h = m.GetLength(0), w = m.GetLength(1);
        for (int rr = 0; rr < h; rr++)
            for (int cc = 0; cc < w; cc++)
                if (m[rr, cc] == kind && !(rr == keepR && cc == keepC))
                {
                    (m[rr, cc], m[r, c]) = (m[r, c], kind);
                    return;
                }
    }
}
