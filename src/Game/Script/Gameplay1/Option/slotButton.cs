using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// A save slot's button with the slot's name and date. In the save panel a click chooses the
/// slot to save into; in the main menu's load list it restores the slot's game state and asks
/// whether to resume it.
/// </summary>
public class slotButton : Behaviour
{
    public static readonly Color HighlightColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color NormalColor = new(1f, 1f, 1f, 1f);

    public MainMenu? mainMenu;
    /// <summary>The button is in the main menu's load list (else in the save panel).</summary>
    public bool isToLoadGame;
    public bool isUseable = true;
    /// <summary>The slot's name.</summary>
    public Text? lbTitle;
    /// <summary>The slot's date.</summary>
    public Text? lbDes;
    public Button? btn;
    public int id;
    public Image? myImage;

    protected override void Awake()
    {
        btn ??= GetComponent<Button>();
        myImage ??= GetComponent<Image>();
    }

    public void ClickMe()
    {
        try { KVSound.Instance.Play_click(-1); }
        catch (Exception ex) { Log.Exception(ex, "slot click sound"); }

        if (isToLoadGame)
        {
            if (GAMEPLAY.LoadMyStage(id))
            {
                GAMEPLAY.slotLoading = id;
                if (mainMenu != null) mainMenu.ShowAskLoadGame();
                else Log.Error("load slot " + id + " has no menu to ask");
            }
            else if (mainMenu != null)
            {
                mainMenu.ShowPopUpOk(LocallizeManage.GetText("empty"), LocallizeManage.GetText("emptyData"));
            }
            return;
        }

        GAMEPLAY.slotToSave = id;
        var panel = GetComponentInParent<PanelSaveGame>();
        if (panel != null) panel.SetRevealSlot(id);
        else Log.Error("save slot " + id + " is not in a save panel");
    }

    private string _title = "", _des = "";
    private LanguageFollower? _language;

    public void SetInfo(string title, string des)
    {
        _title = title ?? "";
        _des = des ?? "";
        ShowInfo();
        _language ??= LanguageFollower.Follow(gameObject, ShowInfo);
    }

    /// <summary>
    /// The slot's name and date. A slot never saved into keeps the stored marker name "Empty",
    /// which is shown in the player's language.
    /// </summary>
    private void ShowInfo()
    {
        if (!IsAlive) return;
        if (lbTitle != null) lbTitle.text = _title == UserInfo.FreshSlotName ? LocallizeManage.GetText("empty", _title) : _title;
        if (lbDes != null) lbDes.text = _des;
    }

    /// <summary>The highlight of the chosen slot.</summary>
    public void StrengthMe()
    {
        if (myImage != null) myImage.color = HighlightColor;
    }

    /// <summary>The normal colour, for a usable button only.</summary>
    public void NomarlMe()
    {
        if (isUseable && myImage != null) myImage.color = NormalColor;
    }
}
