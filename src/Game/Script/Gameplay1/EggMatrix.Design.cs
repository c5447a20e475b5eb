using System.Globalization;
using System.Text;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The round designer's field: a blank field to paint, a stored round to start from, and the
// painted field written back as a round string the stomped mode can play.
public partial class EggMatrix
{
    /// <summary>Rows of a blank design field, counted from the top.</summary>
    public const int DESIGN_ROWS = 12;
    /// <summary>Width of the blank field the designer opens with.</summary>
    public const int DESIGN_WIDTH = 12;
    /// <summary>Collider radius of a design egg, so the brush touches one egg at a time.</summary>
    public const float DESIGN_COLLIDER_RADIUS = 0.25f;
    /// <summary>Name of a written round when the designer gives none.</summary>
    public const string DEFAULT_ROUND_NAME = "Easy as pie";
    /// <summary>A written round's shaking number is drawn below this (every such number shakes alike).</summary>
    public const int DESIGN_SHAKE_DRAW = 900;

    /// <summary>A blank field of <paramref name="width"/> columns: 12 rows of egg id 0 under the ceiling, sliding in.</summary>
    public void InitMatrixForDesign(int width)
    {
        Reset();
        Shooter.Instance.mQueueLength = 0;
        SetRoundWidth(width);

        isToprowEven = false;
        var (evenOffset, oddOffset) = RoundString.Offsets(numcolMax);
        plusStompColEven = evenOffset;
        plusStompColOdd = oddOffset;
        if ((numcolMax & 1) == 0)
        {
            AddEmptyRows(1);
            isToprowEven = true;
        }

        int rows = matrix.Count;
        var eggs = new int[rows][];
        var bonuses = new int[rows][];
        for (int r = 0; r < rows; r++)
        {
            eggs[r] = Enumerable.Repeat(-1, MATRIX_WIDTH).ToArray();
            bonuses[r] = Enumerable.Repeat(-1, MATRIX_WIDTH).ToArray();
        }
        for (int j = 0; j < DESIGN_ROWS && j < rows; j++)
        {
            int gridRow = rows - 1 - j;
            bool odd = (j & 1) == 1;
            int offset = odd != isToprowEven ? plusStompColEven : plusStompColOdd;
            for (int s = offset; s < offset + numcolMax && s < MATRIX_WIDTH; s++)
            {
                eggs[gridRow][s] = 1;
                bonuses[gridRow][s] = 0;
            }
        }
        RestartDesignSlide();
        GenObjectFromMatrix(eggs, bonuses);
        ResetEggColliderToWrapOnlyEgg();
        FinishDesignField();
    }

    /// <summary>
    /// Loads a round string onto the design field as the stomped mode would, but leaves the
    /// launcher alone: its queue tokens are read and not used, and no egg is loaded.
    /// </summary>
    public void LoadRoundDesign(string text)
    {
        Reset();
        var round = RoundString.Read(text, matrix.Count);
        RoundString.Report(round, "designed round");
        ApplyRoundHeader(round);
        RestartDesignSlide();
        if (round.Eggs is not null) GenObjectFromMatrix(round.Eggs, round.Bonuses);
        SetEggColliders(LauncherScene.EGG_COLLIDER_RADIUS);
        updateIdRemain();
        LoadCrackFromRemainId();
        FinishDesignField();
    }

    /// <summary>The current field as a round string, with the name, ceiling, meter and shaking number of the designer's defaults.</summary>
    public string MatrixToRound() => MatrixToRound(null, null, null, null);

