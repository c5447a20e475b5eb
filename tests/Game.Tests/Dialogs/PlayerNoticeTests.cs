/*
 * Runs the game offline on a data folder seeded before the host starts, then checks three results
 * together: the values Prefs returns, the files left in the folder and the state of the notice
 * dialog. The settings file is damaged, cut short or absent, and the last case makes saving fail
 * while the game runs. Tests load a scene and step some frames before looking for the dialog. Most
 * then dismiss it, give it a fresh chance to appear and require the same dialog object to stay
 * hidden.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Dialogs;

/// <summary>What the player is told about the stored settings: once, in an OK dialog over the next screen.</summary>
public class PlayerNoticeTests
{
    /// <summary>An offline game whose data folder starts with this settings file (none when null).</summary>
    private static GameTestHost Game(string? settingsFile = null)
    {
        // These are process-wide statics, so they are set before the host is built; otherwise a
        // value left by an earlier test would reach this game.
        FirebaseHelper.ResetForTests();
        GameBoot.Offline = true;
        return new GameTestHost(prepareData: settingsFile is null ? null
            : dir => File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), settingsFile));
    }

    /// <summary>
    /// Inactive children are searched too, so a hidden dialog is still found. Null means no dialog
    /// exists, and a second one makes SingleOrDefault throw.
    /// </summary>
    private static PopupOkScript? NoticeDialog() =>
        PlayerNotices.Current!.GetComponentsInChildren<PopupOkScript>(true).SingleOrDefault();

    [Fact]
    public void One_bad_value_keeps_every_other_record_and_the_player_is_told_once()
    {
        using var t = Game("""{"version":1,"ints":{"soundOn":1,"DailyBestScore":4200},"floats":{"soundVol":"loud","musicVol":"0.25"},"strings":{"pes.bxizllyf1647GameSaved":"saved-games"}}""");
        t.Load(GameBoot.LaunchScene);
        t.Step(2);

        Assert.Equal(4200, Prefs.GetInt("DailyBestScore"));
        Assert.Equal(0.25f, Prefs.GetFloat("musicVol"));
        Assert.Equal("saved-games", Prefs.GetString("pes.bxizllyf1647GameSaved"));
        // "loud" cannot be read as a number, so the lookup has to give the default passed here,
        // while its neighbour "0.25" still reads as 0.25.
        Assert.Equal(1f, Prefs.GetFloat("soundVol", 1f));
        var dialog = NoticeDialog();
        Assert.NotNull(dialog);
        Assert.Equal(DialogState.Shown, dialog.state);
        Assert.Equal(LocallizeManage.GetText("settingsResetText"), dialog.content);
        Assert.Single(Directory.GetFiles(t.DataDirectory, SettingsStore.FileName + ".damaged-*"));

        // The back key answers it; the next screen says nothing more.
        t.Input.Key(KeyCode.Escape);
        t.Step(20);
        Assert.Equal(DialogState.Hidden, dialog.state);
        t.Load("HDOriginGamePlay1");
        t.Step(5);
        Assert.Equal(DialogState.Hidden, dialog.state);
    }

    [Fact]
    public void A_file_cut_short_comes_back_from_its_last_good_copy_and_the_player_is_told_once()
    {
        FirebaseHelper.ResetForTests();
        GameBoot.Offline = true;
        const string good = """{"version":1,"ints":{"DailyBestScore":4200,"soundOn":1},"floats":{"musicVol":"0.25"},"strings":{"pes.bxizllyf1647GameSaved":"saved-games"}}""";
        using var t = new GameTestHost(prepareData: dir =>
        {
            File.WriteAllText(Path.Combine(dir, SettingsStore.FileName + SettingsStore.BackupSuffix), good);
            // The first 60 characters end inside the key "floats", so musicVol and the strings
            // section are missing here. The 0.25 and "saved-games" expected below can come only
            // from the backup.
            File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), good[..60]);
        });
        t.Load(GameBoot.LaunchScene);
        t.Step(2);

        Assert.Equal(4200, Prefs.GetInt("DailyBestScore"));
        Assert.Equal(0.25f, Prefs.GetFloat("musicVol"));
        Assert.Equal("saved-games", Prefs.GetString("pes.bxizllyf1647GameSaved"));
        var dialog = NoticeDialog()!;
        Assert.Equal(DialogState.Shown, dialog.state);
        Assert.Equal((LocallizeManage.GetText("settingsRestored"), LocallizeManage.GetText("settingsRestoredText")), (dialog.title, dialog.content));
        // The set-aside file must hold the cut text itself, not the restored content.
        Assert.Equal(good[..60], File.ReadAllText(Assert.Single(Directory.GetFiles(t.DataDirectory, SettingsStore.FileName + ".damaged-*"))));
        dialog.onClickBtnOK();
        t.Step(20);
        t.Load(MainMenuScene.OriginMenu);
        t.Step(5);
        Assert.Equal(DialogState.Hidden, dialog.state);
    }

    [Fact]
    public void Over_the_main_menu_the_back_key_answers_the_notice_and_asks_nothing_else()
    {
        using var t = Game("""{"version":1,"ints":{"soundOn":"yes"}}""");
        t.Load(MainMenuScene.OriginMenu);
        t.Step(3);
        var dialog = NoticeDialog()!;
        Assert.Equal(DialogState.Shown, dialog.state);

        t.Input.Key(KeyCode.Escape);
        t.Step(20);
        Assert.Equal(DialogState.Hidden, dialog.state);
        // The search includes inactive objects, because the menu may be found while its quit popup
        // is closed.
        var exit = EngineObject.FindObjectOfType<ExitMenu>(true)!;
        Assert.False(exit.popupAsk!.gameObject.activeInHierarchy, "the back key also asked to quit");
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_said_once()
    {
        using var t = Game();
        t.Load(GameBoot.LaunchScene);
        t.Step(2);
        // A missing settings file is no damage, so the dialog found later must come from the
        // failed save.
        Assert.Null(NoticeDialog());

        // Where each save writes first is taken by a folder: no save can land.
        Directory.CreateDirectory(Path.Combine(t.DataDirectory, $"{SettingsStore.FileName}.{Environment.ProcessId}.tmp"));
        Prefs.SetInt("soundOn", 0);
        Assert.False(Prefs.Save());
        t.Step(2);
        var dialog = NoticeDialog()!;
        Assert.Equal(LocallizeManage.GetText("settingsNotSavedText"), dialog.content);
        dialog.onClickBtnOK();
        t.Step(20);
        Prefs.SetInt("soundOn", 1);
        // The folder still blocks the write, so this save fails as well; only the notice is not
        // repeated.
        Assert.False(Prefs.Save());
        t.Step(5);
        Assert.Equal(DialogState.Hidden, dialog.state);
    }
}
