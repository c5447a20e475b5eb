using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The main menu's controller. What stands here is what the load-slot buttons need of it: the
/// resume question and its Yes, and the menu's OK dialog; the rest comes with the main menu.
/// </summary>
public class MainMenu : Behaviour
{
    /// <summary>The scene holds the HD art.</summary>
    public bool isHDMenu;
    /// <summary>The load-slot buttons; index = slot id.</summary>
    public slotButton[] slotButton = [];
    public GameObject? popupOk;
    public GameObject? popupYesNo;
    public PopupYesNo? yn;

    protected override void Start()
    {
        GAMEPLAY.ResetMe();
        GAMEPLAY.isHDGame = isHDMenu;
        var profile = UserInfo.Instance;
        for (int i = 0; i < slotButton.Length; i++)
        {
            var b = slotButton[i];
            if (b == null) continue;
            b.SetInfo(profile.GetSlotName(i), profile.GetSlotDes(i));
            b.id = i;
            b.isToLoadGame = true;
            b.isUseable = true;
            b.mainMenu = this;
        }
    }

    /// <summary>Asks whether to resume the game of slot <see cref="GAMEPLAY.slotLoading"/>.</summary>
    public void ShowAskLoadGame()
    {
        Click();
        yn ??= popupYesNo != null ? popupYesNo.GetComponent<PopupYesNo>() : null;
        if (yn == null)
        {
            Log.Error("the menu has no Yes/No dialog");
            return;
        }
        var profile = UserInfo.Instance;
        int slot = GAMEPLAY.slotLoading;
        string text;
        try { text = string.Format(LocallizeManage.GetText("loadGameText"), profile.GetSlotName(slot), profile.GetSlotDes(slot)); }
        catch (FormatException) { text = LocallizeManage.GetText("loadGameText"); }
        yn.Show(LocallizeManage.GetText("loadGame"), text, LoadGameNow);
    }

    /// <summary>Resumes the saved game: its mode's play scene through the loading scene.</summary>
    public void LoadGameNow()
    {
        Click();
        GAMEPLAY.isLoadFromSavedGame = true;
        string? scene = GAMEPLAY.gameMode switch
        {
            GAMEPLAY.MODE_CLASIC => "GamePlay1",
            GAMEPLAY.MODE_TIMER => "GamePlay2",
            GAMEPLAY.MODE_STOMBED => "GamePlay3",
            GAMEPLAY.MODE_FOSSILL => "GamePlay4",
            _ => null,
        };
        if (scene is null) return;
        string prefix = GAMEPLAY.isHDGame ? "HD" : "HDOrigin";
        GAMEPLAY.sceneToLoad = prefix + scene;
        SceneManager.LoadScene(GAMEPLAY.isHDGame ? "LoadingSceneMidGame" : "LoadingSceneOriginMidGame");
    }

    public void ShowPopUpOk(string title, string message)
    {
        var ok = popupOk != null ? popupOk.GetComponent<PopupOkScript>() : null;
        if (ok != null) ok.Show(title, message);
        else Log.Error("the menu has no OK dialog");
    }

    private static void Click()
    {
        try { KVSound.Instance.Play_click(-1); }
        catch (Exception ex) { Log.Exception(ex, "menu click sound"); }
    }
}
