/*
 * Covers the sign-in form behind the account panel: the checks on its two pages, the store's
 * errors and their translation, sign-up, e-mail and Google sign-in, and the Escape key. OpenForm
 * and OpenSignUp click their way to a page, the test fills the fields and presses a button, and
 * StepUntil runs frames until the Ok dialog brings the store's answer. Refusals by the form's own
 * checks are read at once, without that wait. The second class holds the service check back before
 * the menu loads, so that the buttons meet services that are not ready.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;
using DinoHatchery.Game.Tests.Launch;
using DinoHatchery.Services;

namespace DinoHatchery.Game.Tests.Account;

public class SignInFormTests : IDisposable
{
    private readonly AccountGame _g = new();
    public void Dispose() => _g.Dispose();

    private LoginFirebase OpenForm()
    {
        _g.Click("BtnAccount");
        _g.Click("BtnSignIn");
        var form = _g.Form;
        Assert.True(form.IsShown);
        Assert.False(form.IsSignUpShown);
        return form;
    }

    private LoginFirebase OpenSignUp()
    {
        var form = OpenForm();
        _g.Click("BtnOpenSignUp");
        Assert.True(form.IsSignUpShown);
        return form;
    }

    /// <summary>
    /// Puts the text straight on the field instead of going through _g.Type; the tests of the
    /// checks need just the content, blanks included.
    /// </summary>
    private static void Fill(InputField? field, string text) => field!.text = text;

    /// <summary>
    /// Columns are e-mail, password, confirmation, expected code and message. The first check that
    /// fails decides: with all three fields empty the code is 1, not 2 or 3. Blanks around the
    /// e-mail are ignored, passwords are compared with their case, and length comes last, so abc
    /// entered twice passes the comparison and gets 5. Five characters are too few; six give 0,
    /// whose message is empty.
    /// </summary>
    public static TheoryData<string, string, string, int, string> SignUpChecks => new()
    {
        { "", "", "", 1, "Please input email" },
        { "   ", "secret-1", "secret-1", 1, "Please input email" },
        { "kim@example.com", "", "", 2, "Please input password" },
        { "kim@example.com", "", "secret-1", 2, "Please input password" },
        { "kim@example.com", "secret-1", "", 3, "Please input confirm password" },
        { "kim@example.com", "secret-1", "secret-2", 4, "Password and confirm password is not the same" },
        { "kim@example.com", "Secret-1", "secret-1", 4, "Password and confirm password is not the same" },
        { "kim@example.com", "abc", "abc", 5, "Password must be at least 6 characters" },
        { "kim@example.com", "abcde", "abcde", 5, "Password must be at least 6 characters" },
        { "kim@example.com", "abcdef", "abcdef", 0, "" },
        { "  kim@example.com  ", "secret-1", "secret-1", 0, "" },
    };

    [Theory]
    [MemberData(nameof(SignUpChecks))]
    public void The_sign_up_page_is_checked_in_order_before_anything_is_sent(string email, string password, string confirm, int code, string message)
    {
        var form = OpenSignUp();
        Fill(form.emailSignUp, email);
        Fill(form.passwordSignUp, password);
        Fill(form.passwordSignUpConfirm, confirm);
        Assert.Equal(code, form.CheckSignUpCondition());
        Assert.Equal(message, LoginFirebase.CheckMessage(code));
        // Code 0 means there is nothing to refuse, and the button would start a real sign-up,
        // which other tests cover.
        if (code == 0) return;

        _g.Click("BtnDoSignUp");
        Assert.Equal(("Error", message), (_g.Ok.title, _g.Ok.content));
        Assert.False(_g.Overlay.activeSelf);
        // Lets frames pass before counting, so that a request sent in spite of the error would
        // have had time to create an account.
        _g.Game.Step(30);
        Assert.Equal(0, _g.Cloud.Count("SELECT COUNT(*) FROM accounts"));
        Assert.True(form.IsSignUpShown);
    }

    /// <summary>
    /// Password length is not checked on this page: abc passes with 0. The e-mail is looked at
    /// first, so two empty fields give 1, and blanks alone count as no e-mail.
    /// </summary>
    [Theory]
    [InlineData("", "secret-1", 1, "Please input email")]
    [InlineData("  ", "secret-1", 1, "Please input email")]
    [InlineData("", "", 1, "Please input email")]
    [InlineData("kim@example.com", "", 2, "Please input password")]
    [InlineData("kim@example.com", "abc", 0, "")]
    public void The_sign_in_page_needs_an_email_and_a_password(string email, string password, int code, string message)
    {
        var form = OpenForm();
        Fill(form.email, email);
        Fill(form.password, password);
        Assert.Equal(code, form.CheckSignInCondition());
        if (code == 0) return;
        _g.Click("BtnDoSignIn");
        Assert.Equal(("Error", message), (_g.Ok.title, _g.Ok.content));
        Assert.False(_g.Overlay.activeSelf);
    }

    /// <summary>
    /// Each text is an opening, a colon and a reason, compared letter by letter. AccountTexts
    /// translates reports by these same openings, SignInencountered included, so a change of
    /// wording has to be made in both places.
    /// </summary>
    public static TheoryData<string, bool, string, string, string> StoreErrors => new()
    {
        // case, sign-up page?, e-mail, password, what the Error dialog says
        { "e-mail in use", true, "taken@example.com", "secret-1", "Create User encountered an error: The email address is already in use by another account." },
        { "malformed e-mail", true, "kim@nowhere", "secret-1", "Create User encountered an error: The email address is badly formatted." },
        { "wrong password", false, "taken@example.com", "secret-9", "SignInencountered an error: The password is wrong." },
        { "unknown e-mail", false, "nobody@example.com", "secret-1", "SignInencountered an error: There is no account with this email address." },
    };

    [Theory]
    [MemberData(nameof(StoreErrors))]
    public void Each_error_the_store_reports_shows_with_its_own_text(string @case, bool signUp, string email, string password, string shown)
    {
        // Leaves one known account in the store and nobody signed in: its address is then in use
        // for the sign-up row, and it has a password to get wrong for the sign-in row.
        _g.SignUp("taken@example.com");
        _g.SignOut();
        var form = signUp ? OpenSignUp() : OpenForm();
        if (signUp)
        {
            _g.Type(form.emailSignUp, email);
            _g.Type(form.passwordSignUp, password);
            _g.Type(form.passwordSignUpConfirm, password);
        }
        else
        {
            _g.Type(form.email, email);
            _g.Type(form.password, password);
        }
        _g.Press(signUp ? "BtnDoSignUp" : "BtnDoSignIn");
        Assert.True(_g.Overlay.activeSelf); // while the store works
        _g.StepUntil(() => _g.Ok.gameObject.activeSelf, "the store's answer");
        Assert.Equal(("Error", shown), (_g.Ok.title, _g.Ok.content));
        Assert.False(_g.Overlay.activeSelf);
        Assert.True(form.IsShown);
        Assert.False(_g.Helper.CheckUserLoginStatus());
    }

    [Fact]
    public void A_failed_sign_in_is_reported_in_the_players_language()
    {
        _g.SignUp("taken@example.com");
        _g.SignOut();
        // Set before the form opens. The dialog's title and its text must both come out in German,
        // which these tests expect for 5.
        UserInfo.Instance.Language = 5;
        var form = OpenForm();
        _g.Type(form.email, "taken@example.com");
        _g.Type(form.password, "secret-9");
        _g.Press("BtnDoSignIn");
        _g.StepUntil(() => _g.Ok.gameObject.activeSelf, "the store's answer");
        Assert.Equal(("Fehler", "Anmeldung fehlgeschlagen: Das Passwort ist falsch."), (_g.Ok.title, _g.Ok.content));
    }

    /// <summary>
    /// Opening and reason are translated apart and joined again, so the first row gives Anmeldung
    /// fehlgeschlagen, a colon, then Das Passwort ist falsch. A report may be an opening with no
    /// reason, as in the Google row. An unknown opening leaves the whole text as it came, and an
    /// empty text stays empty.
    /// </summary>
    public static TheoryData<int, string, string> Reports => new()
    {
        { 5, "SignInencountered an error: The password is wrong.", "Anmeldung fehlgeschlagen: Das Passwort ist falsch." },
        { 6, "Create User encountered an error: The email address is badly formatted.", "Не удалось создать аккаунт: Адрес почты записан неверно." },
        { 4, "SignIn Google was canceled.", "Connexion avec Google annulée." },
        { 8, "SignInWithCredentialAsync encountered an error: too many attempts, try again later", "Accesso non riuscito: Troppi tentativi, riprova più tardi" },
        { 5, "SignInencountered an error: the disk is full", "Anmeldung fehlgeschlagen: the disk is full" }, // an unknown reason stays as reported
        { 7, "DeleteAsync encountered an error: The sign-in is no longer known to the store.", "Gagal menghapus akun: Sesi masuk sudah tidak berlaku." },
        { 5, "Something nobody expected", "Something nobody expected" },
        { 5, "", "" },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void A_report_takes_the_players_language_for_its_known_parts(int language, string report, string shown)
    {
        UserInfo.Instance.Language = language;
        Assert.Equal(shown, AccountTexts.Reported(report));
    }

    [Fact]
    public void In_english_every_known_report_stays_word_for_word()
    {
        UserInfo.Instance.Language = 0;
        // Pairs every opening with every reason, since the two are looked up apart; in English the
        // joined result must equal the report that went in.
        foreach (var (_, opening) in AccountTexts.ReportOpenings)
            foreach (var (_, reason) in AccountTexts.ReportReasons)
                Assert.Equal(opening + ": " + reason, AccountTexts.Reported(opening + ": " + reason));
        // Index 0 of a table row is English. The two lists hold the same wording for recognising a
        // report, so a text changed in the table alone fails here.
        var table = LocallizeManage.Instance.dicLocalize;
        foreach (var (key, english) in AccountTexts.ReportOpenings.Concat(AccountTexts.ReportReasons))
            Assert.Equal(english, table[key][0]);
    }

    [Fact]
    public void A_sign_in_closes_the_form_empties_its_password_and_the_panel_shows_the_account()
    {
        _g.SignUp("rex@example.com");
        _g.SignOut();
        var form = OpenForm();
        // The blanks around the address are dropped, so it still finds the account; secret-1 is
        // the password _g.SignUp uses when the test names none.
        _g.Type(form.email, "  rex@example.com ");
        _g.Type(form.password, "secret-1");
        _g.Click("BtnDoSignIn");
        _g.StepUntil(() => _g.Ok.gameObject.activeSelf, "the sign-in");

        Assert.Equal(("Success", "Sign in process successed!"), (_g.Ok.title, _g.Ok.content));
        Assert.False(form.IsShown);
        Assert.Equal("", form.password!.text);
        _g.Settle();
        Assert.Equal("rex@example.com", _g.Panel.lb_email!.text);
        Assert.Equal("rex", _g.Panel.lb_nick!.text);
    }

    [Fact]
    public void The_google_button_signs_in_as_this_installs_stand_in_account()
    {
        var form = OpenForm();
        Assert.True(form.btn_ggLogin!.activeInHierarchy);
        Assert.False(form.btn_appleLogin!.activeSelf);
        _g.Press("BtnGoogle");
        Assert.True(_g.Overlay.activeSelf);
        _g.StepUntil(() => _g.Ok.gameObject.activeSelf, "the Google sign-in");
        Assert.Equal(("Success", "Sign in process successed!"), (_g.Ok.title, _g.Ok.content));
        Assert.False(_g.Overlay.activeSelf);
        Assert.False(form.IsShown);
        _g.Settle();
        // The merge names the account and then rewrites the lifetime entry; both are cloud writes
        // that finish on their own time, so wait (bounded) for them rather than for a frame count.
        _g.StepUntil(() => _g.Helper.getCurrentUser() is { DisplayName: { Length: > 0 } name } u
                           && _g.Stored("lifeTimeLeaderboard", u.Uid)?["displayName"] as string == name,
            "the account's name in its lifetime entry");
        var me = _g.Helper.getCurrentUser()!;
        Assert.Equal(SignInProviders.Google, me.Provider);
        Assert.False(string.IsNullOrEmpty(me.DisplayName));
        // One fallback name for the account, the entry and the panel, however many screens asked for it.
        Assert.Equal(me.DisplayName, _g.Stored("lifeTimeLeaderboard", me.Uid)!["displayName"]);
        // An account without an e-mail address shows the word Google in its place.
        Assert.Equal(string.IsNullOrEmpty(me.Email) ? "Google" : me.Email, _g.Panel.lb_email!.text);
        Assert.Equal(me.DisplayName, _g.Panel.lb_nick!.text);
    }

    [Fact]
    public void The_facebook_entry_keeps_its_callbacks_and_signs_nobody_in()
    {
        var form = OpenForm();
        // Called directly, not through a button. After 30 frames the success callback is still
        // held, but no overlay, dialog or signed-in user has come of it.
        form.LoginByFacebook();
        _g.Game.Step(30);
        Assert.NotNull(_g.Helper.FBLoginCallBackSuccess);
        Assert.False(_g.Overlay.activeSelf);
        Assert.False(_g.Ok.gameObject.activeSelf);
        Assert.False(_g.Helper.CheckUserLoginStatus());
    }

    [Fact]
    public void Escape_closes_the_sign_up_page_then_the_form_then_the_panel()
    {
        var form = OpenSignUp();
        // Each press closes one layer, so Escape on the sign-up page leads back to the sign-in
        // page and does not shut the form.
        void Escape() { _g.Game.Input.Key(KeyCode.Escape); _g.Game.Step(); }
        Escape();
        Assert.True(form.IsShown);
        Assert.False(form.IsSignUpShown);
        Escape();
        Assert.False(form.IsShown);
        Assert.True(_g.Panel.IsShown);
        Escape();
        Assert.False(_g.Panel.IsShown);
    }

    [Fact]
    public void Another_screen_opens_the_same_form_on_its_sign_in_page()
    {
        // Nothing opens the account panel first: the static call must bring up the form by itself,
        // report that with true, and start on the sign-in page.
        Assert.True(LoginFirebase.OpenSignInForm());
        Assert.True(_g.Form.IsShown);
        Assert.False(_g.Form.IsSignUpShown);
    }

    // ---- a new player, by clicks -----------------------------------------------------------------------

    [Fact]
    public void A_new_player_signs_up_by_clicks_and_the_panel_shows_the_email_and_the_nick()
    {
        _g.Click("BtnAccount");
        _g.Click("BtnSignIn");
        _g.Click("BtnOpenSignUp");
        var form = _g.Form;
        _g.Type(form.emailSignUp, "kim@example.com");
        _g.Type(form.passwordSignUp, "secret-1");
        _g.Type(form.passwordSignUpConfirm, "secret-1");
        _g.Click("BtnDoSignUp");
        _g.StepUntil(() => _g.Ok.gameObject.activeSelf, "the sign-up");
        Assert.Equal(("Success", "Sign up process successed!"), (_g.Ok.title, _g.Ok.content));
        Assert.Equal(["", "", ""], new[] { form.emailSignUp!.text, form.passwordSignUp!.text, form.passwordSignUpConfirm!.text });
        // The dialog is answered first, as a player would; Settle then gives the panel and the
        // lifetime entry time to take over the new name.
        _g.PressOk();
        _g.Settle();

        var panel = _g.Panel;
        Assert.True(panel.IsShown);
        Assert.False(form.IsShown);
        Assert.Equal("kim@example.com", panel.lb_email!.text);
        Assert.Equal("kim", panel.lb_nick!.text);
        var me = _g.Helper.getCurrentUser()!;
        Assert.Equal("kim", _g.Stored("lifeTimeLeaderboard", me.Uid)!["displayName"]);
    }

    [Fact]
    public void The_battles_login_question_leads_to_the_form()
    {
        // Single fails the test if the menu holds no such panel or more than one. ShowLoginUI is
        // then called straight on it, so no battle has to be started first.
        var room = EngineHost.Current!.FindComponents<WaitingPlayersPanel>(true).Single();
        room.ShowLoginUI();
        _g.Game.Step();
        Assert.True(_g.Form.IsShown);
    }
}

/// <summary>
/// Separate from SignInFormTests because the start differs: there the field initialiser creates the
/// game with its defaults, while here the service check has to be replaced before the menu loads.
/// </summary>
public class SignInFormWithoutServicesTests : IDisposable
{
    private readonly AccountGame _g;

    /// <summary>
    /// The order counts. The game is created with open: false, the held check then goes into the
    /// static ServiceCheck, and the menu is loaded last so that it starts with that check in place.
    /// Five frames let it come up.
    /// </summary>
    public SignInFormWithoutServicesTests()
    {
        _g = new AccountGame(open: false);
        FirebaseHelper.ServiceCheck = new HeldCheck(); // the services never answer
        _g.Game.Load(MainMenuScene.OriginMenu);
        _g.Game.Step(5);
    }

    public void Dispose() => _g.Dispose();

    [Theory]
    [InlineData("sign-in")]
    [InlineData("sign-up")]
    [InlineData("google")]
    [InlineData("apple")]
    public void While_the_services_are_not_ready_every_button_says_to_check_the_connection(string button)
    {
        Assert.True(LoginFirebase.OpenSignInForm());
        var form = _g.Form;
        // Every field gets input that passes the form's own checks, so the message can come from
        // the services alone; an empty field could bring up its own error instead.
        form.email!.text = form.emailSignUp!.text = "kim@example.com";
        form.password!.text = form.passwordSignUp!.text = form.passwordSignUpConfirm!.text = "secret-1";
        // Calls the methods directly instead of pressing buttons, because the Apple button can be
        // inactive, as the Google test expects.
        switch (button)
        {
            case "sign-in": form.DoSignInUser(); break;
            case "sign-up": form.DoSignUpUser(); break;
            case "google": form.LoginByGoogle(); break;
            default: form.LoginByApple(); break;
        }
        // A single frame is enough, as the form refuses at once and does not wait for a check that
        // gives no answer. The overlay must be down, since nothing is in progress.
        _g.Game.Step();
        Assert.Equal(("Error", "Please check your connection and try again!"), (_g.Ok.title, _g.Ok.content));
        Assert.False(_g.Overlay.activeSelf);
    }
}
