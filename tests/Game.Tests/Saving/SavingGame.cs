using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Saving;

/// <summary>
/// A headless game on a data folder of its own that can be restarted like a new process, so a
/// saved game is resumed only from what reached the disk. Online services off, a fixed 1/60 s
/// frame and a seeded random source.
/// </summary>
public sealed class SavingGame : IDisposable
{
    public readonly string DataDirectory = Path.Combine(Path.GetTempPath(), "dh-saving-" + Guid.NewGuid().ToString("N"));
    private readonly int _seed;

    public SavingGame(int seed = 11)
    {
        _seed = seed;
        Directory.CreateDirectory(DataDirectory);
        ForgetProcess();
        Host = NewHost();
        Log = DinoHatchery.Engine.Log.Capture();
    }

    public EngineHost Host { get; private set; }
    public ScriptedInput Input { get; private set; } = new();
    public NullAudio Audio { get; private set; } = new();
    public LogCapture Log { get; }

    public EggMatrix Field => EggMatrix.Instance;
    public SideBar Bar => Field.sideBar!;
    public PanelSaveGame SavePanel => Bar.GameSavePanel!.GetComponent<PanelSaveGame>()!;

    private EngineHost NewHost()
    {
        Input = new ScriptedInput();
        Audio = new NullAudio();
        var host = new EngineHost(new EngineOptions { DataDirectory = DataDirectory, Input = Input, Audio = Audio, Seed = _seed });
        GameBoot.Initialize();
        return host;
    }

    /// <summary>Everything a new process would not have.</summary>
    /// <summary>What a new process starts with: nothing in memory, offline, no first-time player.</summary>
    private static void ForgetProcess()
    {
        GameTestHost.ResetProcessState();
        GameSaveInfo.ResetForTests();
        GameBoot.Offline = true;
        AdsWraper.isNewUserComing = false;
    }

    /// <summary>A new process on the same data folder.</summary>
    public void Restart()
    {
        Host.Dispose();
        ForgetProcess();
        Host = NewHost();
    }

    public static string SceneFor(int mode) => mode switch
    {
        GAMEPLAY.MODE_TIMER => "HDOriginGamePlay2",
        GAMEPLAY.MODE_STOMBED => "HDOriginGamePlay3",
        GAMEPLAY.MODE_FOSSILL => "HDOriginGamePlay4",
        _ => "HDOriginGamePlay1",
    };

    /// <summary>A new game of the mode, started (its start steps run) with time standing still for that frame.</summary>
    public void NewGame(int mode, int skill = GAMEPLAY.SKILL_MODE_EASY)
    {
        GAMEPLAY.gameMode = mode;
        GAMEPLAY.skill_mode = skill;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMESTARTING;
        Host.LoadSceneNow(SceneFor(mode));
        StartOnly();
    }

    /// <summary>The menu's resume path: the slot's game state, the load flag, the mode's scene; then its start steps.</summary>
    public void Resume(int slot)
    {
        GAMEPLAY.ResetMe();
        Xunit.Assert.True(GAMEPLAY.LoadMyStage(slot), "the slot holds a game to resume");
        GAMEPLAY.slotLoading = slot;
        GAMEPLAY.isLoadFromSavedGame = true;
        Host.LoadSceneNow(SceneFor(GAMEPLAY.gameMode));
        StartOnly();
    }

    public void StartOnly()
    {
        float scale = Time.timeScale;
        Time.timeScale = 0f;
        Host.Step();
        Time.timeScale = scale;
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>The field cut down to <paramref name="rows"/> empty rows.</summary>
    public void EmptyGrid(int rows)
    {
        var f = Field;
        foreach (var g in f.EggsInGrid().ToList()) EngineObject.Destroy(g);
        f.matrix.Clear();
        f.rowCount = 0;
        f.AddEmptyRows(rows);
    }

    /// <summary>An egg of the id in a cell, placed as a generated row's egg would be.</summary>
    public GameObject Put(int row, int col, int id, int bonus = 0)
    {
        var f = Field;
        var egg = f.GenEggById(id, false)!;
        egg.transform.SetParent(f.transform, false);
        egg.SetActive(true);
        bool shifted = (row & 1) == 0;
        egg.transform.localPosition = new Vector3((col - 7) * EggMatrix.EGG_WIDTH + (shifted ? EggMatrix.EVENT_MID_POS : 0f), row * EggMatrix.EGG_HEGHT, row * EggMatrix.ROW_Z_STEP);
        var script = egg.GetComponent<EggScript>()!;
        script.SetEggInfo(row, col);
        if (bonus > 0) script.SetMeSpec(bonus);
        f.matrix[row][col] = egg;
        return egg;
    }

    /// <summary>Saves the running game into a slot through the coordinator, as the save panel does.</summary>
    public bool Save(int slot)
    {
        GAMEPLAY.slotToSave = slot;
        return GameManage.Instance.SaveGame();
    }

    /// <summary>One egg of the grid as the player sees it.</summary>
    public readonly record struct SeenEgg(int Id, int Bonus, float X, float Y, bool Shifted);

    /// <summary>Every egg in the grid, bottom to top, left to right.</summary>
    public List<SeenEgg> SeenEggs()
    {
        var list = new List<SeenEgg>();
        foreach (var g in Field.EggsInGrid())
        {
            var s = g.GetComponent<EggScript>()!;
            int bonus = GAMEPLAY.isGameFosil() && s.IsContainFosilPiece() ? EggMatrix.FOSIL_PIECE_BONUS : s.att.specId;
            var p = g.transform.position;
            list.Add(new SeenEgg(s.att.id, bonus, p.X, p.Y, (s.att.rowInMatrix & 1) == 0));
        }
        return list.OrderBy(e => MathF.Round(e.Y * 2)).ThenBy(e => e.X).ToList();
    }

    /// <summary>Whether two sets of eggs are the same cell by cell: ids, bonuses, parity, height (and place across, within the rebuilt rows' shift).</summary>
    public static void AssertSameEggs(IReadOnlyList<SeenEgg> expected, IReadOnlyList<SeenEgg> actual)
    {
        Xunit.Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            var e = expected[i];
            var a = actual[i];
            Xunit.Assert.True(e.Id == a.Id && e.Bonus == a.Bonus && e.Shifted == a.Shifted
                && MathF.Abs(e.Y - a.Y) < 0.01f && MathF.Abs(e.X - a.X) < 0.05f,
                $"egg {i}: saved {e}, resumed {a}");
        }
    }

    /// <summary>The record texts of a slot, by record name.</summary>
    public static Dictionary<string, string> RecordsOf(int slot)
    {
        var store = GameSaveInfo.Instance;
        return GameManage.RecordOrder.ToDictionary(n => n, n => store.LoadData(slot, n));
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        GameTestHost.ResetProcessState();
        try { Directory.Delete(DataDirectory, true); } catch { }
    }
}
