using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>Starting a game of the chosen mode and skill, the pet-pair puzzle, and resuming a saved game.</summary>
public partial class MainMenu
{
    public const string PetPairScene = "BallConnectGame";

    private static readonly string[] SkillNames = ["Easy", "Normal", "Hard"];

    public void EasyClick() => StartSkill(GAMEPLAY.SKILL_MODE_EASY);

    public void NormalClick() => StartSkill(GAMEPLAY.SKILL_MODE_NOMARL);

    public void HardClick() => StartSkill(GAMEPLAY.SKILL_MODE_HARD);

    private void StartSkill(int skill)
    {
        EggLands();
        if (isPetLevelChoosing)
        {
            StartPetPair(skill);
            return;
        }
        levelChoose = skill;
        if (skill != GAMEPLAY.SKILL_MODE_EASY) Log.Info(gameMode + " " + skill);
        GAMEPLAY.gameMode = gameMode;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMESTARTING;
        GAMEPLAY.skill_mode = skill;
        string play = gameMode switch
        {
            GAMEPLAY.MODE_TIMER => "Timer",
            GAMEPLAY.MODE_STOMBED => "Stomped",
            _ => "Classic",
        };
        Guard("menu event", () => FirebaseHelper.Instance.LogEvent("G_GameChoose", ["Gameplay", "Level"], [play, SkillNames[Math.Clamp(skill, 0, 2)]]));
        LoadThroughLoadingScene(PlaySceneOf(gameMode == GAMEPLAY.MODE_FOSSILL ? GAMEPLAY.MODE_CLASIC : gameMode));
    }

    private void StartPetPair(int skill)
    {
        if (!SceneManager.IsRegistered(PetPairScene))
        {
            ShowNotInBuild("petPair", "Pet Pair");
            return;
        }
        Guard("pet-pair difficulty", () =>
        {
            switch (skill)
            {
                case GAMEPLAY.SKILL_MODE_EASY: Data.SetLevelEasy(); break;
                case GAMEPLAY.SKILL_MODE_NOMARL: Data.SetLevelNormal(); break;
                default: Data.SetLevelHard(); break;
            }
        });
        LogScreenView("PetConnectGame");
        GAMEPLAY.sceneToLoad = PetPairScene;
        SceneManager.LoadScene(LoadingSceneName);
    }

    /// <summary>Opens the round designer, where a player paints a stomped round, saves it and tries it.</summary>
    public void RoundDesignerClick()
    {
        Click();
        LogScreenView("G_RoundDesigner_Click");
        LoadThroughLoadingScene(DesignScene.SceneName);
    }

    public void PanicModeClick() => StartFossil(GAMEPLAY.SKILL_MODE_EASY, "G_Fossil_Panic");

    public void StrageticModeClick() => StartFossil(GAMEPLAY.SKILL_MODE_NOMARL, "G_Fossil_Stragetic");

    private void StartFossil(int skill, string eventName)
    {
        EggLands();
        LogEvent(eventName);
        levelChoose = skill;
        GAMEPLAY.gameMode = gameMode;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMESTARTING;
        GAMEPLAY.skill_mode = skill;
        LoadThroughLoadingScene(PlaySceneOf(gameMode));
    }

    /// <summary>Asks whether to resume the game of slot <see cref="GAMEPLAY.slotLoading"/>.</summary>
    public void ShowAskLoadGame()
    {
        Click();
        var ask = YesNo();
        if (ask == null)
        {
            Log.Error("the menu has no Yes/No dialog");
            return;
        }
        var profile = UserInfo.Instance;
        int slot = GAMEPLAY.slotLoading;
        string text;
        // A slot name with braces in it is the player's text, not a format: it is filled in as it is.
        try { text = string.Format(LocallizeManage.GetText("loadGameText"), profile.GetSlotName(slot), profile.GetSlotDes(slot)); }
        catch (FormatException) { text = LocallizeManage.GetText("loadGameText"); }
        ask.Show(LocallizeManage.GetText("loadGame"), text, LoadGameNow);
    }

    /// <summary>
    /// Resumes the saved game: its mode's play scene through the loading scene. A slot whose mode
    /// is not one of the four single-player modes loads nothing, leaves the load flag clear and says so.
    /// </summary>
    public void LoadGameNow()
    {
        Click();
        if (GAMEPLAY.gameMode is < GAMEPLAY.MODE_CLASIC or > GAMEPLAY.MODE_FOSSILL)
        {
            Log.Error("saved game of slot " + GAMEPLAY.slotLoading + " has mode " + GAMEPLAY.gameMode + "; nothing to resume");
            ShowPopUpOk(LocallizeManage.GetText("error", "Error"),
                LocallizeManage.GetText("loadGameFailed", "This saved game cannot be resumed: its mode is unknown."));
            return;
        }
        GAMEPLAY.isLoadFromSavedGame = true;
        LoadThroughLoadingScene(PlaySceneOf(GAMEPLAY.gameMode));
    }

    /// <summary>The play scene of a mode in this menu's art.</summary>
    private string PlaySceneOf(int mode) => (isHDMenu ? "HD" : "HDOrigin") + mode switch
    {
        GAMEPLAY.MODE_TIMER => "GamePlay2",
        GAMEPLAY.MODE_STOMBED => "GamePlay3",
        GAMEPLAY.MODE_FOSSILL => "GamePlay4",
        _ => "GamePlay1",
    };

    private string LoadingSceneName => isHDMenu ? "LoadingSceneMidGame" : "LoadingSceneOriginMidGame";

    private void LoadThroughLoadingScene(string scene)
    {
        GAMEPLAY.sceneToLoad = scene;
        SceneManager.LoadScene(LoadingSceneName);
    }

    public void ShowPopUpOk(string title, string message)
    {
        var ok = popupOk != null ? popupOk.GetComponent<PopupOkScript>() : null;
        if (ok != null) ok.Show(title, message);
        else Log.Error("the menu has no OK dialog: " + title + ": " + message);
    }
}
