using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>One row of the pet-pair level table.</summary>
public sealed class LevelInfo
{
    /// <summary>Seconds on the clock when the level starts.</summary>
    public int time;
    /// <summary>Kept with the table; nothing reads it.</summary>
    public int prizeTime;
    /// <summary>Points per removed pair before the multiplier (and per second left at the end).</summary>
    public int prizeScore;
    /// <summary>Adjacent equal pairs to plant; a negative value plants none.</summary>
    public int minPairs;
    /// <summary>How many pet kinds the level uses.</summary>
    public int picNumber;
    /// <summary>-1 no vertical slide; 0 or more: toward that row; below -1: away from the line between rows |v| and |v| + 1.</summary>
    public int vAlign;
    /// <summary>The same for columns.</summary>
    public int hAlign;

    public LevelInfo() { }

    public LevelInfo(int time, int prizeTime, int prizeScore, int minPairs, int picNumber, int vAlign, int hAlign)
    {
        this.time = time;
        this.prizeTime = prizeTime;
        this.prizeScore = prizeScore;
        this.minPairs = minPairs;
        this.picNumber = picNumber;
        this.vAlign = vAlign;
        this.hAlign = hAlign;
    }

    public LevelInfo Clone() => (LevelInfo)MemberwiseClone();
}

/// <summary>
/// The pet-pair puzzle's class-wide settings: the board's size, the chosen difficulty, the level
/// being played and the level table of that difficulty. The main menu picks the difficulty
/// before it loads the puzzle.
/// </summary>
public static class Data
{
    /// <summary>Rows of pets.</summary>
    public const int row = 10;
    /// <summary>Columns of pets.</summary>
    public const int line = 14;
    /// <summary>Pet kinds (pictures) a level can use.</summary>
    public const int totalPet = 40;
    /// <summary>Levels per difficulty.</summary>
    public const int totalLevel = 11;

    public const int TYPE_EASY = 0, TYPE_NORMAL = 1, TYPE_HARD = 2;

    /// <summary>0 Easy, 1 Normal, 2 Hard.</summary>
    public static int curentType;
    /// <summary>Index of the level being played, 0 to 10.</summary>
    public static int curentLevel;
    // time, prizeTime, minPairs, picNumber (Easy and Normal), vAlign, hAlign
    private static readonly int[,] Rows =
    {
        { 260, 5, 0, 20, -1, -1 },
        { 240, 4, 12, 30, -1, -1 },
        { 220, 4, 10, 30, -5, -1 },
        { 220, 4, 9, 30, -1, -7 },
        { 200, 4, 9, 30, -1, 0 },
        { 200, 4, 8, 30, 10, -1 },
        { 180, 4, 8, 40, 0, -1 },
        { 180, 4, 7, 40, -1, 14 },
        { 180, 4, 7, 40, 5, -1 },
        { 180, 4, 7, 40, -1, 7 },
        { 180, 4, 7, 40, 5, 7 },
    };

    /// <summary>The level table (set after the rows above, which it is made from) of the current difficulty.</summary>
    public static List<LevelInfo> lstLevel = Table(10, easyNormalPictures: true);

    public static void SetLevelEasy() => Set(TYPE_EASY, 0, 10, true);
    public static void SetLevelNormal() => Set(TYPE_NORMAL, 1, 12, true);
    public static void SetLevelHard() => Set(TYPE_HARD, 1, 14, false);

    /// <summary>Sets the current difficulty again from its first level (a run that restarts).</summary>
    public static void ResetDataLevel()
    {
        switch (curentType)
        {
            case TYPE_NORMAL: SetLevelNormal(); break;
            case TYPE_HARD: SetLevelHard(); break;
            case TYPE_EASY: SetLevelEasy(); break;
            default:
                Log.Warning("unknown pet-pair difficulty " + curentType + "; playing Easy");
                SetLevelEasy();
                break;
        }
    }

    /// <summary>The row of the current level; an index outside the table is clamped (with a log line).</summary>
    public static LevelInfo CurrentLevelInfo()
    {
        if (lstLevel.Count == 0) ResetDataLevel();
        int i = curentLevel;
        if (i < 0 || i >= lstLevel.Count)
        {
            int clamped = Math.Clamp(i, 0, lstLevel.Count - 1);
            Log.Warning("pet-pair level index " + i + " is outside the table; playing " + clamped);
            curentLevel = clamped;
        }
        return lstLevel[curentLevel];
    }

    /// <summary>Back to the values of a fresh process.</summary>
    internal static void ResetForTests()
    {
        curentType = TYPE_EASY;
        curentLevel = 0;
        lstLevel = Table(10, easyNormalPictures: true);
    }

    private static void Set(int type, int firstLevel, int prizeScore, bool easyNormalPictures)
    {
        curentType = type;
        curentLevel = firstLevel;
        lstLevel = Table(prizeScore, easyNormalPictures);
    }

    private static List<LevelInfo> Table(int prizeScore, bool easyNormalPictures)
    {
        var list = new List<LevelInfo>(totalLevel);
        for (int i = 0; i < totalLevel; i++)
            list.Add(new LevelInfo(Rows[i, 0], Rows[i, 1], prizeScore, Rows[i, 2], easyNormalPictures ? Rows[i, 3] : totalPet,
                Rows[i, 4], Rows[i, 5]));
        return list;
    }
}

/// <summary>A cell of the pet-pair board: <see cref="x"/> is the row, <see cref="y"/> the column.</summary>
public sealed class MyVec2 : IEquatable<MyVec2>
{
    public int x;
    public int y;

    public MyVec2() { }
    public MyVec2(int x, int y) { this.x = x; this.y = y; }

    public MyVec2 Clone() => new(x, y);

    public bool Equals(MyVec2? other) => other is not null && other.x == x && other.y == y;
    public override bool Equals(object? obj) => obj is MyVec2 v && Equals(v);
    public override int GetHashCode() => x * 31 + y;
    public override string ToString() => x + "-" + y;
}
