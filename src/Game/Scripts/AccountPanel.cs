using System.Globalization;
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The account panel: the account's e-mail and name, the four bests, diamonds, avatar and flag;
/// an edit view (new name, the avatar chooser), account deletion and sign-out. Signed out it shows
/// the Sign in button, which opens the sign-in form. The merge of the local and cloud profiles is
/// not the panel's: it follows every sign-in for the whole process (<see cref="SignInMerge"/>), and
/// the panel only shows its outcome.
/// </summary>
public sealed class AccountPanel : Behaviour
{
    public const string NotSignedInText = "...Not login yet...";
    /// <summary>The child of an avatar choice that rings it while the preview shows it.</summary>
    public const string SelectedRing = "Selected";

    public Text? lb_email, lb_nick;
    public Text? lbBestScoreNum;
    public Text? lbDiamond;
    public Image? avatar, avatarUpdatePreview;
    public Image? flag;
    public GameObject? btnSignIn, btnSignOut, btnEdit;
    public InputField? ipNickName;
    public SpritesHolder? avatarList, flagList;
    public Sprite? defaultAvatar;
    /// <summary>The template of one avatar choice (an image button with <see cref="AvatarItemChanger"/>).</summary>
    public Prefab? cloneAvatarItem;
    /// <summary>Where the avatar choices go, laid out in rows of <see cref="avatarColumns"/>.</summary>
    public Transform? avatarItemParent;
    public int avatarColumns = 4;
    public float avatarItemStep = 170;
    public GameObject? popupOk, popupYesNo;
    public Button? editInfoBtn;
    public int curSelectAvatarIndex;
    /// <summary>What shows and hides as the panel (the component's own object stays awake).</summary>
    public GameObject? panel;
    /// <summary>The edit view and the avatar chooser, closed by the back key before the panel.</summary>
    public GameObject? editView, avatarChooser;
    /// <summary>The sign-in form that the Sign in button opens.</summary>
    public LoginFirebase? loginForm;

    private bool _started;
    /// <summary>The facade the panel registered with (removed from the same one, never a new one made at shutdown).</summary>
    private FirebaseHelper? _registeredWith;
    private bool _nameAsked;
    private readonly List<AvatarItemChanger> _choices = new();

    /// <summary>The avatar choices made at start (tests and the chooser's layout).</summary>
    public IReadOnlyList<AvatarItemChanger> AvatarChoices => _choices;

    public bool IsShown => panel != null && panel.activeSelf;

    protected override void Start()
    {
        _started = true;
        _registeredWith = FirebaseHelper.Instance;
        _registeredWith.RegisterAuthStateChangeEvent(OnAuthStateChanged);
        SignInMerge.Ended += Refresh;
        Init();
        InitAvatarItemChoose();
    }

    protected override void OnDestroy()
    {
        if (!_started) return;
        _registeredWith?.RemoveAuthStateChangeEvent(OnAuthStateChanged);
        SignInMerge.Ended -= Refresh;
    }

    // ---- showing -------------------------------------------------------------------------------

    /// <summary>Opens the panel on its account view.</summary>
    public void Show()
    {
        if (editView != null) editView.SetActive(false);
        if (avatarChooser != null) avatarChooser.SetActive(false);
        if (panel != null) panel.SetActive(true);
        if (_started) Init();
        // The panel's screen view, once per scene: when the player first sees it (it waits hidden in the menu).
        if (!_viewLogged)
        {
            _viewLogged = true;
            FirebaseHelper.Instance.LogScreenView("AccountPanel", UserData.Instance.GetUserD_Value());
        }
    }

    private bool _viewLogged;

    public void Hide()
    {
        if (InputField.focused is { } f && f.IsAlive) f.DeactivateInputField();
        if (panel != null) panel.SetActive(false);
    }

    /// <summary>The Sign in button: the sign-in form over the panel.</summary>
    public void OpenSignIn()
    {
        if (loginForm != null) loginForm.Show();
        else if (!LoginFirebase.OpenSignInForm()) ShowPopUpOk(AccountTexts.Error, AccountTexts.Get("signInNotYet", "Signing in is not in this build yet."));
    }

    /// <summary>The Escape key: the avatar chooser, then the edit view, then the panel. False when the panel is not shown.</summary>
    public bool BackKeyClosesTopmost()
    {
        if (!IsShown) return false;
        if (avatarChooser != null && avatarChooser.activeSelf)
        {
            CancelUpdateAvatar();
            avatarChooser.SetActive(false);
            OnHideAvatarChooser();
            return true;
        }
        if (editView != null && editView.activeSelf)
        {
            editView.SetActive(false);
            return true;
        }
        Hide();
        return true;
    }

