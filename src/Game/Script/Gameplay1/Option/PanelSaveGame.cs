using System.Collections;
using System.Globalization;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play scene's save panel: the player picks a slot, names the game (the mode's name is
/// offered) and confirms; the game is then written into the slot and the slot's name and date
/// are kept in the profile. It starts hidden and is shown by the side bar's save button, with
/// the game paused.
/// </summary>
public sealed class PanelSaveGame : Singleton<PanelSaveGame>
{
    /// <summary>Name stored for a game saved without one.</summary>
    public const string DefaultName = "SavedGame";
    public const float HideDelay = 0.2f;

    /// <summary>The slot buttons; index = slot id.</summary>
    public slotButton[] slotButton = [];
    /// <summary>The name step.</summary>
    public GameObject? inputNamePanel;
    /// <summary>The slot list step.</summary>
    public GameObject? panelChoose;
    /// <summary>The text showing the typed name.</summary>
    public Text? lbNameSave;
    /// <summary>The name input field, the parent of <see cref="lbNameSave"/>.</summary>
    public InputField? ipNameSave;
    public SideBar? sideBar;

    protected override void Start()
    {
        RetentionTracker.TrackStepGame("RT_SaveGame_Show" + GAMEPLAY.GetGamePlayName(), "", "");
        if (lbNameSave != null && lbNameSave.transform.parent != null)
            ipNameSave = lbNameSave.transform.parent.GetComponent<InputField>() ?? ipNameSave;
    }

    protected override void OnEnable()
    {
        // Every showing begins at the slot list, with the names and dates as they are now.
        FillSlots();
        SetShown(panelChoose, true);
        SetShown(inputNamePanel, false);
    }

    private void FillSlots()
    {
        var profile = UserInfo.Instance;
        for (int k = 0; k < slotButton.Length; k++)
        {
            var b = slotButton[k];
            if (b == null) continue;
            b.SetInfo(profile.GetSlotName(k), profile.GetSlotDes(k));
            b.id = k;
            b.isToLoadGame = false;
            b.isUseable = true;
            b.NomarlMe();
        }
    }

    /// <summary>Highlights the chosen slot and goes on to the name step.</summary>
    public void SetRevealSlot(int slot)
    {
        for (int k = 0; k < slotButton.Length; k++)
        {
            var b = slotButton[k];
            if (b == null) continue;
            if (b.id == slot) b.StrengthMe();
            else b.NomarlMe();
        }
        OKClick();
    }

    /// <summary>The name step, with the mode's name offered.</summary>
    public void OKClick()
    {
        Click();
        SetShown(inputNamePanel, true);
        if (ipNameSave != null) ipNameSave.text = GAMEPLAY.GetGamePlayName();
        SetShown(panelChoose, false);
    }

    /// <summary>Confirms: the game is saved into the chosen slot with the typed name and the date.</summary>
    public void OkSaveGame()
    {
        int slot = GAMEPLAY.slotToSave;
        if (slot < 0) return;
        Click();
        Log.Info("startSave game to slot " + slot);

        var bar = SideBarOfScene;
        bool saved;
        try { saved = GameManage.Instance.SaveGame(); }
        catch (Exception ex)
        {
            Log.Exception(ex, "saving the game");
            saved = false;
        }

        if (saved)
        {
            string typed = ipNameSave != null ? ipNameSave.text : "";
            var profile = UserInfo.Instance;
            profile.SetSlotName(slot, string.IsNullOrWhiteSpace(typed) ? DefaultName : typed);
            profile.SetSlotDEs(slot, WallClock.Provider.GetLocalNow().DateTime.ToString(CultureInfo.CurrentCulture));
            if (bar != null) bar.ShowSaveGameCompleted();
        }
        else if (bar != null) bar.ShowSaveGameFailed();
        gameObject.SetActive(false);
    }

    /// <summary>Back to the game: it resumes, and the panel goes a moment later.</summary>
    public void CancelClick()
    {
        var bar = SideBarOfScene;
        if (bar != null) bar.ResumeGameClick();
        if (isActiveAndEnabled) StartCoroutine(HideSoon());
    }

    private IEnumerator HideSoon()
    {
        yield return new WaitForSeconds(HideDelay);
        gameObject.SetActive(false);
    }

    private SideBar? SideBarOfScene => sideBar != null ? sideBar : EggMatrix.Instance.sideBar;

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null) go.SetActive(shown);
    }

    private static void Click()
    {
        try { KVSound.Instance.Play_click(-1); }
        catch (Exception ex) { Log.Exception(ex, "save panel click sound"); }
    }
}
