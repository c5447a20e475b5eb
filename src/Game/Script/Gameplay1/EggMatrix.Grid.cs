using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The grid's geometry and the queries on it.
public partial class EggMatrix
{
    /// <summary>What the row queries answer for a row without eggs.</summary>
    public static readonly Vector3 EMPTY_ROW_POS = new(-100f, -100f, -100f);

    public int getNumColMax() => numcolMax;

    public bool isInMatrixRange(int row, int col) => row >= 0 && row < matrix.Count && col >= 0 && col < MATRIX_WIDTH;

    public bool checkOutMatrix(int row, int col) => isInMatrixRange(row, col);

    /// <summary>The egg object in a cell; null for an empty cell or one outside the grid.</summary>
    public GameObject? GetEgg(int row, int col)
    {
        if (!isInMatrixRange(row, col)) return null;
        var g = matrix[row][col];
        return g != null ? g : null;
    }

    public EggAtt? GetEggAtt(GameObject? g) => g != null ? g.GetComponent<EggScript>()?.att : null;

    /// <summary>x of column <paramref name="col"/> in a rebuilt row (shifted when <paramref name="even"/>).</summary>
    public static float GetXPosOfCol(int col, bool even) => col * EGG_WIDTH + (even ? EVENT_ZERO_POS : ODD_ZERO_POS);

    /// <summary>The egg in the lowest-numbered occupied cell of a row, or null.</summary>
    private GameObject? FirstEggOfRow(int row)
    {
        if (row < 0 || row >= matrix.Count) return null;
        var cells = matrix[row];
        for (int c = 0; c < MATRIX_WIDTH; c++)
        {
            var g = cells[c];
            if (g != null) return g;
        }
        return null;
    }

    /// <summary>Local position of the row's first egg; <see cref="EMPTY_ROW_POS"/> for an empty row.</summary>
    public Vector3 GetRowLocalPos(int row)
    {
        var g = FirstEggOfRow(row);
        var att = GetEggAtt(g);
        return att?.myLocalPos ?? EMPTY_ROW_POS;
    }

    /// <summary>World position of the row's first egg; <see cref="EMPTY_ROW_POS"/> for an empty row.</summary>
    public Vector3 GetRowWorldPos(int row)
    {
        var g = FirstEggOfRow(row);
        return g != null ? g.transform.position : EMPTY_ROW_POS;
    }

    /// <summary>
    /// From the top row down: the first empty row becomes <see cref="lowestRow"/>; every
    /// occupied row above it moves the lowest-row marker, which thus ends on the lowest row of
    /// the top block. With no empty row the index keeps its value.
    /// </summary>
    public void UpdateLowestPos()
    {
        for (int r = matrix.Count - 1; r >= 0; r--)
        {
            var g = FirstEggOfRow(r);
            if (g == null)
            {
                lowestRow = r;
                return;
            }
            if (lowestPos != null) lowestPos.localPosition = GetEggAtt(g)!.myLocalPos;
        }
    }

    /// <summary>The ceiling just above the top row (x kept).</summary>
    public void PutUpCeling()
    {
        if (ceiling == null) return;
        var top = GetRowLocalPos(matrix.Count - 1);
        var p = ceiling.transform.localPosition;
        ceiling.transform.localPosition = new Vector3(p.X, top.Y + 0.4f, -0.41f);
    }

    /// <summary>No colour egg (ids 0 to 16) is left in the grid.</summary>
    public bool IsMatrixCleared()
    {
        foreach (var row in matrix)
            for (int c = 0; c < MATRIX_WIDTH; c++)
            {
                var att = GetEggAtt(row[c]);
                if (att is not null && IsColourId(att.id)) return false;
            }
        return true;
    }

    public static bool IsColourId(int id) => id >= FIRST_COLOUR_ID && id <= LAST_COLOUR_ID;

    /// <summary>
    /// Empties the grid for a new stomped round or design: every egg object is destroyed and
    /// the grid holds exactly 20 empty rows, with the row counters back at the bottom.
    /// </summary>
    public void Reset()
    {
        cameraControl?.UnShakeCamera();
        foreach (var row in matrix)
            for (int c = 0; c < MATRIX_WIDTH; c++)
            {
                var g = row[c];
                if (g != null) Destroy(g);
                row[c] = null;
            }
        const int rowsKept = 20;
        if (matrix.Count > rowsKept) matrix.RemoveRange(rowsKept, matrix.Count - rowsKept);
        while (matrix.Count < rowsKept) matrix.Add(new GameObject?[MATRIX_WIDTH]);
        topZDeep = 0f;
        topHeightRow = 0f;
        rowCount = rowsKept;
    }

    /// <summary>Appends empty rows of 15 cells, each counted in <see cref="rowCount"/>.</summary>
    public void AddEmptyRows(int count)
    {
        for (int i = 0; i < count; i++)
        {
            matrix.Add(new GameObject?[MATRIX_WIDTH]);
            rowCount++;
        }
    }

    /// <summary>Every egg object in the grid, from row 0 up and column 0 right.</summary>
    public IEnumerable<GameObject> EggsInGrid()
    {
        for (int r = 0; r < matrix.Count; r++)
        {
            var cells = matrix[r];
            for (int c = 0; c < MATRIX_WIDTH; c++)
            {
                var g = cells[c];
                if (g != null) yield return g;
            }
        }
    }
}
