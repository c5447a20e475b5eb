/*
 * Registers builders for the two message dialogs and the two settings panels under template names,
 * and creates instances from those names. RegisterAll has to run before Create or CreateSettings
 * can find a template. Each builder hides its root, adds the script that runs the dialog, lays out
 * the shared backdrop and card, and stores the controls in the script's fields. Buttons call that
 * script's methods directly, except for a few menu buttons left with empty handlers.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The templates of the message dialogs and the settings panel. Each fills the screen it is put
/// on: a dimmed backdrop that keeps presses from what lies behind, and a cartoon card.
/// </summary>
public static class DialogTemplates
{
    /// <summary>
    /// The template names are the keys shared by RegisterAll and Create, so a template is reachable
    /// only under the exact name it was registered with.
    /// </summary>
    public const string PopUpOk = "PopUpOk";
    public const string PopUpYesNo = "PopUpYesNo";
    /// <summary>The main menu's settings panel (with the art-variant buttons).</summary>
    public const string SettingPanel = "SettingPanel";
    /// <summary>A play scene's settings panel (it pauses the game while open).</summary>
    public const string SettingPanelGameplay = "SettingPanelGameplay";

    /// <summary>The menu settings panel's language list and privacy button.</summary>
    public const string LanguageList = "DdLanguage";
    /// <summary>
    /// BuildSettings stores neither the list nor this button in a panel field, so the object name
    /// is what a caller has to find them by.
    /// </summary>
    public const string PrivacyButton = "BtnPrivacy";

    /// <summary>
    /// The languages of the list, each in its own tongue. The text table's language 7 has no entry,
    /// so list index 7 stands for language 8.
    /// </summary>
    public static readonly string[] LanguageNames =
        ["English", "Tiếng Việt", "Español", "Português", "Français", "Deutsch", "Русский", "Italiano"];

    private static readonly Vector2 CardSize = new(900, 760);
    private static readonly Vector2 ButtonSize = new(340, 140);
    /// <summary>
    /// Measured from the card's centre. With a half height of 380 and buttons 140 high, the row
    /// ends at -340 and leaves 40 units below it.
    /// </summary>
    private const float ButtonRow = -270;

    /// <summary>
    /// The builders are only stored here and run when a template is instantiated. Both settings
    /// templates share one builder, and the flag fixed in each lambda selects the form.
    /// </summary>
    internal static void RegisterAll()
    {
        Prefabs.Register(PopUpOk, BuildOk);
        Prefabs.Register(PopUpYesNo, BuildYesNo);
        Prefabs.Register(SettingPanel, go => BuildSettings(go, false));
        Prefabs.Register(SettingPanelGameplay, go => BuildSettings(go, true));
    }

    /// <summary>A dialog screen built hidden under <paramref name="parent"/>, for scenes that hold their own dialogs.</summary>
    public static T? Create<T>(string template, Transform parent) where T : Behaviour
    {
        var go = Prefabs.Instantiate(template, parent);
        // T must be the script its builder puts on the root, such as PopupOkScript for PopUpOk.
        // The result is null when no object was made or the root has no such script.
        return go?.GetComponent<T>();
    }

    /// <summary>A settings panel built hidden under <paramref name="parent"/>.</summary>
    public static GameSetting? CreateSettings(Transform parent, bool isInGameplay) =>
        Create<GameSetting>(isInGameplay ? SettingPanelGameplay : SettingPanel, parent);

    private static Image Card(GameObject root, Vector2 size, out Text title)
    {
        // The backdrop is added before the card so that the card is drawn over it and its buttons
        // stay reachable.
        CartoonLook.Dimmer(root.transform);
        var card = CartoonLook.CardPanel(root.transform, "Panel", size);
        // The ribbon starts blank. Message dialogs pass it to their script to fill, while the
        // settings panel gives it a fixed localized title.
        title = CartoonLook.TitleRibbon(card, "");
        return card;
    }

    /// <summary>
    /// The text box spans -150 to 230 on the card, which keeps 50 units clear above the button row.
    /// </summary>
    private static Text Message(Image card) =>
        CartoonLook.InkLabel(card.transform, "Content", "", 54, new Vector2(780, 380), new Vector2(0, 40));

    private static void BuildOk(GameObject root)
    {
        // Hidden before the script is added, so its start step waits until the dialog is shown,
        // when the labels and buttons are in place.
        root.SetActive(false);
        var popup = root.AddComponent<PopupOkScript>();
        var card = Card(root, CardSize, out var title);
        popup.lb_title = title;
        popup.lb_content = Message(card);
        CartoonLook.ChunkyButton(card.transform, "BtnOK", "OK", ButtonSize, new Vector2(0, ButtonRow), CartoonLook.Go, popup.onClickBtnOK, "ok");
    }

    private static void BuildYesNo(GameObject root)
    {
        root.SetActive(false);
        var popup = root.AddComponent<PopupYesNo>();
        var card = Card(root, CardSize, out var title);
        popup.lb_title = title;
        popup.lb_content = Message(card);
        // Centres at -200 and 200 with buttons 340 wide leave a gap of 60 between the two answers.
        CartoonLook.ChunkyButton(card.transform, "BtnYes", "Yes", ButtonSize, new Vector2(-200, ButtonRow), CartoonLook.Go, popup.onClickBtnYes, "yes");
        CartoonLook.ChunkyButton(card.transform, "BtnNo", "No", ButtonSize, new Vector2(200, ButtonRow), CartoonLook.Stop, popup.onClickBtnNo, "no");
    }

    private static void BuildSettings(GameObject root, bool isInGameplay)
    {
        root.SetActive(false);
        var panel = root.AddComponent<GameSetting>();
        // Set while the root is still hidden, so the script knows its form before it first runs.
        panel.isInGameplay = isInGameplay;
        // The menu form is 360 units taller to make room for the art, language and privacy rows.
        var card = Card(root, new Vector2(900, isInGameplay ? 860 : 1220), out var title);
        CartoonLook.Localize(title, "settings", "Settings");
        // Rows are placed downwards from the top edge, 610 in the menu form and 430 in play, so
        // both forms share the layout of the upper controls.
        float top = card.rectTransform.sizeDelta.Y / 2;

        // Sits on the card's upper right corner, standing out 10 units to the right and 40 above.
        var close = CartoonLook.ChunkyButton(card.transform, "BtnClose", "X", new Vector2(120, 120), new Vector2(400, top - 20),
            CartoonLook.Stop, panel.OnHide);
        close.pressedScale = 0.9f;

        float y = top - 200;
        var soundLabel = CartoonLook.InkLabel(card.transform, "LbSound", "", 60, new Vector2(420, 100), new Vector2(-160, y), TextAnchor.MiddleLeft);
        CartoonLook.Localize(soundLabel, "sound", "Sound");
        panel.toggleSound = ControlFactory.Switch(card.transform, "ToggleSound", new Vector2(200, 96), new Vector2(250, y), true,
            CartoonLook.Go);

        // Puts a caption 70 units above a slider that runs from 0 to 1 and starts full. The caller
        // stores the returned slider in the panel.
        Slider Volume(string name, string key, string fallback, float at)
        {
            var label = CartoonLook.InkLabel(card.transform, "Lb" + name, "", 52, new Vector2(700, 80), new Vector2(0, at + 70), TextAnchor.MiddleLeft);
            CartoonLook.Localize(label, key, fallback);
            return ControlFactory.Slider(card.transform, name, new Vector2(700, 44), new Vector2(0, at), 1f, 0, 1, CartoonLook.Go);
        }
        panel.sdSound = Volume("SdSound", "soundEffects", "Effects", y - 200);
        panel.sdMusic = Volume("SdMusic", "music", "Music", y - 380);

        // Only the menu form gets these rows. In the play form the two art button fields are never
        // assigned here, so code using them must allow for that.
        if (!isInGameplay)
        {
            // With the card's top at 610, y is 410, which puts this row at -150, the language row
            // at -300 and the privacy button at -470. That button ends at -525, inside the card's
            // lower edge at -610.
            float row = y - 560;
            panel.btnSwitchHD = CartoonLook.ChunkyButton(card.transform, "BtnSwitchHD", "HD", new Vector2(400, 120), new Vector2(-210, row),
                CartoonLook.Plain, () => { }).gameObject;
            panel.btnSwitchOriginal = CartoonLook.ChunkyButton(card.transform, "BtnSwitchOriginal", "Original", new Vector2(400, 120),
                new Vector2(210, row), CartoonLook.Plain, () => { }).gameObject;
            // Both art buttons start hidden and do nothing when pressed until a handler is added;
            // the panel holds them as objects so that they can be switched on.
            panel.btnSwitchHD.SetActive(false);
            panel.btnSwitchOriginal.SetActive(false);
            CartoonLook.Localize(UIFactory.CaptionOf(panel.btnSwitchHD.GetComponent<Button>()!)!, "hdArt", "HD art");
            CartoonLook.Localize(UIFactory.CaptionOf(panel.btnSwitchOriginal.GetComponent<Button>()!)!, "originalArt", "Original art");

            // The menu binds these two to its own language and privacy handlers.
            float lang = row - 150;
            var langLabel = CartoonLook.InkLabel(card.transform, "LbLanguage", "", 52, new Vector2(330, 90), new Vector2(-250, lang), TextAnchor.MiddleLeft);
            CartoonLook.Localize(langLabel, "language", "Language");
            // Starts at index 0, English. An index is a position in LanguageNames and not always
            // the language number, as index 7 stands for language 8.
            ControlFactory.Dropdown(card.transform, LanguageList, new Vector2(440, 96), new Vector2(160, lang), LanguageNames, 0, 44);
            CartoonLook.ChunkyButton(card.transform, PrivacyButton, "Privacy Policy", new Vector2(780, 110), new Vector2(0, lang - 170),
                CartoonLook.Ribbon, () => { }, "privacyPolicy");
        }
    }
}
