using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Dropping: every egg that no longer hangs from the top row falls; after the side walls move,
// the eggs outside the field's width are taken away first.
public partial class EggMatrix
{
    public const float DROP_GRAVITY_SCALE = 5f;
    public const float DROP_MASS = 5f;

    /// <summary>Cells outside the narrowed field.</summary>
    public readonly List<MyVector2> listPosToBreakNarow = new();

    private readonly Stack<(int row, int col)> _support = new();

    /// <summary>Drops every egg not connected to the top row; returns how many fell.</summary>
    public int DropBall()
    {
        int top = matrix.Count - 1;
        if (top < 0) return 0;
        for (int c = 0; c < MATRIX_WIDTH; c++)
        {
            if (matrix[top][c] == null) continue;
            for (int slot = 0; slot < 6; slot++)
            {
                var (r, nc) = NeighbourCell(top, c, slot);
                CaldropBall(r, nc);
            }
        }
        return DropUnConnectBall();
    }

    /// <summary>Marks the egg in the cell and every egg connected to it as hanging from the top.</summary>
    public void CaldropBall(int row, int col)
    {
        var start = GetEggAtt(GetEgg(row, col));
        if (start is null) return;
        start.isChecked = true;
        _support.Clear();
        _support.Push((row, col));
        while (_support.Count > 0)
        {
            var (r, c) = _support.Pop();
            for (int slot = 0; slot < 6; slot++)
            {
                var (nr, nc) = NeighbourCell(r, c, slot);
                var att = GetEggAtt(GetEgg(nr, nc));
                if (att is null || att.isChecked) continue;
                att.isChecked = true;
                _support.Push((nr, nc));
            }
        }
    }

    /// <summary>Every unmarked egg falls (marks are cleared on the way); returns how many fell.</summary>
    public int DropUnConnectBall()
    {
        int dropped = 0;
        float limit = desBot != null ? desBot.position.Y : -20f;
        for (int r = 0; r < matrix.Count; r++)
        {
            var row = matrix[r];
            for (int c = 0; c < MATRIX_WIDTH; c++)
            {
                var g = row[c];
                if (g == null) continue;
                var script = g.GetComponent<EggScript>();
                if (script is not null && script.att.isChecked)
                {
                    script.att.isChecked = false;
                    continue;
                }
                LetFall(g, script, limit);
                row[c] = null;
                dropped++;
            }
        }
        if (GAMEPLAY.isGameStombed() || GAMEPLAY.isGameTimer()) updateIdRemain();
        return dropped;
    }

    private void LetFall(GameObject g, EggScript? script, float limitY)
    {
        var body = g.GetComponent<Rigidbody2D>() ?? g.AddComponent<Rigidbody2D>();
        body.gravityScale = DROP_GRAVITY_SCALE;
        body.mass = DROP_MASS;
        g.transform.SetParent(dropParent, true);
        var col = g.GetComponent<Collider2D>();
        if (col is not null) col.enabled = false;
        if (script is not null) script.setDestroy(limitY);
        else g.SetActive(false);
    }

    /// <summary>
    /// After the side walls moved: removes the eggs outside the current width, drops what then
    /// hangs free, and scores both. Nothing is scored when nothing went.
    /// </summary>
    public void ReCheckMatrix()
    {
        // The designer paints whole rows of its width; trimming them to the walls is a rule of play.
        if (isStompedDesign) return;
        listPosToBreakNarow.Clear();
        // The top row is unshifted when the next generated row would be shifted.
        bool unshifted = even;
        int half = OddRowCount(numcolMax) / 2;
        for (int r = matrix.Count - 1; r >= 0; r--)
        {
            var (from, to) = AllowedColumns(unshifted, half);
            for (int c = 0; c < MATRIX_WIDTH; c++)
            {
                if ((c >= from && c <= to) || matrix[r][c] == null) continue;
                var cell = new MyVector2(r, c);
                if (!IsInBreakList(cell)) listPosToBreakNarow.Add(cell);
            }
            unshifted = !unshifted;
        }
        int removed = listPosToBreakNarow.Count;
        breakBallNarrow();
        resetMatrixCheck();
        int dropped = DropBall();
        listPosToBreakNarow.Clear();
        resetMatrixCheck();
        if (removed + dropped > 0) Score(removed + dropped, Vector3.Zero);
    }

    /// <summary>The cells a row keeps at the current width.</summary>
    private (int from, int to) AllowedColumns(bool unshifted, int half) =>
        unshifted ? (7 - half, 7 + half) : (7 - numcolMax / 2, 6 + numcolMax / 2);

    /// <summary>Takes away the eggs listed by the re-check: no effect, no sound, nothing carried into the pool.</summary>
    public void breakBallNarrow()
    {
        foreach (var cell in listPosToBreakNarow)
        {
            var g = GetEgg(cell.x, cell.y);
            if (g == null) continue;
            if (g.GetComponent<EggScript>() is { } script)
            {
                if (script.shakingUp) script.UnShakeMe();
                script.HideDynamite();
                if (script.specSprite != null) script.specSprite.SetActive(false);
            }
            AddMeToRecyCle(g);
            matrix[cell.x][cell.y] = null;
        }
    }
}
