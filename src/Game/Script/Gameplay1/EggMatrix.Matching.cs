using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Matching and breaking: the group of equal eggs a landing completes, the blast of a bomb,
// and breaking what was found.
public partial class EggMatrix
{
    public const float SPEC_ICON_MOVE_SECONDS = 0.7f;

    /// <summary>Bonus icons on their way to the clock house.</summary>
    public readonly List<GameObject> specObjectList = new();

    private readonly Stack<(int row, int col, int slot)> _search = new();

    /// <summary>
    /// Size of the group of eggs with the id of the egg in the cell that touch it, found depth
    /// first in neighbour-slot order and listed in the order found (the cell first). Marks what
    /// it visits; the caller clears the marks.
    /// </summary>
    public int CalBreakEgg(int row, int col)
    {
        var start = GetEggAtt(GetEgg(row, col));
        if (start is null) return 0;
        int id = start.id;
        int count = 1;
        listPosToBreak.Add(new MyVector2(row, col));
        start.isChecked = true;
        // An explicit stack of (cell, next slot) frames visits the cells in exactly the order of the recursive search.
        _search.Clear();
        _search.Push((row, col, 0));
        while (_search.Count > 0)
        {
            var (r, c, slot) = _search.Pop();
            if (slot >= 6) continue;
            _search.Push((r, c, slot + 1));
            var (nr, nc) = NeighbourCell(r, c, slot);
            var att = GetEggAtt(GetEgg(nr, nc));
            if (att is null || att.isChecked || att.id != id) continue;
            att.isChecked = true;
            listPosToBreak.Add(new MyVector2(nr, nc));
            count++;
            _search.Push((nr, nc, 0));
        }
        return count;
    }

    /// <summary>
    /// The blast of a bomb in the cell: the cell, every egg next to it and every egg next to
    /// those, of any id (anchors too). Listed ring by ring; the count is at most 19.
    /// </summary>
    public int SpecBombCal(int row, int col)
    {
        listPosToBreak.Add(new MyVector2(row, col));
        var own = GetEggAtt(GetEgg(row, col));
        if (own is not null) own.isChecked = true;
        for (int slot = 0; slot < 6; slot++) MarkForBlast(NeighbourCell(row, col, slot));
        int ringOneEnd = listPosToBreak.Count;
        for (int i = 1; i < ringOneEnd; i++)
        {
            var cell = listPosToBreak[i];
            for (int slot = 0; slot < 6; slot++) MarkForBlast(NeighbourCell(cell.x, cell.y, slot));
        }
        BombExploded = true;
        FeelController.PlayHapticPreset();
        return listPosToBreak.Count;
    }

    private void MarkForBlast((int row, int col) cell)
    {
        var att = GetEggAtt(GetEgg(cell.row, cell.col));
        if (att is null || att.isChecked) return;
        att.isChecked = true;
        listPosToBreak.Add(new MyVector2(cell.row, cell.col));
    }

    /// <summary>Clears the visited mark of every egg in the grid.</summary>
    public void resetMatrixCheck()
    {
        foreach (var row in matrix)
            for (int c = 0; c < MATRIX_WIDTH; c++)
            {
                var g = row[c];
                if (g != null) { var att = GetEggAtt(g); if (att is not null) att.isChecked = false; }
            }
    }

    /// <summary>Whether the break list holds the cell of <paramref name="v"/>.</summary>
    public bool IsInBreakList(MyVector2 v)
    {
        foreach (var p in listPosToBreak)
            if (p.x == v.x && p.y == v.y) return true;
        return false;
    }

    /// <summary>Breaks every listed egg: effects, bonuses, fossil pieces and babies, then empties the cells.</summary>
    public void breakBall()
    {
        if (!isCrush)
        {
            KVSound.Instance.Play_BreakEgg();
            KVSound.Instance.Play_explosion();
        }
        foreach (var cell in listPosToBreak)
        {
            var g = GetEgg(cell.x, cell.y);
            if (g == null) continue;
            var script = g.GetComponent<EggScript>();
            if (script is null) { g.SetActive(false); continue; }
            var att = script.att;
            var pos = g.transform.position;
            bool bomb = att.id == ID_BOMB;
            if (!bomb)
            {
                AddMeToRecyCle(g);
                try { EffectManager.Instance.Explode(pos, att.hasDynamite, att.id, script.shakingUp); }
                catch (Exception ex) { Log.Error("break effect failed: " + ex.Message); }
            }
            script.HideDynamite();
            if (att.isSpecial) BreakBonus(script, pos);
            if (script.isContainPiece)
            {
                script.UnSetContainPiece();
                BombExploded = false;
                FosilPiecePassRound();
            }
            if (script.shakingUp)
            {
                Shooter.Instance.NewRandomBonus();
                Score(25, pos);
                script.UnShakeMe();
            }
            if (bomb)
            {
                Destroy(g);
                KVSound.Instance.Play_explode();
            }
            else g.SetActive(false);
        }
        foreach (var cell in listPosToBreak)
            if (isInMatrixRange(cell.x, cell.y)) matrix[cell.x][cell.y] = null;
    }

    /// <summary>A broken bonus egg sends its icon to the clock house; bonuses above 4 act at once.</summary>
    private void BreakBonus(EggScript script, Vector3 pos)
    {
        KVSound.Instance.Play_PopBonus();
        int specId = script.att.specId;
        var clock = KroneyHouse.Instance;
        var icon = clock.GetShowSpecObject(specId);
        if (icon != null)
        {
            icon.transform.position = pos;
            icon.SetActive(true);
            specObjectList.Add(icon);
            var target = clock.posOfSpecToMove != null ? clock.posOfSpecToMove.position : clock.transform.position;
            Tween.Move(icon.transform, target, SPEC_ICON_MOVE_SECONDS).OnComplete(() => StartSpecSkill(icon));
        }
        if (specId > 4) ComboMe(specId);
        if (script.specSprite != null) script.specSprite.SetActive(false);
    }
}
