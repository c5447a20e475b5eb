using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Landing: a fired egg arrives in its cell and the field decides what it sets off.
public partial class EggMatrix
{
    /// <summary>Cells to break, in the order found; the landing cell first.</summary>
    public readonly List<MyVector2> listPosToBreak = new();
    /// <summary>The tank character, which blasts after each breaking shot.</summary>
    public Tank? tankCtrol;
    /// <summary>Parent of falling eggs.</summary>
    public Transform? dropParent;
    /// <summary>Falling eggs are recycled below this height.</summary>
    public Transform? desBot;

    /// <summary>Lands egg object <paramref name="me"/> in cell (row, col): place it, break its group, drop the cut-off eggs.</summary>
    public void AddMe(int row, int col, GameObject me)
    {
        if (me == null) return;
        KVSound.Instance.Play_EggLands();
        me.layer = 0;

        var script = me.GetComponent<EggScript>();
        if (script is null || !isInMatrixRange(row, col) || GetEgg(row, col) != null || CheckNullAround(new MyVector2(row, col)))
        {
            // A taken cell, a cell outside the grid or one with nothing to hang from: the shot is lost.
            Destroy(me);
            return;
        }

        matrix[row][col] = me;
        script.ShowDynamite();
        listPosToBreak.Clear();

        bool isBomb = script.att.id == ID_BOMB;
        int count = isBomb ? SpecBombCal(row, col) : CalBreakEgg(row, col);
        resetMatrixCheck();

        if (isBomb || count >= 3)
        {
            if (tankCtrol != null) tankCtrol.BlastUp(TankBlastLevel(count));
            if (count >= 16) FeelController.PlayHapticPreset();
            Combo(true);
            var at = me.transform.position;
            breakBall();
            int dropped = DropBall();
            dropedEgg += dropped;
            Score(count + dropped, at);
            resetMatrixCheck();
        }
        else
        {
            mCombo = -2;
            continuosBreakSeri = 0;
        }

        lastLowestRow = lowestRow;
        UpdateLowestPos();
        if (GAMEPLAY.isGameTimer()) MoveUpOneRow();
        EggLandResponse();
    }

    /// <summary>The tank's blast for a break of <paramref name="count"/> eggs: 2 from 9, 1 from 5, else 0.</summary>
    public static int TankBlastLevel(int count) => count >= 9 ? 2 : count >= 5 ? 1 : 0;

    /// <summary>True when none of the cell's six neighbours inside the grid holds an egg.</summary>
    public bool CheckNullAround(MyVector2 checkPoint)
    {
        for (int slot = 0; slot < 6; slot++)
        {
            var (r, c) = NeighbourCell(checkPoint.x, checkPoint.y, slot);
            if (GetEgg(r, c) != null) return false;
        }
        return true;
    }

    /// <summary>
    /// Neighbour <paramref name="slot"/> of a cell, in the slot order of the neighbour table:
    /// left, right, up-left, up-right, down-left, down-right. It may lie outside the grid.
    /// </summary>
    public static (int row, int col) NeighbourCell(int row, int col, int slot)
    {
        int p = (row & 1) == 1 ? 1 : 0;
        return slot switch
        {
            EggAtt.SLOT_LEFT => (row, col - 1),
            EggAtt.SLOT_RIGHT => (row, col + 1),
            EggAtt.SLOT_UP_LEFT => (row + 1, col - p),
            EggAtt.SLOT_UP_RIGHT => (row + 1, col + 1 - p),
            EggAtt.SLOT_DOWN_LEFT => (row - 1, col - p),
            _ => (row - 1, col + 1 - p),
        };
    }
}
