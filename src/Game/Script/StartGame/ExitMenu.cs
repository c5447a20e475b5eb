using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>The menu's answer to the back key: once nothing else is open, it asks whether to leave the game.</summary>
public sealed class ExitMenu : Behaviour
{
    public PopupYesNo? popupAsk;
    /// <summary>The back key is answered.</summary>
    public bool shoudlrun = true;
    /// <summary>The menu whose open dialogs and panels take the back key first.</summary>
    public MainMenu? menu;

    protected override void Update()
    {
        if (!shoudlrun || !BackKey.Pressed) return;
        BackKey.Take();
        if (popupAsk != null && popupAsk.gameObject.activeInHierarchy)
        {
            if (popupAsk.state == DialogState.Shown) popupAsk.onClickBtnNo();
            return;
        }
        if (menu != null && menu.BackKeyClosesTopmost()) return;
        if (popupAsk == null)
        {
            Log.Error("the menu has no exit question");
            return;
        }
        popupAsk.Show(LocallizeManage.GetText("alert", "Alert"),
            LocallizeManage.GetText("exitAsk", "Are you sure you want to leave the game?"), Quit);
    }

    /// <summary>Yes: the settings are saved first, then the game ends after this frame.</summary>
    private static void Quit()
    {
        try { Prefs.Save(); }
        catch (Exception ex) { Log.Exception(ex, "saving the settings before quitting"); }
        Application.Quit();
    }
}
