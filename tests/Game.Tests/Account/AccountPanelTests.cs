/*
 * Plays the main menu's account panel in a running game against a test cloud: what it shows signed
 * out and signed in, and how avatar, name, sign-out, deletion and the Escape key work from it. A
 * test opens the panel with Open, usually signs up, acts through named buttons or the panel's
 * methods, then reads the labels, the UserInfo and UserData singletons and the stored documents.
 * Store work finishes over later frames, so those tests wait with StepUntil before asserting.
 * Where a test sets values on the singletons to see them drawn, it calls panel.Init() first.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Account;

public class AccountPanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each fact and each theory row, so every case
    /// gets its own AccountGame, and Dispose releases it before the next case here begins.
    /// </summary>
    private readonly AccountGame _g = new();
    public void Dispose() => _g.Dispose();

    private AccountPanel Open()
    {
        _g.Click("BtnAccount");
        var panel = _g.Panel;
        Assert.True(panel.IsShown);
        return panel;
    }

    /// <summary>
    /// Tests activeInHierarchy, so a part that is active itself under a hidden parent counts as
    /// hidden. Null counts as hidden too, which lets the nullable panel fields be passed in
    /// unchecked.
    /// </summary>
    private static bool Shown(GameObject? o) => o != null && o.activeInHierarchy;

    [Fact]
    public void Signed_out_the_panel_offers_the_sign_in_and_signed_in_it_shows_the_account()
    {
        var panel = Open();
        Assert.Equal(AccountPanel.NotSignedInText, panel.lb_email!.text);
        Assert.Equal(AccountPanel.NotSignedInText, panel.lb_nick!.text);
        Assert.True(Shown(panel.btnSignIn));
        Assert.False(Shown(panel.btnSignOut));
        Assert.False(Shown(panel.btnEdit));
        Assert.False(Shown(panel.flag!.gameObject));
        // One line per mode, in the order classic, stomped, fossil, timer. The first three print 0
        // without a best, while the timer's line stays empty, hence the text that ends in a line
        // break.
        Assert.Equal("0\n0\n0\n", panel.lbBestScoreNum!.text);
        Assert.Equal("0", panel.lbDiamond!.text);

        _g.SignUp();
        Assert.Equal("kim@example.com", panel.lb_email.text);
        Assert.Equal("kim", panel.lb_nick.text);
        Assert.False(Shown(panel.btnSignIn));
        Assert.True(Shown(panel.btnSignOut));
        Assert.True(Shown(panel.btnEdit));
        Assert.Same(panel.avatarList!.lstHolder[0], panel.avatar!.sprite); // a new account's avatar is "0"
    }

    [Fact]
    public void The_panel_its_edit_view_and_the_chooser_each_log_their_screen_view_with_the_day_number()
    {
        Assert.DoesNotContain(_g.ScreenViews(), v => v.StartsWith("AccountPanel"));
        Open();
        _g.Click("BtnAccountClose");
        Open(); // once per visit of the menu, when the player first sees it
        _g.SignUp();
        _g.Click("BtnEdit");
        _g.Click("BtnChooseAvatar");
        // Assert.Single with a value fails on no match and on two, so the two openings of the
        // panel above have to leave exactly one AccountPanel entry.
        var views = _g.ScreenViews();
        Assert.Single(views, "AccountPanel=0");
        Assert.Single(views, "EditInfoPanel=0");
        Assert.Single(views, "Avatar_Chooser=0");
    }

    /// <summary>
    /// Case does not matter: DE and de both lead to the sprite named de. An empty code and zz,
    /// which has no badge, hide the flag object itself.
    /// </summary>
    [Theory]
    [InlineData("de", true)]
    [InlineData("DE", true)]
    [InlineData("zw", true)]
    [InlineData("", false)]
    [InlineData("zz", false)]
    public void The_flag_shows_for_a_code_with_a_badge_and_hides_otherwise(string code, bool shown)
    {
        var panel = Open();
        _g.SignUp();
        UserData.Instance.SetUserCountryCode(code);
        panel.Init();
        Assert.Equal(shown, Shown(panel.flag!.gameObject));
        if (shown) Assert.Equal(code.ToLowerInvariant(), panel.flag.sprite!.name);
    }

    /// <summary>
    /// An index of -1 in a row means the default picture is expected. The list starts at 0, so 11
    /// is its last index and 12 falls past the end; a negative number, an empty text and a text
    /// that is no number must also end at the default without an exception.
    /// </summary>
    [Theory]
    [InlineData("", -1)]
    [InlineData("3", 3)]
    [InlineData("11", 11)]
    [InlineData("12", -1)]
    [InlineData("-1", -1)]
    [InlineData("not a number", -1)]
    public void The_avatar_shows_the_picture_of_its_index_and_the_default_for_anything_else(string text, int index)
    {
        var panel = Open();
        Assert.Equal(AccountScreens.ChooserAvatars, panel.avatarList!.lstHolder.Length);
        UserInfo.Instance.AVATAR = text;
        panel.Init();
        var expected = index < 0 ? panel.defaultAvatar : panel.avatarList.lstHolder[index];
        Assert.NotNull(expected);
        Assert.Same(expected, panel.avatar!.sprite);
        Assert.Same(expected, panel.avatarUpdatePreview!.sprite);
    }

    /// <summary>
    /// The shown time is 10000 minus the stored best, in seconds, so a higher best stands for a
    /// shorter time: 9905 gives 95 seconds, shown as 1:35, and 9400 gives 600, shown as 10:00.
    /// Seconds take two digits, as in 0:05. Zero or less means no best and leaves the line empty.
    /// </summary>
    [Theory]
    [InlineData(9905, "1:35")]
    [InlineData(9995, "0:05")]
    [InlineData(9400, "10:00")]
    [InlineData(0, "")]
    [InlineData(-3, "")]
    public void The_timer_best_shows_as_minutes_and_seconds_of_its_time(int best, string shown)
    {
        var panel = Open();
        var p = UserInfo.Instance;
        p.SetLocalBestClassicScore(1200);
        p.SetLocalBestStompedScore(34);
        p.SetLocalBestFossilScore(5);
        p.SetLocalBestTimerScore(best);
        UserData.Instance.IncreaseDiamond(17);
        panel.Init();
        Assert.Equal("1200\n34\n5\n" + shown, panel.lbBestScoreNum!.text);
        Assert.Equal("17", panel.lbDiamond!.text);
    }

    [Fact]
    public void Signing_out_from_the_panel_zeroes_the_bests_and_shows_the_signed_out_view()
    {
        var panel = Open();
        _g.SignUp();
        UserInfo.Instance.SetLocalBestClassicScore(900);
        UserInfo.Instance.SetLocalBestTimerScore(9905);
        panel.Init();
        Assert.Equal("900\n0\n0\n1:35", panel.lbBestScoreNum!.text);

        _g.Click("BtnSignOut");
        _g.StepUntil(() => _g.Helper.user is null, "the sign-out");
        _g.Game.Step();
        Assert.Equal("0\n0\n0\n", panel.lbBestScoreNum.text);
        // A sign-out leaves the avatar as an empty text, not the 0 of a new account, which is why
        // the default picture shows and not the first one of the list.
        Assert.Equal("", UserInfo.Instance.avatar);
        Assert.Same(panel.defaultAvatar, panel.avatar!.sprite);
        Assert.True(Shown(panel.btnSignIn));
        Assert.Equal(AccountPanel.NotSignedInText, panel.lb_email!.text);
    }

    [Fact]
    public void A_chosen_avatar_reaches_both_documents_with_the_country_and_then_the_profile()
    {
        var panel = Open();
        var me = _g.SignUp();
        UserData.Instance.SetUserCountryCode("FR");
        _g.Click("BtnEdit");
        Assert.True(Shown(panel.editView));
        _g.Click("BtnChooseAvatar");
        Assert.True(Shown(panel.avatarChooser));
        Assert.Equal(AccountScreens.ChooserAvatars, panel.AvatarChoices.Count);

        panel.AvatarChoices[5].GetComponent<Button>()!.Click();
        Assert.Same(panel.avatarList!.lstHolder[5], panel.avatarUpdatePreview!.sprite);
        Assert.Equal(5, panel.curSelectAvatarIndex);
        _g.Click("BtnAvatarOk");
        // The profile has to change last. Once UserInfo holds 5, both documents are read with no
        // further wait, so setting the profile before the cloud has taken both writes could break
        // this test.
        _g.StepUntil(() => UserInfo.Instance.avatar == "5", "the avatar");

        Assert.Same(panel.avatarList.lstHolder[5], panel.avatar!.sprite);
        foreach (var collection in new[] { "users", "lifeTimeLeaderboard" })
        {
            var doc = _g.Stored(collection, me.Uid)!;
            Assert.Equal("5", doc["avatar"]);
            Assert.Equal("FR", doc["country"]);
        }
    }

    [Fact]
    public void Cancel_in_the_chooser_brings_the_preview_back_to_the_current_avatar()
    {
        var panel = Open();
        _g.SignUp();
        _g.Click("BtnEdit");
        _g.Click("BtnChooseAvatar");
        panel.AvatarChoices[7].GetComponent<Button>()!.Click();
        _g.Click("BtnAvatarCancel");
        // Pick 7 reached the preview but was not confirmed, so Cancel has to put back picture 0,
        // which a new account has, and leave the profile as it was.
        Assert.Same(panel.avatarList!.lstHolder[0], panel.avatarUpdatePreview!.sprite);
        Assert.Equal("0", UserInfo.Instance.avatar);
        Assert.False(Shown(panel.avatarChooser));
    }

    [Theory]
    [InlineData("users")]
    [InlineData("lifeTimeLeaderboard")]
    public void A_failed_avatar_write_says_so_and_changes_nothing_on_the_device(string missing)
    {
        var panel = Open();
        var me = _g.SignUp();
        // Removes one of the two documents the avatar is written to, so the update has no target
        // there. Losing either one must fail the whole change, profile and shown picture included.
        _g.Cloud.Sql($"DELETE FROM documents WHERE collection = '{missing}' AND id = '{me.Uid}'");

        panel.UpdateAvatar("6");
        _g.StepUntil(() => _g.Ok.gameObject.activeSelf, "the answer");

        Assert.Equal("Error", _g.Ok.title);
        Assert.Equal("Update Failed for some reasons, Please try again", _g.Ok.content);
        Assert.Equal("0", UserInfo.Instance.avatar);
        Assert.Same(panel.avatarList!.lstHolder[0], panel.avatar!.sprite);
        Assert.False(_g.Overlay.activeSelf);
    }

    [Fact]
    public void A_new_name_reaches_the_account_and_both_documents()
    {
        var panel = Open();
        var me = _g.SignUp();
        UserData.Instance.SetUserCountryCode("IT");
        _g.Click("BtnEdit");
        Assert.Equal("kim", panel.ipNickName!.text);
        panel.ipNickName.text = "";
        _g.Type(panel.ipNickName, "  Rexy  ");
        _g.Click("BtnUpdateName");
        _g.StepUntil(() => _g.Ok.gameObject.activeSelf, "the answer");
        Assert.Equal(("Success", "Update successed"), (_g.Ok.title, _g.Ok.content));
        // The Success answer may show before the lifetime entry has been rewritten, so that entry
        // gets a wait of its own.
        _g.StepUntil(() => _g.Stored("lifeTimeLeaderboard", me.Uid)?["displayName"] is "Rexy", "the name in the entry");

        Assert.Equal("Rexy", _g.Helper.getCurrentUser()!.DisplayName);
        Assert.Equal("Rexy", panel.lb_nick!.text);
        var player = _g.Stored("users", me.Uid)!;
        Assert.Equal("Rexy", player["displayName"]);
        Assert.Equal("IT", player["country"]);
        Assert.Equal("IT", _g.Stored("lifeTimeLeaderboard", me.Uid)!["country"]);
    }

    /// <summary>
    /// Four spaces are treated like an empty field. The error is read straight after the click,
    /// with no wait for the store, and the account keeps its name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("    ")]
    public void An_empty_name_is_refused_before_anything_is_sent(string typed)
    {
        var panel = Open();
        _g.SignUp();
        _g.Click("BtnEdit");
        panel.ipNickName!.text = typed;
        _g.Click("BtnUpdateName");
        Assert.Equal(("Error", "Please input valid Display name"), (_g.Ok.title, _g.Ok.content));
        Assert.Equal("kim", _g.Helper.getCurrentUser()!.DisplayName);
        Assert.Equal(SignInMerge.MaxDisplayNameLength, panel.ipNickName.characterLimit);
    }

    [Fact]
    public void Yes_to_the_deletion_removes_the_account_and_both_documents_and_the_panel_shows_signed_out()
    {
        var panel = Open();
        var me = _g.SignUp();
        _g.Click("BtnEdit");
        _g.Click("BtnDeleteAccount");
        Assert.Equal(("Alert!", "Are you sure about deleting account and all data?"), (_g.YesNo.title, _g.YesNo.content));
        _g.YesNo.onClickBtnYes();
        // Waits for the answer and for the cleared user, since the test does not rely on which
        // comes first; one more frame then lets the panel redraw.
        _g.StepUntil(() => _g.Ok.gameObject.activeSelf && _g.Helper.user is null, "the deletion");
        _g.Game.Step();

        Assert.Equal(("Alert", "Deleted account and data"), (_g.Ok.title, _g.Ok.content));
        Assert.Null(_g.Stored("users", me.Uid));
        Assert.Null(_g.Stored("lifeTimeLeaderboard", me.Uid));
        Assert.Equal(0, _g.Cloud.Count("SELECT COUNT(*) FROM accounts"));
        Assert.Equal(AccountPanel.NotSignedInText, panel.lb_email!.text);
        Assert.True(Shown(panel.btnSignIn));
        Assert.False(Shown(panel.editView));
    }

    [Fact]
    public void A_refused_deletion_shows_its_text_and_deletes_nothing()
    {
        var panel = Open();
        var me = _g.SignUp();
        // Makes the database itself refuse: the trigger aborts any DELETE on accounts with this
        // text, which the dialog must pass on after its own opening words.
        _g.Cloud.Sql("CREATE TRIGGER refuse_account_delete BEFORE DELETE ON accounts BEGIN SELECT RAISE(ABORT, 'disk quota exceeded'); END;");
        panel.DeleteAccount();
        _g.YesNo.onClickBtnYes();
        _g.StepUntil(() => _g.Ok.gameObject.activeSelf, "the answer");

        Assert.Equal("Alert", _g.Ok.title);
        Assert.StartsWith("DeleteAsync encountered an error: ", _g.Ok.content);
        Assert.Contains("disk quota exceeded", _g.Ok.content);
        // Account and documents go together or not at all: when the account cannot be deleted,
        // both documents must still be there.
        Assert.NotNull(_g.Stored("users", me.Uid));
        Assert.NotNull(_g.Stored("lifeTimeLeaderboard", me.Uid));
        Assert.Equal(1, _g.Cloud.Count("SELECT COUNT(*) FROM accounts"));
    }

    [Fact]
    public void No_to_the_deletion_keeps_everything()
    {
        var panel = Open();
        var me = _g.SignUp();
        panel.DeleteAccount();
        _g.YesNo.onClickBtnNo();
        // Sixty frames give a deletion started in spite of the No time to show in the store before
        // the checks.
        _g.Game.Step(60);
        Assert.True(_g.Helper.CheckUserLoginStatus());
        Assert.NotNull(_g.Stored("users", me.Uid));
    }

    [Fact]
    public void Escape_answers_a_dialog_over_the_panel_or_the_form_and_leaves_them_open()
    {
        var panel = Open();
        // Presses the key, runs a frame to handle it, then 30 more so that a dialog can leave its
        // Shown state before that is read.
        void Escape() { _g.Game.Input.Key(KeyCode.Escape); _g.Game.Step(); _g.Game.Step(30); }

        // What a sign-up shows over the panel.
        panel.ShowPopUpOk("Success", "Sign up process successed!");
        Escape();
        Assert.NotEqual(DialogState.Shown, _g.Ok.state);
        Assert.True(panel.IsShown);

        _g.Click("BtnSignIn");
        Assert.True(_g.Form.IsShown);
        panel.ShowPopUpOk("Error", "wrong password");
        Escape();
        Assert.NotEqual(DialogState.Shown, _g.Ok.state);
        Assert.True(_g.Form.IsShown);
        // With the dialog answered, the next press reaches the form, and the panel behind it must
        // not react to the same press.
        Escape();
        Assert.False(_g.Form.IsShown);
        Assert.True(panel.IsShown);
    }

    [Fact]
    public void Escape_closes_the_chooser_then_the_edit_view_then_the_panel_and_then_asks_to_quit()
    {
        var panel = Open();
        _g.SignUp();
        _g.Click("BtnEdit");
        _g.Click("BtnChooseAvatar");
        var exit = EngineObject.FindObjectOfType<ExitMenu>()!;
        void Escape() { _g.Game.Input.Key(KeyCode.Escape); _g.Game.Step(); }

        Escape();
        Assert.False(Shown(panel.avatarChooser));
        Assert.True(Shown(panel.editView));
        Escape();
        Assert.False(Shown(panel.editView));
        Assert.True(panel.IsShown);
        Escape();
        Assert.False(panel.IsShown);
        // The press that closed the panel must not bring up the quit question as well; that takes
        // one more press with nothing left open.
        Assert.False(exit.popupAsk!.gameObject.activeSelf);
        Escape();
        Assert.True(exit.popupAsk.gameObject.activeSelf);
    }
}
