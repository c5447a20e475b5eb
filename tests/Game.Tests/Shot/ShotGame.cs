using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Field;

namespace DinoHatchery.Game.Tests.Shot;

/// <summary>
/// A classic play scene with a field placed from an id grid and no further rows generated,
/// the launcher's first egg in the pouch, and the pointer scripted in world positions.
/// </summary>
public sealed class ShotGame : IDisposable
{
    public ShotGame(bool newControl = true)
    {
        G = new FieldGame(GAMEPLAY.MODE_CLASIC);
        G.StartOnly();
        // No new rows: only what a test places is on the field.
        Field.createrPoint!.position = new Vector3(0, -1000, 0);
        G.EmptyGrid(4);
        Shooter.useNewShooter = newControl;
        G.Step(20); // the first egg moves into the pouch
        Scores = new List<(int count, Vector3 at)>();
        Field.Scored += (n, at) => Scores.Add((n, at));
    }

    public FieldGame G { get; }
    public EggMatrix Field => EggMatrix.Instance;
    public Shooter Shooter => Shooter.Instance;
    public ScriptedInput Input => G.Game.Input;
    public List<(int count, Vector3 at)> Scores { get; }
    public Vector2 Centre => Shooter.cenPoint!.position.XY();

    public void Step(int frames = 1) => G.Step(frames);

    /// <summary>
    /// Places eggs from rows of tokens, the top row first; row indices count up from 0 at the
    /// bottom. A token is a colour id, "A" an anchor, "." an empty cell; the first token is
    /// column <paramref name="firstCol"/>.
    /// </summary>
    public void Grid(int firstCol, params string[] rowsTopDown)
    {
        G.EmptyGrid(rowsTopDown.Length);
        for (int i = 0; i < rowsTopDown.Length; i++)
        {
            int row = rowsTopDown.Length - 1 - i;
            var tokens = rowsTopDown[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (int k = 0; k < tokens.Length; k++)
            {
                if (tokens[k] == ".") continue;
                int id = tokens[k] == "A" ? EggMatrix.ID_ANCHOR : int.Parse(tokens[k]);
                G.Put(row, firstCol + k, id);
            }
        }
    }

    public GameObject? At(int row, int col) => Field.GetEgg(row, col);
    public EggScript ScriptAt(int row, int col) => At(row, col)!.GetComponent<EggScript>()!;

    /// <summary>A new egg of the id given the cell (as the shot gives it) but not yet in the grid.</summary>
    public GameObject NewEggFor(int row, int col, int id)
    {
        var f = Field;
        var egg = id == EggMatrix.ID_BOMB ? f.GetBombObject()! : f.GenEggById(id, false)!;
        egg.SetActive(true);
        egg.transform.SetParent(f.transform, false);
        egg.transform.localPosition = CellLocal(row, col);
        egg.GetComponent<EggScript>()!.SetEggInfo(row, col);
        return egg;
    }

    /// <summary>Field-local position of a cell, as generated rows lay them out.</summary>
    public static Vector3 CellLocal(int row, int col)
    {
        bool shifted = (row & 1) == 0;
        return new Vector3((col - 7) * EggMatrix.EGG_WIDTH + (shifted ? EggMatrix.EVENT_MID_POS : 0f), row * EggMatrix.EGG_HEGHT, row * EggMatrix.ROW_Z_STEP);
    }

    public Vector3 CellWorld(int row, int col) => Field.transform.TransformPoint(CellLocal(row, col));

    /// <summary>Lands an egg of the id in the cell, as its flight would.</summary>
    public GameObject Land(int row, int col, int id)
    {
        var egg = NewEggFor(row, col, id);
        Field.AddMe(row, col, egg);
        return egg;
    }

    // ---- the pointer, in world positions ---------------------------------------------------

    public static Vector2 Screen(Vector2 world)
    {
        var s = Camera.main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    public void Press(Vector2 world) { Input.Press(Screen(world)); Step(); }
    public void MoveTo(Vector2 world) { Input.MoveTo(Screen(world)); Step(); }
    public void Release(Vector2 world) { Input.Release(Screen(world)); Step(); }

    /// <summary>Presses, drags to the point (one aiming frame there) and releases there.</summary>
    public void Shoot(Vector2 world)
    {
        Press(world);
        MoveTo(world);
        Release(world);
    }

    /// <summary>Steps until no egg is in flight (at most the given frames).</summary>
    public void UntilLanded(int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (!EngineObject.FindObjectsOfType<EggScript>().Any(e => e.fireball)) return;
            Step();
        }
        throw new InvalidOperationException("an egg is still in flight");
    }

    public void Dispose() => G.Dispose();
}
