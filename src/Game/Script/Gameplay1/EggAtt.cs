using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>A grid cell: <see cref="x"/> is the row, <see cref="y"/> the column.</summary>
public sealed class MyVector2
{
    public int x;
    public int y;

    public MyVector2() { }
    public MyVector2(int row, int col) { x = row; y = col; }

    public bool Is(int row, int col) => x == row && y == col;
    public override string ToString() => $"({x}, {y})";
}

/// <summary>
/// The grid attributes of one egg: its cell, id, marks, bonus and the six neighbour cells
/// with their positions in the field's local space. A new one is made each time an egg is
/// given an id.
/// </summary>
public sealed class EggAtt
{
    public const int SLOT_LEFT = 0;
    public const int SLOT_RIGHT = 1;
    public const int SLOT_UP_LEFT = 2;
    public const int SLOT_UP_RIGHT = 3;
    public const int SLOT_DOWN_LEFT = 4;
    public const int SLOT_DOWN_RIGHT = 5;

    public int colInMatrix;
    public int rowInMatrix;
    public int id;
    public bool hasDynamite;
    /// <summary>Visited mark of the grid searches; false between landings.</summary>
    public bool isChecked;
    public bool isSpecial;
    public int specId;
    public Vector3 myLocalPos;
    public readonly MyVector2[] allArroundPosInMatrix = new MyVector2[6];
    public readonly Vector3[] allAroundLocalPos = new Vector3[6];

    public EggAtt() { }

    public EggAtt(int id, bool hasDynamite)
    {
        this.id = id;
        this.hasDynamite = hasDynamite;
    }

    public void SetEggAtt(int rowin, int colin, Vector3 myPos) => calmyPos(rowin, colin, myPos);

    /// <summary>Stores the cell and its local position and fills the six-neighbour table.</summary>
    public void calmyPos(int rowin, int colin, Vector3 myPos)
    {
        rowInMatrix = rowin;
        colInMatrix = colin;
        myLocalPos = myPos;
        // Odd rows sit half a pitch left of the even rows above and below them.
        int p = (rowin & 1) == 1 ? 1 : 0;
        const float w = EggMatrix.EGG_WIDTH, h = EggMatrix.EVENT_MID_POS, r = EggMatrix.EGG_HEGHT, z = EggMatrix.ROW_Z_STEP;
        allArroundPosInMatrix[SLOT_LEFT] = new MyVector2(rowin, colin - 1);
        allArroundPosInMatrix[SLOT_RIGHT] = new MyVector2(rowin, colin + 1);
        allArroundPosInMatrix[SLOT_UP_LEFT] = new MyVector2(rowin + 1, colin - p);
        allArroundPosInMatrix[SLOT_UP_RIGHT] = new MyVector2(rowin + 1, colin + 1 - p);
        allArroundPosInMatrix[SLOT_DOWN_LEFT] = new MyVector2(rowin - 1, colin - p);
        allArroundPosInMatrix[SLOT_DOWN_RIGHT] = new MyVector2(rowin - 1, colin + 1 - p);
        allAroundLocalPos[SLOT_LEFT] = myPos + new Vector3(-w, 0, 0);
        allAroundLocalPos[SLOT_RIGHT] = myPos + new Vector3(w, 0, 0);
        allAroundLocalPos[SLOT_UP_LEFT] = myPos + new Vector3(-h, r, z);
        allAroundLocalPos[SLOT_UP_RIGHT] = myPos + new Vector3(h, r, z);
        allAroundLocalPos[SLOT_DOWN_LEFT] = myPos + new Vector3(-h, -r, -z);
        allAroundLocalPos[SLOT_DOWN_RIGHT] = myPos + new Vector3(h, -r, -z);
    }

    /// <summary>The neighbour slot nearest to a hit point (field-local, depth ignored); ties go to the lower slot.</summary>
    public int NearestSlot(Vector3 hitLocalPos)
    {
        int best = 0;
        float bestDistance = 100000f; // squared; any slot beats it
        for (int i = 0; i < 6; i++)
        {
            var d = allAroundLocalPos[i];
            float dx = d.X - hitLocalPos.X, dy = d.Y - hitLocalPos.Y;
            float dist = dx * dx + dy * dy;
            if (dist < bestDistance)
            {
                bestDistance = dist;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// Gives egg object <paramref name="g"/> the neighbour cell nearest to the hit point and
    /// that cell's position; returns the position. Whether the cell is free is checked on landing.
    /// </summary>
    public Vector3 calYourNewNeighbor(GameObject g, Vector3 hitLocalPos)
    {
        int slot = NearestSlot(hitLocalPos);
        var cell = allArroundPosInMatrix[slot];
        var pos = allAroundLocalPos[slot];
        var script = g.GetComponent<EggScript>();
        if (script is not null) script.att.calmyPos(cell.x, cell.y, pos);
        else Log.Error("calYourNewNeighbor: the object " + g.name + " is not an egg");
        return pos;
    }

    /// <summary>The position of the neighbour cell nearest to the hit point.</summary>
    public Vector3 calYourNewNeighbor(Vector3 hitLocalPos) => allAroundLocalPos[NearestSlot(hitLocalPos)];
}