    // ---- what the panel shows ----------------------------------------------------------------------

    private void Refresh()
    {
        if (IsAlive) Init();
    }

    public void Init()
    {
        var helper = FirebaseHelper.Instance;
        if (helper.CheckUserLoginStatus() && helper.getCurrentUser() is { } me)
        {
            // An account of a device sign-in may have no e-mail: its provider says whose it is.
            SetText(lb_email, string.IsNullOrEmpty(me.Email) ? me.Provider : me.Email);
            SetText(lb_nick, me.DisplayName);
            if (btnEdit != null) btnEdit.SetActive(true);
            ShowAvatar(UserInfo.Instance.avatar);
            if (btnSignIn != null) btnSignIn.SetActive(false);
            if (btnSignOut != null) btnSignOut.SetActive(true);
            ShowFlag(UserData.Instance.GetUserCountryCode());
            if (string.IsNullOrEmpty(me.DisplayName) && !_nameAsked)
            {
                // Once per panel: after a failed request the second Init does not ask again.
                _nameAsked = true;
                SignInMerge.EnsureDisplayName(SignInMerge.FallbackDisplayName(me), Refresh);
            }
        }
        else
        {
            if (flag != null) flag.gameObject.SetActive(false);
            if (btnEdit != null) btnEdit.SetActive(false);
            var text = AccountTexts.Get("accountNotSignedIn", NotSignedInText);
            SetText(lb_email, text);
            SetText(lb_nick, text);
            if (btnSignIn != null) btnSignIn.SetActive(true);
            if (btnSignOut != null) btnSignOut.SetActive(false);
            ShowAvatar(UserInfo.Instance.avatar);
        }
        DisplayUserInfo();
    }

    private static void SetText(Text? label, string? text)
    {
        if (label != null) label.text = text ?? "";
    }

