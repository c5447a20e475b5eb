using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play scene's save coordinator: it has every play-field component write its own record
/// into the chosen slot, in a fixed order, and then stores the whole saved-game store at once.
/// </summary>
public sealed class GameManage : Singleton<GameManage>
{
    /// <summary>The records of a saved game, in the order they are written.</summary>
    public static readonly string[] RecordOrder =
    [
        "CameraControl", "Dino", "EggMatrix", "Manameter", "KroneyHouse", "Shooter", "WhirmlyBird", "ScorePanel", "EffectManager", "GAMEPLAY",
    ];

    public SideBar? sideBar;

    protected override void Start()
    {
        // The play scenes show no banner below the bar; the field is not lifted for one.
        sideBar?.ApplyBannerShowInGame(false);
    }

    /// <summary>
    /// Writes every record of the running game into slot <see cref="GAMEPLAY.slotToSave"/> and
    /// stores the store once. False when nothing was chosen, the game cannot be saved, or a
    /// record or the store could not be written; the slot then holds what it held before.
    /// </summary>
    public bool SaveGame()
    {
        int slot = GAMEPLAY.slotToSave;
        if (slot < 0)
        {
            Log.Error("no save slot chosen; nothing saved");
            return false;
        }
        if (!GAMEPLAY.CanSaveCurrentGame())
        {
            Log.Error("a game of mode " + GAMEPLAY.gameMode + (GAMEPLAY.isTournament ? " in a tournament" : "") + " cannot be saved");
            return false;
        }

        if (GAMEPLAY.isGameFosil() && EggMatrix.Instance.IsShowLstFosil)
        {
            Log.Error("a fossil game between two pieces cannot be saved");
            return false;
        }

        var store = GameSaveInfo.Instance;
        var before = store.CopySlot(slot);
        string step = "";
        try
        {
            foreach (var (name, save) in RecordWriters())
            {
                step = name;
                save(slot);
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"saving the record {step} into slot {slot}; the slot is left as it was");
            store.RestoreSlot(slot, before);
            return false;
        }

        if (store.RealSaveData()) return true;
        Log.Error($"the saved games could not be stored; slot {slot} is left as it was");
        store.RestoreSlot(slot, before);
        return false;
    }

    /// <summary>The record writers of the scene's components, in <see cref="RecordOrder"/>; a component the scene lacks writes nothing.</summary>
    private static IEnumerable<(string name, Action<int> save)> RecordWriters()
    {
        var field = EggMatrix.Instance;
        var camera = field.cameraControl != null ? field.cameraControl : FindObjectOfType<CameraControl>(includeInactive: true);
        if (camera != null) yield return ("CameraControl", camera.SaveMyStage);
        var dino = FindObjectOfType<Dino>(includeInactive: true);
        if (dino != null) yield return ("Dino", dino.SaveMyStage);
        yield return ("EggMatrix", field.SaveMyStage);
        if (field.manameter != null) yield return ("Manameter", field.manameter.SaveMyStage);
        var clock = FindObjectOfType<KroneyHouse>(includeInactive: true);
        if (clock != null) yield return ("KroneyHouse", clock.SaveMyStage);
        var shooter = FindObjectOfType<Shooter>(includeInactive: true);
        if (shooter != null) yield return ("Shooter", shooter.SaveMyStage);
        var bird = FindObjectOfType<WhirmlyBird>(includeInactive: true);
        if (bird != null) yield return ("WhirmlyBird", bird.SaveMyStage);
        var score = field.sideBar != null && field.sideBar.scorePanel != null ? field.sideBar.scorePanel : FindObjectOfType<ScorePanel>(includeInactive: true);
        if (score != null) yield return ("ScorePanel", score.SaveMyStage);
        var effects = FindObjectOfType<EffectManager>(includeInactive: true);
        if (effects != null) yield return ("EffectManager", effects.SaveMyStage);
        yield return ("GAMEPLAY", GAMEPLAY.SaveMyStage);
    }
}
