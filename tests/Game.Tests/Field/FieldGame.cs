using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Field;

/// <summary>
/// A play scene run headless: the game state set for a mode and skill, the scene loaded,
/// a fixed 1/60 s frame, a seeded random source, and the online services off.
/// </summary>
public sealed class FieldGame : IDisposable
{
    public const float Frame = 1f / 60f;

    public FieldGame(int mode, int skill = GAMEPLAY.SKILL_MODE_EASY, int seed = 7, string? scene = null, int widthDevice = -1, bool online = false)
    {
        GAMEPLAY.ResetProcessState();
        GAMEPLAY.gameMode = mode;
        GAMEPLAY.skill_mode = skill;
        UserInfo.ResetForTests();
        UserData.ResetForTests();
        UserInfo.Instance.WidthDevice = widthDevice;
        FirebaseHelper.ResetForTests();
        GameBoot.Offline = !online;
        AdsWraper.isNewUserComing = false;
        Game = new GameTestHost(seed);
        if (online)
        {
            // The online services come up before the play scene, as they do from the launch scene.
            _ = FirebaseHelper.Instance;
            Game.Step();
        }
        if (!SceneManager.IsRegistered(TestSceneName)) SceneManager.Register(TestSceneName, () => PlayScenes.Build(GAMEPLAY.gameMode));
        Game.Load(scene ?? SceneFor(mode));
    }

    /// <summary>A play scene built for whatever mode is set (the battle has no scene of this layout's own).</summary>
    public const string TestSceneName = "FieldTestScene";

    public static string SceneFor(int mode) => mode switch
    {
        GAMEPLAY.MODE_CLASIC => "HDOriginGamePlay1",
        GAMEPLAY.MODE_TIMER => "HDOriginGamePlay2",
        GAMEPLAY.MODE_STOMBED => "HDOriginGamePlay3",
        GAMEPLAY.MODE_FOSSILL => "HDOriginGamePlay4",
        _ => TestSceneName,
    };

    public GameTestHost Game { get; }
    public EggMatrix Field => EggMatrix.Instance;

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>How often a sound effect was played so far.</summary>
    public int Played(string clip) => Game.Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == clip);

    /// <summary>The clip last started on a looping channel (the music), or null.</summary>
    public string? Music => Game.Audio.Events.LastOrDefault(e => e.Kind == "play" && e.Loop)?.Clip;

    /// <summary>Runs the start steps without a per-frame step of the field (time stands still for one frame).</summary>
    public void StartOnly()
    {
        Time.timeScale = 0f;
        Game.Step();
        Time.timeScale = 1f;
    }

    /// <summary>Starts the scene and turns the game to playing, as the first shot does.</summary>
    public void StartPlaying()
    {
        StartOnly();
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
    }

    public float FieldY => Field.transform.localPosition.Y;
    public float LowestY => Field.lowestPos!.position.Y;

    /// <summary>Moves the field so that its lowest-row marker stands at world height <paramref name="y"/>.</summary>
    public void PutLowestRowAt(float y)
    {
        var p = Field.transform.position;
        Field.transform.position = p with { Y = p.Y + (y - LowestY) };
    }

    /// <summary>An egg of the id placed in a cell as a generated or rebuilt one would be.</summary>
    public GameObject Put(int row, int col, int id)
    {
        var f = Field;
        var egg = f.GenEggById(id, false)!;
        egg.transform.SetParent(f.transform, false);
        egg.SetActive(true);
        bool shifted = (row & 1) == 0;
        egg.transform.localPosition = new Vector3((col - 7) * EggMatrix.EGG_WIDTH + (shifted ? EggMatrix.EVENT_MID_POS : 0f), row * EggMatrix.EGG_HEGHT, row * EggMatrix.ROW_Z_STEP);
        egg.GetComponent<EggScript>()!.SetEggInfo(row, col);
        f.matrix[row][col] = egg;
        return egg;
    }

    /// <summary>The field cut down to <paramref name="rows"/> empty rows.</summary>
    public void EmptyGrid(int rows)
    {
        var f = Field;
        foreach (var g in f.EggsInGrid().ToList()) EngineObject.Destroy(g);
        f.matrix.Clear();
        f.rowCount = 0;
        f.AddEmptyRows(rows);
    }

    /// <summary>Every analytics event that reached the cloud so far, as "name parameters".</summary>
    public IReadOnlyList<string> StoredEvents()
    {
        FirebaseHelper.Instance.App?.Analytics.Flush(TimeSpan.FromSeconds(10));
        var file = Path.Combine(Game.DataDirectory, DinoHatchery.Services.CloudDatabase.FileName);
        if (!DinoHatchery.Services.CloudDatabase.TryOpen(file, out var db, out _)) return [];
        using (db)
            return DinoHatchery.Services.AnalyticsTable.Tail(db!, 10_000)
                .Select(e => e.Name + (e.Parameters.Count == 0 ? "" : " " + string.Join(" ", e.Parameters))).ToList();
    }

    public static int[] Occupied(GameObject?[] row) => Enumerable.Range(0, EggMatrix.MATRIX_WIDTH).Where(c => row[c] != null).ToArray();

    public static EggScript Script(GameObject g) => g.GetComponent<EggScript>()!;

    public void Dispose()
    {
        Game.Dispose();
    }
}
