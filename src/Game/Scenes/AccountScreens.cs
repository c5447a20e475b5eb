/*
 * Builds the main menu's account panel and sign-in form by code and wires them to each other and
 * to the menu. AddToMenu is the way in: it builds the form first, since the panel keeps a
 * reference to it, then gives the panel back to the form, orders both beneath the OK dialog and
 * adds their back keys. Each build method puts a behaviour on a holder that stays active, fills
 * its fields with the controls it makes and leaves the visible layer switched off. Register files
 * the avatar item's builder under the name the panel loads it by, so it belongs before AddToMenu.
 * ModeNamesLabel rewrites the panel's column of modes when the language changes.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The account panel and the sign-in form of the main menu, and the avatar and flag pictures that
/// the panel, the boards and the battle share.
/// </summary>
public static class AccountScreens
{
    /// <summary>How many avatars the panel's chooser offers (the first of the avatar pictures).</summary>
    public const int ChooserAvatars = 12;
    /// <summary>
    /// Key shared by Register, which files the item builder under it, and BuildPanel, which loads
    /// the item by it; the two must agree.
    /// </summary>
    public const string AvatarItemTemplate = "AvatarItem";

    private static readonly Color Field = new(1f, 0.99f, 0.96f);

    // ---- the shared pictures ----------------------------------------------------------------------

    /// <summary>A list of sprites held by a child of <paramref name="parent"/>: every picture of the folder, or the first <paramref name="take"/>.</summary>
    public static SpritesHolder Holder(GameObject parent, string name, string folder, int take = int.MaxValue)
    {
        // The list sits on a child object of its own, so it goes along with the parent it was made
        // for.
        var holder = new GameObject(name, parent.transform).AddComponent<SpritesHolder>();
        holder.eggCrackLoad = false;
        // With no engine host running the list is empty and nothing is loaded. Otherwise the whole
        // folder is loaded and then cut: a take of 12 keeps the first 12 in the loader's order,
        // and a folder with fewer gives them all.
        holder.lstHolder = EngineHost.Current is null ? [] : Resources.LoadAllSprites(folder).Take(take).ToArray();
        return holder;
    }

    /// <summary>
    /// The account panel passes ChooserAvatars and so gets at most 12 pictures; without a take the
    /// list holds the whole folder.
    /// </summary>
    public static SpritesHolder AvatarHolder(GameObject parent, int take = int.MaxValue) => Holder(parent, "avatarList", "Avatars", take);

    public static SpritesHolder FlagHolder(GameObject parent) => Holder(parent, "flagList", "Flags");

    // ---- the menu's account screens -------------------------------------------------------------------

    /// <summary>Builds the panel and the form under the menu's canvas, just below its dialogs, and connects them to the menu.</summary>
    public static (AccountPanel Panel, LoginFirebase Form) AddToMenu(MainMenu menu, Transform canvas)
    {
        // The form comes first because BuildPanel stores it as loginForm; the link back from form
        // to panel can only be set once both exist.
        var form = BuildForm(canvas, menu.popupOk);
        var panel = BuildPanel(canvas, menu.popupOk, menu.popupYesNo, form);
        form.accPanel = panel;
        if (menu.popupOk != null)
        {
            // Each move inserts at the given index and pushes what was there one up. With the
            // dialog at 5, the form takes 5 and the dialog goes to 6; then the panel takes 5, the
            // form goes to 6 and the dialog to 7. The result from back to front is panel, form,
            // dialog, so a message is never hidden by the screen that raised it. Swapping the two
            // lines would put the panel over the form.
            form.transform.SetSiblingIndex(menu.popupOk.transform.GetSiblingIndex());
            panel.transform.SetSiblingIndex(form.transform.GetSiblingIndex());
        }
        menu.openAccount = panel.Show;
        // The form lies over the panel, so its back key comes first.
        menu.screenBackKeys.Add(form.BackKeyClosesTopmost);
        menu.screenBackKeys.Add(panel.BackKeyClosesTopmost);
        return (panel, form);
    }

    // ---- the sign-in form ---------------------------------------------------------------------------

    private static LoginFirebase BuildForm(Transform canvas, GameObject? popupOk)
    {
        // The behaviour lives on this holder, which stays active, and only the LoginForm layer
        // below it is shown and hidden, so the component is not disabled along with its screen.
        var holder = UIFactory.Layer(canvas, "LoginFirebase");
        var login = holder.AddComponent<LoginFirebase>();
        login.popupOk = popupOk;

        var form = UIFactory.Layer(holder.transform, "LoginForm");
        CartoonLook.Dimmer(form.transform);
        login.form = form;
        var card = CartoonLook.CardPanel(form.transform, "Card", new Vector2(900, 1180), new Vector2(0, -20));
        CartoonLook.Localize(CartoonLook.TitleRibbon(card, "Sign in"), "loginTitle", "Sign in");
        var t = card.transform;
        Close(t, "BtnLoginClose", new Vector2(900, 1180), login.CloseForm);

        Caption(t, "EmailCaption", "loginEmail", "E-mail", 420);
        login.email = Entry(t, "InputEmail", "loginEmailHint", "you@example.com", 345, InputField.ContentType.EmailAddress);
        Caption(t, "PasswordCaption", "loginPassword", "Password", 245);
        login.password = Entry(t, "InputPassword", "loginPasswordHint", "at least 6 characters", 170, InputField.ContentType.Password);
        CartoonLook.ChunkyButton(t, "BtnDoSignIn", "Sign in", new Vector2(560, 140), new Vector2(0, 10), CartoonLook.Go, login.DoSignInUser, "loginSignIn");

        var or = CartoonLook.InkLabel(t, "Or", "or", 40, new Vector2(700, 60), new Vector2(0, -105));
        CartoonLook.Localize(or, "loginOr", "or");
        var google = CartoonLook.ChunkyButton(t, "BtnGoogle", "Sign in with Google", new Vector2(700, 130), new Vector2(0, -215), Color.white,
            login.LoginByGoogle, "loginGoogle");
        // The white face needs dark lettering, so the caption is recoloured after the button is
        // made; if no caption is found the button keeps its standard look.
        if (UIFactory.CaptionOf(google) is { } gl) { gl.color = CartoonLook.Ink; gl.outlineColor = Color.white; gl.fontSize = 46; }
        login.btn_ggLogin = google.gameObject;
        // Takes the same place as the Google button, (0, -215), and is added later, so it covers
        // that one while both are active. Both objects are kept in fields so that each can be
        // shown or hidden separately.
        var apple = CartoonLook.ChunkyButton(t, "BtnApple", "Sign in with Apple", new Vector2(700, 130), new Vector2(0, -215), Color.black,
            login.LoginByApple, "loginApple");
        login.btn_appleLogin = apple.gameObject;

        var hint = CartoonLook.InkLabel(t, "NoAccount", "No account yet?", 38, new Vector2(760, 56), new Vector2(0, -330));
        CartoonLook.Localize(hint, "loginNoAccount", "No account yet?");
        CartoonLook.ChunkyButton(t, "BtnOpenSignUp", "Sign up", new Vector2(460, 120), new Vector2(0, -430), CartoonLook.Plain, login.ShowSignUpPage,
            "loginSignUp");

        // The sign-up page lies over the sign-in page, on a card of its own.
        var page = UIFactory.Layer(form.transform, "SignUpPage");
        CartoonLook.Dimmer(page.transform);
        login.signUpPage = page;
        var upCard = CartoonLook.CardPanel(page.transform, "Card", new Vector2(900, 1180), new Vector2(0, -20));
        CartoonLook.Localize(CartoonLook.TitleRibbon(upCard, "Sign up"), "signUpTitle", "Sign up");
        var u = upCard.transform;
        // The button is kept because the Back button below works by invoking its click.
        login.signUpUIExit = Close(u, "signUpUIExit", new Vector2(900, 1180), login.HideSignUpPage);
        Caption(u, "EmailCaption", "loginEmail", "E-mail", 420);
        login.emailSignUp = Entry(u, "InputEmailSignUp", "loginEmailHint", "you@example.com", 345, InputField.ContentType.EmailAddress);
        Caption(u, "PasswordCaption", "loginPassword", "Password", 245);
        login.passwordSignUp = Entry(u, "InputPasswordSignUp", "loginPasswordHint", "at least 6 characters", 170, InputField.ContentType.Password);
        Caption(u, "ConfirmCaption", "signUpConfirm", "Confirm password", 70);
        login.passwordSignUpConfirm = Entry(u, "InputPasswordConfirm", "signUpConfirmHint", "the same password again", -5,
            InputField.ContentType.Password);
        CartoonLook.ChunkyButton(u, "BtnDoSignUp", "Create account", new Vector2(600, 140), new Vector2(0, -190), CartoonLook.Go, login.DoSignUpUser,
            "signUpCreate");
        // Back raises the close button's click instead of calling HideSignUpPage, so both ways out
        // run the same listeners, including those added to signUpUIExit afterwards.
        var back = CartoonLook.ChunkyButton(u, "BtnSignUpBack", "Back", new Vector2(360, 120), new Vector2(0, -440), CartoonLook.Stop,
            () => login.signUpUIExit?.onClick.Invoke(), "back");
        _ = back;
        // The page is switched off on its own as well as with the form, so that activating the
        // form shows the sign-in card and not the sign-up card over it.
        page.SetActive(false);
        form.SetActive(false);
        return login;
    }

    /// <summary>A round close button at the card's top right corner.</summary>
    private static Button Close(Transform card, string name, Vector2 cardSize, Action click)
    {
        // The card's rectangle is measured from its centre, so half its size is the corner. For
        // 900 by 1180 the button's centre is at (390, 550): its right edge, 445, stays 5 inside
        // the card and its top, 605, rises 15 above it.
        var b = CartoonLook.ChunkyButton(card, name, "X", new Vector2(110, 110), new Vector2(cardSize.X / 2 - 60, cardSize.Y / 2 - 40), CartoonLook.Stop, click);
        return b;
    }

    /// <summary>
    /// A left-aligned caption, as wide as a standard entry so that their left edges meet at -350.
    /// Callers place it 75 above its entry, for instance 420 over 345. The text doubles as the
    /// fallback given with the localisation key.
    /// </summary>
    private static void Caption(Transform card, string name, string key, string text, float y)
    {
        var label = CartoonLook.InkLabel(card, name, text, 40, new Vector2(700, 56), new Vector2(0, y), TextAnchor.MiddleLeft);
        CartoonLook.Localize(label, key, text);
    }

    /// <summary>
    /// An input field with a translated hint; y and x are offsets from the card's centre. The
    /// defaults suit the full-width entries of the sign-in and sign-up cards, and the name entry
    /// overrides limit, width and x.
    /// </summary>
    private static InputField Entry(Transform card, string name, string hintKey, string hint, float y, InputField.ContentType type,
        int limit = 254, float width = 700, float x = 0)
    {
        var field = ControlFactory.InputField(card, name, new Vector2(width, 110), new Vector2(x, y), hint, type, limit, 44, Field);
        // The hint is translated only when the placeholder is a Text; a null or another kind of
        // graphic is left alone.
        if (field.placeholder is Text p) CartoonLook.Localize(p, hintKey, hint);
        return field;
    }

    // ---- the account panel ----------------------------------------------------------------------------

    private static AccountPanel BuildPanel(Transform canvas, GameObject? popupOk, GameObject? popupYesNo, LoginFirebase form)
    {
        // As with the form, the behaviour sits on a holder that stays active while the layer below
        // it is switched on and off.
        var holder = UIFactory.Layer(canvas, "AccountPanelHolder");
        var acc = holder.AddComponent<AccountPanel>();
        acc.popupOk = popupOk;
        acc.popupYesNo = popupYesNo;
        acc.loginForm = form;
        acc.avatarList = AvatarHolder(holder, ChooserAvatars);
        acc.flagList = FlagHolder(holder);
        // Must be set before the avatar picture and the chooser's preview are built, as both start
        // with it. If the sprite is missing, Picture leaves them see-through.
        acc.defaultAvatar = Resources.Load<Sprite>("Account/avatarDefault");
        // Looks up the item by the name Register filed it under, so Register has to have run by
        // now.
        acc.cloneAvatarItem = Prefabs.Load(AvatarItemTemplate);

        var root = UIFactory.Layer(holder.transform, "AccountPanel");
        CartoonLook.Dimmer(root.transform);
        acc.panel = root;
        var size = new Vector2(940, 1300);
        var card = CartoonLook.CardPanel(root.transform, "Card", size, new Vector2(0, -20));
        CartoonLook.Localize(CartoonLook.TitleRibbon(card, "Account"), "account", "Account");
        var t = card.transform;
        Close(t, "BtnAccountClose", size, acc.Hide);

        // Who: the avatar with its flag badge, the e-mail and the name.
        var frame = UIFactory.Panel(t, "AvatarFrame", new Vector2(250, 250), new Vector2(-275, 380), Color.white, 125, CartoonLook.Outline, 8);
        // Decoration only, so it lets the pointer through; Panel does not switch that off by
        // itself, while Picture does. A corner radius of 125 on a 250 square makes the frame a
        // circle.
        frame.raycastTarget = false;
        acc.avatar = UIFactory.Picture(frame.transform, "Avatar", acc.defaultAvatar, new Vector2(226, 226));
        // Made without a sprite, so Picture gives it a clear colour. Showing a flag therefore
        // takes an opaque colour as well as a sprite and an active object.
        acc.flag = UIFactory.Picture(frame.transform, "Flag", null, new Vector2(108, 72), new Vector2(88, -100));
        acc.flag.gameObject.SetActive(false);
        var who = UIFactory.Element(t, "Who", new Vector2(520, 250), new Vector2(145, 380));
        Small(who.transform, "EmailCaption", "loginEmail", "E-mail", new Vector2(0, 95));
        acc.lb_email = CartoonLook.InkLabel(who.transform, "Email", "", 40, new Vector2(520, 60), new Vector2(0, 45), TextAnchor.MiddleLeft);
        Small(who.transform, "NameCaption", "accountName", "Name", new Vector2(0, -25));
        acc.lb_nick = CartoonLook.InkLabel(who.transform, "Nick", "", 52, new Vector2(520, 70), new Vector2(0, -80), TextAnchor.MiddleLeft);

        // The bests, one per line beside their modes, and the diamonds.
        var board = UIFactory.Panel(t, "Bests", new Vector2(800, 400), new Vector2(0, 20), new Color(1f, 0.95f, 0.84f), 40, CartoonLook.Outline, 6);
        board.raycastTarget = false;
        var head = CartoonLook.InkLabel(board.transform, "Caption", "Best scores", 42, new Vector2(700, 60), new Vector2(0, 150));
        CartoonLook.Localize(head, "accountBests", "Best scores");
        var modes = CartoonLook.InkLabel(board.transform, "Modes", "", 44, new Vector2(420, 260), new Vector2(-160, -35), TextAnchor.MiddleLeft);
        modes.text = ModeNames();
        // The text joins four translations, so one localisation key cannot keep it up to date;
        // this behaviour rebuilds the whole column instead.
        modes.gameObject.AddComponent<ModeNamesLabel>();
        // Shares the font size, height and y of the mode names, because a score belongs to its
        // mode only by being on the same line. Its lines must follow the order of ModeNames.
        acc.lbBestScoreNum = CartoonLook.InkLabel(board.transform, "BestScores", "", 44, new Vector2(300, 260), new Vector2(215, -35), TextAnchor.MiddleRight);
        var diamonds = UIFactory.Element(t, "Diamonds", new Vector2(400, 90), new Vector2(0, -255));
        UIFactory.Picture(diamonds.transform, "Icon", Resources.Load<Sprite>("Rewards/diamond"), new Vector2(80, 80), new Vector2(-60, 0));
        acc.lbDiamond = CartoonLook.InkLabel(diamonds.transform, "Count", "0", 56, new Vector2(220, 80), new Vector2(100, 0), TextAnchor.MiddleLeft);

        // What the player can do: sign in; or edit and sign out.
        acc.btnSignIn = CartoonLook.ChunkyButton(t, "BtnSignIn", "Sign in", new Vector2(560, 140), new Vector2(0, -420), CartoonLook.Go,
            acc.OpenSignIn, "loginSignIn").gameObject;
        // Edit spans x from -395 to -15 and Sign out from 15 to 395, on the same row as Sign in,
        // which spans -280 to 280. They would overlap, so either Sign in or this pair should be
        // active, not all three.
        acc.btnEdit = CartoonLook.ChunkyButton(t, "BtnEdit", "Edit", new Vector2(380, 130), new Vector2(-205, -420), CartoonLook.Plain,
            acc.ShowEditInfoPanel, "accountEdit").gameObject;
        acc.btnSignOut = CartoonLook.ChunkyButton(t, "BtnSignOut", "Sign out", new Vector2(380, 130), new Vector2(205, -420), CartoonLook.Stop,
            acc.DoSignOut, "accountSignOut").gameObject;
        CartoonLook.ChunkyButton(t, "BtnAccountBack", "Back", new Vector2(360, 110), new Vector2(0, -560), CartoonLook.Ribbon, acc.Hide, "back");

        // Both views are added after the card, and the chooser after the edit view, so each lies
        // over the one it is opened from.
        acc.editView = BuildEditView(root.transform, acc);
        acc.avatarChooser = BuildChooser(root.transform, acc);
        // The edit view opens through its own (undrawn) button, as the panel's edit step asks.
        var opener = UIFactory.Element(holder.transform, "EditInfoOpener", Vector2.Zero);
        // Has zero size, so it is only ever triggered by code invoking its click. It hangs on the
        // holder, not on the panel layer, and so stays active while the panel is hidden.
        acc.editInfoBtn = opener.AddComponent<Button>();
        acc.editInfoBtn.onClick.AddListener(() => acc.editView?.SetActive(true));
        root.SetActive(false);
        return acc;
    }

    /// <summary>
    /// A smaller, paler caption for the panel's details, 520 wide like the Who box it stands in,
    /// and placed by both coordinates.
    /// </summary>
    private static void Small(Transform parent, string name, string key, string text, Vector2 at)
    {
        var label = UIFactory.Label(parent, name, text, 32, new Vector2(520, 44), at, CartoonLook.Ink.WithAlpha(0.6f), TextAnchor.MiddleLeft);
        CartoonLook.Localize(label, key, text);
    }

    /// <summary>The four modes in the order of the best-score label.</summary>
    internal static string ModeNames() => string.Join("\n",
        LocallizeManage.GetText("endless", "Endless"), LocallizeManage.GetText("stomped", "Stomped"),
        LocallizeManage.GetText("fossil", "Fossil"), LocallizeManage.GetText("timeTrial", "Time Trial"));

    /// <summary>A layer that dims what lies beneath and holds one titled card; answers the layer and the card.</summary>
    private static (GameObject View, Transform Card) DimmedCard(Transform root, string name, Vector2 size, string titleKey, string title)
    {
        // The dimmer goes in before the card so that it lies beneath it. The view is returned
        // active, and the caller switches it off once it is filled.
        var view = UIFactory.Layer(root, name);
        CartoonLook.Dimmer(view.transform);
        var card = CartoonLook.CardPanel(view.transform, "Card", size, new Vector2(0, -20));
        CartoonLook.Localize(CartoonLook.TitleRibbon(card, title), titleKey, title);
        return (view, card.transform);
    }

    /// <summary>
    /// Builds the profile editor; its close and Back buttons hide only this view, leaving the
    /// account panel beneath open.
    /// </summary>
    private static GameObject BuildEditView(Transform root, AccountPanel acc)
    {
        var size = new Vector2(900, 1000);
        var (view, t) = DimmedCard(root, "EditView", size, "accountEditTitle", "Edit profile");
        Close(t, "BtnEditClose", size, () => view.SetActive(false));
        Caption(t, "NameCaption", "accountName", "Name", 330);
        // At 480 wide and centred on -110 the entry runs from -350, in line with its caption, to
        // 130, exactly where the 230 wide Update button centred on 245 begins. Changing one width
        // means moving the other control.
        acc.ipNickName = Entry(t, "InputNickName", "accountNameHint", "your name on the boards", 255, InputField.ContentType.Standard,
            SignInMerge.MaxDisplayNameLength, 480, -110);
        if (acc.ipNickName.placeholder is Text nameHint) nameHint.fontSize = 36; // the hint's longer translations take two lines
        var update = CartoonLook.ChunkyButton(t, "BtnUpdateName", "Update", new Vector2(230, 110), new Vector2(245, 255), CartoonLook.Go,
            acc.UpdateDisplayName, "accountUpdate");
        if (UIFactory.CaptionOf(update) is { } uc) uc.fontSize = 40;
        CartoonLook.ChunkyButton(t, "BtnChooseAvatar", "Choose avatar", new Vector2(620, 140), new Vector2(0, 60), CartoonLook.Plain, () =>
        {
            // The field is read at the click, since the chooser is built after this view and is
            // still null here. It is activated before the panel is told that it shows.
            acc.avatarChooser?.SetActive(true);
            acc.OnShowAvatarChooser();
        }, "accountChooseAvatar");
        CartoonLook.ChunkyButton(t, "BtnDeleteAccount", "Delete account", new Vector2(700, 140), new Vector2(0, -120), CartoonLook.Stop,
            acc.DeleteAccount, "accountDelete");
        CartoonLook.ChunkyButton(t, "BtnEditBack", "Back", new Vector2(360, 110), new Vector2(0, -360), CartoonLook.Ribbon, () => view.SetActive(false), "back");
        view.SetActive(false);
        return view;
    }

    /// <summary>
    /// Builds the avatar chooser: a preview, an empty grid for the panel to fill with items, and
    /// Cancel and OK.
    /// </summary>
    private static GameObject BuildChooser(Transform root, AccountPanel acc)
    {
        var size = new Vector2(900, 1200);
        var (view, t) = DimmedCard(root, "AvatarChooser", size, "accountChooseAvatar", "Choose avatar");
        var frame = UIFactory.Panel(t, "PreviewFrame", new Vector2(230, 230), new Vector2(0, 385), Color.white, 115, CartoonLook.Outline, 8);
        frame.raycastTarget = false;
        acc.avatarUpdatePreview = UIFactory.Picture(frame.transform, "Preview", acc.defaultAvatar, new Vector2(206, 206));
        var grid = UIFactory.Element(t, "Choices", new Vector2(700, 520), new Vector2(0, -20));
        acc.avatarItemParent = grid.transform;
        // Four columns at a step of 172 take 688 of the grid's 700 width, and twelve avatars make
        // three rows, 516 of its 520 height. A larger ChooserAvatars needs a taller grid or a
        // smaller step.
        acc.avatarColumns = 4;
        acc.avatarItemStep = 172;
        // The shared ending of Cancel and OK: the view goes off first, then the panel is told.
        void Hide()
        {
            view.SetActive(false);
            acc.OnHideAvatarChooser();
        }
        CartoonLook.ChunkyButton(t, "BtnAvatarCancel", "Cancel", new Vector2(330, 130), new Vector2(-190, -440), CartoonLook.Stop, () =>
        {
            // The choice is settled before Hide, here and under OK, so OnHideAvatarChooser runs
            // after the cancel or the update.
            acc.CancelUpdateAvatar();
            Hide();
        }, "cancel");
        CartoonLook.ChunkyButton(t, "BtnAvatarOk", "OK", new Vector2(330, 130), new Vector2(190, -440), CartoonLook.Go, () =>
        {
            acc.DoUpdateAvatar();
            Hide();
        }, "ok");
        view.SetActive(false);
        return view;
    }

    /// <summary>
    /// Call before AddToMenu, whose BuildPanel loads the template by this name.
    /// </summary>
    internal static void Register() => Prefabs.Register(AvatarItemTemplate, BuildAvatarItem);

    /// <summary>One avatar choice: a round picture button that shows itself in the preview.</summary>
    private static void BuildAvatarItem(GameObject item)
    {
        // The builder receives a bare object and adds all its parts: the 156 square rectangle, the
        // picture, the button on it, and the behaviour whose UpdateAvatar the click calls.
        var rt = item.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(156, 156);
        item.AddComponent<Image>();
        var button = item.AddComponent<Button>();
        var choice = item.AddComponent<AvatarItemChanger>();
        button.onClick.AddListener(choice.UpdateAvatar);
        // The ring around the choice the preview shows.
        var ring = UIFactory.Panel(item.transform, AccountPanel.SelectedRing, new Vector2(172, 172), Vector2.Zero, Color.clear, 86, CartoonLook.Go, 9);
        // The ring reaches 8 beyond the 156 button on each side and lies over it, so it must not
        // take pointer hits meant for the button or its neighbours. At 172 it equals the grid
        // step, so rings of adjacent items would just touch.
        ring.raycastTarget = false;
        ring.gameObject.SetActive(false);
    }
}

/// <summary>Keeps the account panel's column of mode names in the player's language.</summary>
public sealed class ModeNamesLabel : Behaviour
{
    /// <summary>
    /// Kept so that OnDisable can remove the very delegate OnEnable added; a newly written lambda
    /// would not match it.
    /// </summary>
    private Action? _listener;

    protected override void OnEnable()
    {
        // The language may have changed while this was disabled and not listening, so the text is
        // rebuilt at once and not only on the next change.
        if (GetComponent<Text>() is { } label) label.text = AccountScreens.ModeNames();
        // Looks the label up again on each call and does nothing once this object is dead or has
        // no Text.
        _listener = () => { if (IsAlive && GetComponent<Text>() is { } l) l.text = AccountScreens.ModeNames(); };
        LocallizeManage.OnLanguageChange += _listener;
    }

    protected override void OnDisable()
    {
        // Without this the event would keep the label referenced and calling back after it is
        // disabled, and each new enabling would add another listener. If OnEnable never ran, the
        // listener is null and removing it does nothing.
        LocallizeManage.OnLanguageChange -= _listener;
    }
}
