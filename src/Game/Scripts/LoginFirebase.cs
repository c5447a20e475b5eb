using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The sign-in form: a sign-in page (e-mail, password, Google), a sign-up page over it (e-mail,
/// password twice) with its close button <see cref="signUpUIExit"/>, and a hidden Apple button.
/// The form is checked before anything is sent; every answer shows in the form's OK dialog. Any
/// screen opens it with <see cref="OpenSignInForm"/> (the account panel, the boards' and the
/// battle's login questions).
/// </summary>
public sealed class LoginFirebase : Behaviour
{
    public GameObject? popupOk;
    public Button? signUpUIExit;
    public InputField? email, password;
    public InputField? emailSignUp, passwordSignUp, passwordSignUpConfirm;
    public GameObject? btn_ggLogin;
    public GameObject? btn_appleLogin;
    /// <summary>Kept for the scene's wiring; the form does not use it.</summary>
    public AccountPanel? accPanel;
    /// <summary>What shows and hides as the form (the component's own object stays awake).</summary>
    public GameObject? form;
    /// <summary>The sign-up page, shown over the sign-in page.</summary>
    public GameObject? signUpPage;

    private static LoginFirebase? current;

    /// <summary>
    /// Opens the sign-in form of the current scene on its sign-in page. False when the scene has
    /// none (the caller then says so itself).
    /// </summary>
    public static bool OpenSignInForm()
    {
        var f = current;
        if (f == null || !f.IsAlive)
        {
            Log.Warning("this scene has no sign-in form");
            return false;
        }
        f.Show();
        return true;
    }

    /// <summary>
    /// How a screen's login question opens a sign-in form: its own form object when the scene set
    /// one, else the hook to the menu's form. False when it has neither (the caller says so).
    /// </summary>
    public static bool OpenFor(GameObject? loginPanel, Action? openLogin)
    {
        if (loginPanel != null)
        {
            loginPanel.SetActive(true);
            return true;
        }
        if (openLogin is null) return false;
        openLogin();
        return true;
    }

    /// <summary>Whether the form is on the screen.</summary>
    public bool IsShown => form != null && form.activeSelf;

    /// <summary>Whether the sign-up page is on the screen.</summary>
    public bool IsSignUpShown => IsShown && signUpPage != null && signUpPage.activeSelf;

    protected override void Awake() => current = this;

    protected override void Start()
    {
        if (btn_ggLogin != null) btn_ggLogin.SetActive(true);
        if (btn_appleLogin != null) btn_appleLogin.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    // ---- pages ---------------------------------------------------------------------------------

    public void Show()
    {
        if (signUpPage != null) signUpPage.SetActive(false);
        if (form != null) form.SetActive(true);
    }

    public void ShowSignUpPage()
    {
        if (form != null) form.SetActive(true);
        if (signUpPage != null) signUpPage.SetActive(true);
    }

    /// <summary>Bound to <see cref="signUpUIExit"/>: back to the sign-in page.</summary>
    public void HideSignUpPage()
    {
        if (signUpPage != null) signUpPage.SetActive(false);
    }

    /// <summary>The form's own close button.</summary>
    public void CloseForm()
    {
        HideForm();
        OnClose();
    }

    private void HideForm()
    {
        if (InputField.focused is { } f && f.IsAlive) f.DeactivateInputField();
        if (form != null) form.SetActive(false);
    }

    /// <summary>Presses the sign-up page's close button, as closing the form does.</summary>
    public void OnClose()
    {
        if (signUpUIExit != null) signUpUIExit.onClick.Invoke();
    }

    // ---- checks --------------------------------------------------------------------------------

    /// <summary>0 when the sign-up page may be sent, else the code of the first check that failed (1 to 5).</summary>
    public int CheckSignUpCondition()
    {
        if (Trimmed(emailSignUp).Length == 0) return 1;
        string pass = passwordSignUp?.text ?? "", confirm = passwordSignUpConfirm?.text ?? "";
        if (pass.Length == 0) return 2;
        if (confirm.Length == 0) return 3;
        if (!string.Equals(pass, confirm, StringComparison.Ordinal)) return 4;
        if (pass.Length < 6) return 5;
        return 0;
    }

    /// <summary>0 when the sign-in page may be sent, 1 without an e-mail, 2 without a password.</summary>
    public int CheckSignInCondition()
    {
        if (Trimmed(email).Length == 0) return 1;
        if ((password?.text ?? "").Length == 0) return 2;
        return 0;
    }

    /// <summary>The message of a failed check (code 1 to 5 of the sign-up checks; 1 and 2 of the sign-in checks are the same).</summary>
    public static string CheckMessage(int code) => code switch
    {
        1 => AccountTexts.Get("loginInputEmail", "Please input email"),
        2 => AccountTexts.Get("loginInputPassword", "Please input password"),
        3 => AccountTexts.Get("loginInputConfirm", "Please input confirm password"),
        4 => AccountTexts.Get("loginPasswordsDiffer", "Password and confirm password is not the same"),
        5 => AccountTexts.Get("loginPasswordShort", "Password must be at least 6 characters"),
        _ => "",
    };

    private static string Trimmed(InputField? field) => (field?.text ?? "").Trim();

    // ---- sending ---------------------------------------------------------------------------------

    public void DoSignUpUser()
    {
        int code = CheckSignUpCondition();
        if (code != 0)
        {
            ShowPopUpOk(AccountTexts.Error, CheckMessage(code));
            return;
        }
        if (!ServicesReady()) return;
        FirebaseHelper.Instance.DoSignUpByEmail(Trimmed(emailSignUp), passwordSignUp!.text, OnSuccessSignUp, OnErrorSignUp);
    }

    public void DoSignInUser()
    {
        int code = CheckSignInCondition();
        if (code != 0)
        {
            ShowPopUpOk(AccountTexts.Error, CheckMessage(code));
            return;
        }
        if (!ServicesReady()) return;
        FirebaseHelper.Instance.DoSignInUser(Trimmed(email), password!.text, OnSuccessSignIn, OnErrorSignUp);
    }

    public void LoginByGoogle()
    {
        if (!ServicesReady()) return;
        var helper = FirebaseHelper.Instance;
        helper.ShowLoading(true);
        try { helper.LoginGoogle(OnSuccessSignIn, OnErrorSignUp); }
        catch (Exception ex)
        {
            Log.Exception(ex, "starting the Google sign-in");
            helper.ShowLoading(false);
        }
    }

    public void LoginByApple()
    {
        if (!ServicesReady()) return;
        var helper = FirebaseHelper.Instance;
        helper.ShowLoading(true);
        try { helper.PerformLoginWithAppleIdAndFirebase(OnSuccessSignIn, OnErrorSignUp); }
        catch (Exception ex)
        {
            Log.Exception(ex, "starting the Apple sign-in");
            helper.ShowLoading(false);
        }
    }

    /// <summary>Hands the callbacks to the facade's Facebook entry, which keeps them and signs nobody in.</summary>
    public void LoginByFacebook() => FirebaseHelper.Instance.LoginFacebook(OnSuccessSignIn, OnErrorSignUp);

    /// <summary>While the services are not up, says so instead of doing nothing.</summary>
    private bool ServicesReady()
    {
        if (FirebaseHelper.isFirebaseReady) return true;
        ShowPopUpOk(AccountTexts.Error, AccountTexts.Get("loginNoConnection", "Please check your connection and try again!"));
        return false;
    }

    // ---- answers ----------------------------------------------------------------------------------

    public void OnErrorSignUp(string err) => ShowPopUpOk(AccountTexts.Error, AccountTexts.Reported(err));

    public void OnSuccessSignIn()
    {
        ShowPopUpOk(AccountTexts.Success, AccountTexts.Get("loginSignedIn", "Sign in process successed!"));
        if (password != null) password.text = "";
        HideForm();
        OnClose();
    }

    public void OnSuccessSignUp()
    {
        ShowPopUpOk(AccountTexts.Success, AccountTexts.Get("loginSignedUp", "Sign up process successed!"));
        HideForm();
        foreach (var f in new[] { emailSignUp, passwordSignUp, passwordSignUpConfirm })
            if (f != null) f.text = "";
        OnClose();
        var me = FirebaseHelper.Instance.getCurrentUser();
        if (me is not null && string.IsNullOrEmpty(me.DisplayName))
            SignInMerge.EnsureDisplayName(SignInMerge.FallbackDisplayName(me), null);
    }

    public void ShowPopUpOk(string title, string message)
    {
        var ok = popupOk != null ? popupOk.GetComponent<PopupOkScript>() : null;
        if (ok != null) ok.Show(title, message);
        else Log.Error("the sign-in form has no OK dialog: " + title + ": " + message);
    }

    /// <summary>The Escape key: closes the sign-up page first, then the form. False when the form is not shown.</summary>
    public bool BackKeyClosesTopmost()
    {
        if (!IsShown) return false;
        if (IsSignUpShown)
        {
            if (signUpUIExit != null) signUpUIExit.onClick.Invoke();
            else HideSignUpPage();
            return true;
        }
        CloseForm();
        return true;
    }
}