    /// <summary>
    /// The current field as a round string. Each header value left null takes its default:
    /// the name "Easy as pie", the ceiling from <see cref="mLowerTo"/>, the round's meter size
    /// and a shaking number drawn from 0 to 899.
    /// </summary>
    public string MatrixToRound(string? name, int? ceilingNumber, int? meterSize, int? shakeNumber)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("N:").Append(name ?? DEFAULT_ROUND_NAME).Append('|');
        var shooter = Shooter.Instance;
        int queued = Math.Min(shooter.mQueueLength, Math.Min(shooter.mEggQueue.Length, shooter.mBonusQueue.Length));
        for (int i = 0; i < queued; i++)
            sb.Append("Q:").Append(shooter.mEggQueue[i].ToString(inv)).Append(',').Append(shooter.mBonusQueue[i].ToString(inv)).Append('|');
        sb.Append("W:").Append(numcolMax.ToString(inv)).Append('|');
        sb.Append("C:").Append((ceilingNumber ?? mLowerTo + 12).ToString(inv)).Append('|');
        // The meter's size, not what is left of it: a drained meter still writes the round's own size.
        int size = meterSize ?? (manameter != null ? manameter.mMamaMeterTop : 10);
        sb.Append("S:").Append(size.ToString(inv)).Append('|');
        sb.Append("B:").Append((shakeNumber ?? Rand.Range(0, DESIGN_SHAKE_DRAW)).ToString(inv)).Append('|');

        var (evenOffset, oddOffset) = RoundString.Offsets(numcolMax);
        plusStompColEven = evenOffset;
        plusStompColOdd = oddOffset;
        if ((numcolMax & 1) == 0) isToprowEven = true;

        int rows = matrix.Count;
        for (int r = rows - 1; r >= 0; r--)
        {
            bool oddIndex = (r & 1) == 1;
            int offset = isToprowEven ? (oddIndex ? plusStompColOdd : plusStompColEven) : (oddIndex ? plusStompColEven : plusStompColOdd);
            var cells = matrix[r];
            for (int s = 0; s < MATRIX_WIDTH; s++)
            {
                var att = GetEggAtt(cells[s]);
                if (att is null || att.id < 0) continue;
                int bonus = att.isSpecial ? att.specId : 0;
                sb.Append("G:").Append((s - offset).ToString(inv)).Append(',').Append((rows - 2 - r).ToString(inv)).Append(',')
                  .Append((att.id + 1).ToString(inv)).Append(',').Append(bonus.ToString(inv)).Append('|');
            }
        }
        return sb.ToString();
    }

    /// <summary>Shrinks the collider of every egg in the field, so the brush touches one egg at a time.</summary>
    public void ResetEggColliderToWrapOnlyEgg() => SetEggColliders(DESIGN_COLLIDER_RADIUS);

    private void SetEggColliders(float radius)
    {
        for (int r = matrix.Count - 1; r >= 0; r--)
        {
            var cells = matrix[r];
            for (int s = 0; s < MATRIX_WIDTH; s++)
            {
                var egg = cells[s];
                if (egg == null || GetEggAtt(egg) is not { id: >= 0 }) continue;
                if (egg.GetComponent<CircleCollider2D>() is { } circle) circle.radius = radius;
            }
        }
    }

    /// <summary>Whether the field holds at least one colour egg (the only thing worth saving).</summary>
    public bool HasColourEggs() => EggsInGrid().Any(g => GetEggAtt(g) is { } att && IsColourId(att.id));

    /// <summary>The header values of a parsed round: name, width (walls and camera), ceiling, meter and shaking chance.</summary>
    private void ApplyRoundHeader(RoundLayout round)
    {
        if (round.Name is not null) roundStompedName1 = round.Name;
        foreach (int width in round.Widths) SetRoundWidth(width);
        if (round.Widths.Count > 0)
        {
            plusStompColEven = round.EvenRowOffset;
            plusStompColOdd = round.OddRowOffset;
            if (round.TopRowEven) isToprowEven = true;
            while (matrix.Count < round.Rows) AddEmptyRows(1);
        }
        if (round.LowerTo is int lower) mLowerTo = lower;
        if (round.MeterSize is int size && manameter != null) manameter.mMamaMeter = manameter.mMamaMeterTop = size;
        if (round.ShakerChance is int chance) mShakerChance = chance;
    }

    /// <summary>Every new design field comes down from the field's first height, like a new round.</summary>
    private void RestartDesignSlide()
    {
        var p = transform.localPosition;
        transform.localPosition = p with { Y = firstLocalYPosMatrix };
    }

    private void FinishDesignField()
    {
        // Rounds carry no dynamite, so the design field shows none.
        foreach (var egg in EggsInGrid()) egg.GetComponent<EggScript>()?.HideDynamite();
        stompedFirstStartMove = true;
        mCleared = false;
        stompedMoveDownOneRow = false;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMESTARTING;
    }
}