    public void DisplayUserInfo()
    {
        var p = UserInfo.Instance;
        if (lbBestScoreNum != null)
            lbBestScoreNum.text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1}\n{2}\n{3}", p.clasicScore, p.stompedScore, p.fossilScore,
                TimerBestText(p.timerScore));
        if (lbDiamond != null) lbDiamond.text = UserData.Instance.GetDiamond().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A timer best (10000 minus the seconds) as m:ss of the seconds, or the empty text when there is none.</summary>
    public static string TimerBestText(int best)
    {
        if (best <= 0) return "";
        int seconds = 10000 - best;
        int m = seconds / 60, s = seconds % 60;
        return m.ToString(CultureInfo.InvariantCulture) + ":" + (s < 10 ? "0" : "") + s.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The avatar of the profile's text on the panel and the chooser's preview: an index of the list
    /// shows its picture; empty, not a number or outside the list shows the default picture.
    /// </summary>
    private void ShowAvatar(string? text)
    {
        var sprite = LDItem.AvatarSprite(avatarList, text) ?? defaultAvatar;
        if (avatar != null) avatar.sprite = sprite;
        if (avatarUpdatePreview != null) avatarUpdatePreview.sprite = sprite;
        MarkChoice(int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && LDItem.AvatarSprite(avatarList, text) is not null ? i : -1);
    }

    private void ShowFlag(string? countryCode)
    {
        if (flag == null) return;
        var sprite = string.IsNullOrEmpty(countryCode) ? null : flagList?.GetSpriteByName(countryCode.ToLowerInvariant());
        if (sprite is null)
        {
            flag.gameObject.SetActive(false);
            return;
        }
        flag.sprite = sprite;
        flag.gameObject.SetActive(true);
    }

    // ---- the avatar chooser ------------------------------------------------------------------------

    public void InitAvatarItemChoose()
    {
        if (cloneAvatarItem is null || avatarList is null) return;
        var parent = avatarItemParent ?? transform;
        var sprites = avatarList.lstHolder;
        int columns = Math.Max(1, avatarColumns);
        int rows = (sprites.Length + columns - 1) / columns;
        for (int i = 0; i < sprites.Length; i++)
        {
            var item = cloneAvatarItem.Instantiate(parent);
            item.transform.localScale = Vector3.One;
            if (item.GetComponent<RectTransform>() is { } rt)
            {
                int row = i / columns, col = i % columns;
                rt.anchoredPosition = new Vector2((col - (columns - 1) / 2f) * avatarItemStep, ((rows - 1) / 2f - row) * avatarItemStep);
            }
            if (item.GetComponent<Image>() is { } image) image.sprite = sprites[i];
            var choice = item.GetComponent<AvatarItemChanger>() ?? item.AddComponent<AvatarItemChanger>();
            choice.myAvatarIndex = i;
            choice.previewAvatar ??= avatarUpdatePreview;
            choice.onSelectMe += OnSelectPreviewAvatar;
            item.SetActive(true);
            _choices.Add(choice);
        }
    }

    public void OnSelectPreviewAvatar(int indexAvatar)
    {
        curSelectAvatarIndex = indexAvatar;
        MarkChoice(indexAvatar);
    }

    /// <summary>Rings the choice of <paramref name="index"/> and no other.</summary>
    private void MarkChoice(int index)
    {
        foreach (var c in _choices)
            if (c.IsAlive && c.transform.Find(SelectedRing) is { } ring) ring.gameObject.SetActive(c.myAvatarIndex == index);
    }

    public void CancelUpdateAvatar() => Init();

    public void DoUpdateAvatar() => UpdateAvatar(curSelectAvatarIndex.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Writes the new avatar to the player document and the lifetime entry; only once both have
    /// taken it does the profile change. A failed write says so and changes nothing here.
    /// </summary>
    public void UpdateAvatar(string newAvatar)
    {
        var helper = FirebaseHelper.Instance;
        if (!helper.CheckUserLoginStatus())
        {
            ShowPopUpOk(AccountTexts.Error, AccountTexts.UpdateFailed);
            Init();
            return;
        }
        WriteBoth(helper, "avatar", newAvatar, () =>
        {
            UserInfo.Instance.AVATAR = newAvatar;
            Init();
        }, () =>
        {
            ShowPopUpOk(AccountTexts.Error, AccountTexts.UpdateFailed);
            Init();
        });
    }

    /// <summary>Updates one field (with "country" when known) in the player document, then in the lifetime entry.</summary>
    private void WriteBoth(FirebaseHelper helper, string field, string value, Action done, Action failed)
    {
        Dictionary<string, object> Change() => SignInMerge.WithCountry(new Dictionary<string, object> { [field] = value });
        helper.ShowLoading(true);
        helper.UserUpdateNewData(Change(), (ok, reason) =>
        {
            if (!ok)
            {
                helper.ShowLoading(false);
                Log.Error($"the player document did not take the new {field}: {reason}");
                if (IsAlive) failed();
                return;
            }
            helper.LDLifeTimeUpdateNewData(Change(), (ok2, reason2) =>
            {
                helper.ShowLoading(false);
                if (!ok2) Log.Error($"the lifetime entry did not take the new {field}: {reason2}");
                if (!IsAlive) return;
                if (ok2) done(); else failed();
            });
        });
    }

    /// <summary>The chooser opens on the current avatar, so OK without a pick keeps it.</summary>
    public void OnShowAvatarChooser()
    {
        var current = UserInfo.Instance.avatar;
        curSelectAvatarIndex = LDItem.AvatarSprite(avatarList, current) is not null ? int.Parse(current.Trim(), CultureInfo.InvariantCulture) : 0;
        MarkChoice(curSelectAvatarIndex);
        FirebaseHelper.Instance.LogScreenView("Avatar_Chooser", UserData.Instance.GetUserD_Value());
    }

    public void OnHideAvatarChooser() { }

    // ---- name, edit view, deletion, sign-out ------------------------------------------------------

    public void UpdateDisplayName()
    {
        var name = (ipNickName?.text ?? "").Trim();
        if (name.Length == 0)
        {
            ShowPopUpOk(AccountTexts.Error, AccountTexts.Get("accountNameInvalid", "Please input valid Display name"));
            return;
        }
        var helper = FirebaseHelper.Instance;
        if (!helper.CheckUserLoginStatus())
        {
            ShowPopUpOk(AccountTexts.Error, AccountTexts.UpdateFailed);
            return;
        }
        helper.UpdateUserProfileDisplayName(name, ok =>
        {
            if (!IsAlive) return;
            if (!ok)
            {
                ShowPopUpOk(AccountTexts.Error, AccountTexts.UpdateFailed);
                return;
            }
            ShowPopUpOk(AccountTexts.Success, AccountTexts.Get("accountUpdated", "Update successed"));
            var newName = helper.getCurrentUser()?.DisplayName ?? name;
            WriteBoth(helper, "displayName", newName, Init, Init);
            Init();
        });
    }

    public void ShowEditInfoPanel()
    {
        if (editInfoBtn == null) return;
        editInfoBtn.onClick.Invoke();
        if (ipNickName != null) ipNickName.text = FirebaseHelper.Instance.getCurrentUser()?.DisplayName ?? "";
        FirebaseHelper.Instance.LogScreenView("EditInfoPanel", UserData.Instance.GetUserD_Value());
    }

    public void DeleteAccount()
    {
        var ask = popupYesNo != null ? popupYesNo.GetComponent<PopupYesNo>() : null;
        if (ask == null)
        {
            Log.Error("the account panel has no Yes/No dialog");
            return;
        }
        ask.Show(AccountTexts.Get("accountAlertTitle", "Alert!"),
            AccountTexts.Get("accountDeleteAsk", "Are you sure about deleting account and all data?"),
            () => FirebaseHelper.Instance.deleteUser(onDeleteAccount));
    }

    public void onDeleteAccount(bool success, string err)
    {
        if (!IsAlive) return;
        if (editView != null) editView.SetActive(false);
        ShowPopUpOk(AccountTexts.Get("accountAlert", "Alert"), success ? AccountTexts.Get("accountDeleted", "Deleted account and data") : AccountTexts.Reported(err));
        Init();
    }

    public void DoSignOut() => FirebaseHelper.Instance.DoSignOutUser();

    // ---- the sign-in state ---------------------------------------------------------------------

    /// <summary>
    /// The facade's state event. The merge and the sign-out reset run process-wide before this
    /// (<see cref="SignInMerge"/>); the panel only shows the state now and again when the merge ends.
    /// </summary>
    public void OnAuthStateChanged(bool isSignIn)
    {
        if (isSignIn) OnSignIn();
        else OnSignOut();
    }

    public void OnSignIn()
    {
        _nameAsked = false;
        Init();
    }

    public void OnSignOut()
    {
        if (editView != null) editView.SetActive(false);
        if (avatarChooser != null) avatarChooser.SetActive(false);
        Init();
    }

    public void ShowPopUpOk(string title, string message)
    {
        var ok = popupOk != null ? popupOk.GetComponent<PopupOkScript>() : null;
        if (ok != null) ok.Show(title, message);
        else Log.Error("the account panel has no OK dialog: " + title + ": " + message);
    }
}

/// <summary>The account screens' texts in the player's language; the English text stands when the table has none.</summary>
public static class AccountTexts
{
    public static string Get(string key, string english) => LocallizeManage.GetText(key, english);

    public static string Error => Get("accountError", "Error");
    public static string Success => Get("accountSuccess", "Success");
    public static string UpdateFailed => Get("accountUpdateFailed", "Update Failed for some reasons, Please try again");

    /// <summary>How a failed sign-in or sign-up report opens (the operation that failed), by text key.</summary>
    internal static readonly (string key, string english)[] ReportOpenings =
    [
        ("loginFailSignIn", "SignInencountered an error"),
        ("loginFailSignUp", "Create User encountered an error"),
        ("loginFailProvider", "SignInWithCredentialAsync encountered an error"),
        ("loginFailGoogle", "SignIn Google failed with Exception"),
        ("loginFailApple", "SignIn Apple was encountered an error"),
        ("loginCancelSignIn", "Sign in was canceled"),
        ("loginCancelSignUp", "Create User was canceled"),
        ("loginCancelProvider", "SignInWithCredentialAsync was canceled."),
        ("loginCancelGoogle", "SignIn Google was canceled."),
        ("loginCancelApple", "SignIn Apple was canceled."),
        ("accountFailDelete", "DeleteAsync encountered an error"),
        ("accountCancelDelete", "DeleteAsync was canceled."),
    ];

    /// <summary>The store's reasons a sign-in or sign-up fails with, by text key.</summary>
    internal static readonly (string key, string english)[] ReportReasons =
    [
        ("storeEmailInUse", "The email address is already in use by another account."),
        ("storeWrongPassword", "The password is wrong."),
        ("storeUserNotFound", "There is no account with this email address."),
        ("storeWeakPassword", "The password must be 6 characters long or more."),
        ("storePasswordTooLong", "The password must be at most 128 characters long."),
        ("storeInvalidEmail", "The email address is badly formatted."),
        ("storeTooManyAttempts", "too many attempts, try again later"),
        ("storeSignedOut", "No player is signed in."),
        ("storeTokenUnknown", "The sign-in is no longer known to the store."),
    ];

    /// <summary>
    /// A failed sign-in's, sign-up's or account deletion's report in the player's language: its opening and the store's
    /// reason each take the player's language when they are known ones; anything else is shown as
    /// it was reported. In English the report stays word for word.
    /// </summary>
    public static string Reported(string? report)
    {
        var text = report ?? "";
        foreach (var (key, english) in ReportOpenings)
            if (text.StartsWith(english, StringComparison.Ordinal))
            {
                text = Get(key, english) + text[english.Length..];
                break;
            }
        foreach (var (key, english) in ReportReasons)
            if (text.EndsWith(english, StringComparison.Ordinal))
            {
                text = text[..^english.Length] + Get(key, english);
                break;
            }
        return text;
    }
}
