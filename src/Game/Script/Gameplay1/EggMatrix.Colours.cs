using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The colours in play and the field's random numbers.
public partial class EggMatrix
{
    /// <summary>
    /// A uniformly random colour in play. With no colour left it hands out colour 0 rather
    /// than the invisible anchor, so the launcher never holds an egg that cannot be seen.
    /// </summary>
    public int GetRandomId()
    {
        if (listIdRemain.Count == 0)
        {
            Log.Warning("no colour in play; a colour 0 egg is made");
            return FIRST_COLOUR_ID;
        }
        return listIdRemain[Rand.Range(0, listIdRemain.Count)];
    }

    /// <summary>A random one of the colours in the lowest row and the row above it; else any colour in play.</summary>
    public int GetBestRandomId()
    {
        _bestIds.Clear();
        CollectColours(lowestRow, _bestIds);
        CollectColours(lowestRow + 1, _bestIds);
        if (_bestIds.Count == 0) return GetRandomId();
        return _bestIds[Rand.Range(0, _bestIds.Count)];
    }

    private readonly List<int> _bestIds = new();

    private void CollectColours(int row, List<int> into)
    {
        if (row < 0 || row >= matrix.Count) return;
        var cells = matrix[row];
        for (int c = 0; c < MATRIX_WIDTH; c++)
        {
            var att = GetEggAtt(cells[c]);
            if (att is not null && IsColourId(att.id) && !into.Contains(att.id)) into.Add(att.id);
        }
    }

    /// <summary>Rebuilds the colours in play from the grid, bottom row first, loading each colour's crack sprites.</summary>
    public void updateIdRemain()
    {
        Log.Debug("call update id remain");
        listIdRemain.Clear();
        foreach (var g in EggsInGrid())
        {
            var att = GetEggAtt(g);
            if (att is null || !IsColourId(att.id) || listIdRemain.Contains(att.id)) continue;
            listIdRemain.Add(att.id);
            LoadCrackSprites(att.id);
        }
    }

    /// <summary>A new colour joins the game (the whirly bird's); the crack sprites of the colour after it are loaded ahead.</summary>
    public void AddNewIdEgg(int id)
    {
        if (listIdRemain.Contains(id)) return;
        listIdRemain.Add(id);
        LoadCrackSprites(id + 1);
    }

    /// <summary>The colour after the largest in play; once the last colour is in play there is no new one.</summary>
    public int GetNextId()
    {
        int max = 0;
        foreach (var id in listIdRemain) if (id > max) max = id;
        return Math.Min(max + 1, LAST_COLOUR_ID);
    }

    public void LoadCrackFromRemainId()
    {
        Log.Debug("call LoadCrackFromRemainId");
        foreach (var id in listIdRemain) LoadCrackSprites(id);
    }

    /// <summary>A uniform random integer from 0 up to but excluding 2147483647.</summary>
    public static int GetRand() => MTRand.Next();
}

/// <summary>The field's integer draw on the engine's random source.</summary>
public static class MTRand
{
    public static int Next() => Rand.Range(0, int.MaxValue);
}
