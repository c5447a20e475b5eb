using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>The menu's sound switch, language list, privacy page and art switches.</summary>
public partial class MainMenu
{
    /// <summary>The privacy page shipped with the game, under the asset folder.</summary>
    public const string PolicyPage = "privacy/privacy.html";

    private void ApplyStoredSound()
    {
        int stored = Prefs.GetInt("soundOn", 1);
        bool on = stored > 0;
        Log.Debug("sound geted:" + stored + (on ? "True" : "False"));
        if (soundToggle != null) soundToggle.SetIsOnWithoutNotify(on);
        SoundToggle(on);
        if (!on) return;
        Guard("menu volumes", () =>
        {
            var sound = KVSound.Instance;
            sound.UpdateSoundVolume(Prefs.GetFloat("soundVol", 1f));
            sound.UpdateMusicVolume(Prefs.GetFloat("musicVol", 1f));
        });
    }

    public void SoundToggle(bool toogleOn)
    {
        Guard("sound switch", () => KVSound.Instance.ToggleSound(toogleOn));
        int stored = toogleOn ? 1 : 0;
        Prefs.SetInt("soundOn", stored);
        Log.Debug("sound saved:" + stored);
        LogEvent("G_SoundToggle_Click", "IsOn", toogleOn ? "True" : "False");
    }

    /// <summary>
    /// The list shows the stored language: its index is the language, one less above the skipped
    /// one, and the first entry when the language has none. Nothing is stored or sent.
    /// </summary>
    private void ShowStoredLanguage()
    {
        if (dd == null) return;
        dd.SetValueWithoutNotify(ListIndexOf(UserInfo.Instance.Language, dd.options.Count, skipIndian));
    }

    /// <summary>The list index that shows <paramref name="language"/>; 0 when the list has no entry for it.</summary>
    public static int ListIndexOf(int language, int entries, bool skip)
    {
        int index = language;
        if (skip && language == SkippedLanguage) return 0;
        if (skip && language > SkippedLanguage) index = language - 1;
        return index >= 0 && index < entries ? index : 0;
    }

    /// <summary>The language of the table that the list leaves out when <see cref="skipIndian"/> is set.</summary>
    public const int SkippedLanguage = 7;

    public void ChangeLanguage() => ApplyLanguage(skip: skipIndian);

    public void ChangeLanguageNoPlus() => ApplyLanguage(skip: false);

    private void ApplyLanguage(bool skip)
    {
        if (dd == null) return;
        int v = dd.value;
        Log.Info("language list: " + v);
        if (skip && v > 6) v += 1;
        UserInfo.Instance.Language = v;
        Guard("language event", () =>
        {
            FirebaseHelper.Instance.LogEvent("G_ChangeLanguage", "Language", v);
            FirebaseHelper.Instance.LogScreenView("G_ChangeLanguage", UserData.Instance.GetUserD_Value());
        });
    }

    public void PetIslandClick()
    {
        Click();
        ShowPopUpOk(LocallizeManage.GetText("comingSoon", "Coming Soon"), LocallizeManage.GetText("comingSoonText"));
        LogEvent("G_PetIsland_Click");
        LogScreenView("G_PetIsland_Click");
    }

    /// <summary>Opens the privacy page; when it cannot be opened, the OK dialog shows its address.</summary>
    public void PrivacyPolicy()
    {
        Click();
        LogEvent("G_PrivacyPolicy_Click");
        if (string.IsNullOrWhiteSpace(policyUrl))
        {
            Log.Error("the menu has no privacy page address");
            ShowPolicyAddress("-");
            return;
        }
        if (!Application.OpenURL(policyUrl)) ShowPolicyAddress(policyUrl);
    }

    private void ShowPolicyAddress(string address)
    {
        string text = LocallizeManage.GetText("policyOpenFailed", "The privacy page could not be opened. You can read it here:\n{0}");
        ShowPopUpOk(LocallizeManage.GetText("privacyPolicy", "Privacy Policy"), text.Replace("{0}", address));
    }

    /// <summary>Switches to the HD menu through the download panel, which answers at once: the art ships with the game.</summary>
    public void LoadHDVersion()
    {
        if (dlManage == null) return;
        dlManage.gameObject.SetActive(true);
        dlManage.DownloadAsset(() =>
        {
            Prefs.SetInt(LoadingScene.StartSceneHDKey, 1);
            SceneManager.LoadScene("HDStartGame");
        }, () =>
        {
            if (dlManage != null) dlManage.gameObject.SetActive(false);
            ShowPopUpOk(LocallizeManage.GetText("error", "Error"),
                LocallizeManage.GetText("downloadFailed", "Downloading resources failed, please check your connection and try again."));
        });
    }

    public void LoadOriginVersion()
    {
        Prefs.SetInt(LoadingScene.StartSceneHDKey, -1);
        SceneManager.LoadScene("StartGame");
    }
}
