using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

/// <summary>
/// The game's own consent form for personalised ads: the screen's Yes/No dialog, asked once per
/// install until the player answers; the answer is a plain setting. Its answers come through the
/// main-thread job queue, as a network's would; offline, the update reports an error.
/// </summary>
public sealed class DialogConsentService(Func<PopupYesNo?> dialog) : IConsentService
{
    /// <summary>1 = the player allowed personalised ads, 0 = refused; absent until answered.</summary>
    public const string AnswerKey = "consentPersonalisedAds";

    public ConsentStatus Status { get; private set; } = ConsentStatus.Unknown;

    public void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<ConsentError?> onUpdated)
    {
        MainThread.AddJob(() =>
        {
            if (GameBoot.Offline || !FirebaseHelper.isFirebaseReady)
            {
                onUpdated?.Invoke(new ConsentError("consent information cannot be updated while offline"));
                return;
            }
            Status = Prefs.HasKey(AnswerKey) ? ConsentStatus.Obtained : ConsentStatus.Required;
            onUpdated?.Invoke(null);
        });
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed)
    {
        if (Status != ConsentStatus.Required)
        {
            MainThread.AddJob(() => onDismissed?.Invoke(null));
            return;
        }
        var form = dialog();
        if (form == null)
        {
            MainThread.AddJob(() => onDismissed?.Invoke(new ConsentError("there is no dialog to show the consent form in")));
            return;
        }
        form.Show(LocallizeManage.GetText("consentTitle", "Your privacy"),
            LocallizeManage.GetText("consentText", "May the game use this install's id to choose the ads it offers you?"),
            () => Answer(1), () => Answer(0), () => onDismissed?.Invoke(null));
    }

    private void Answer(int allowed)
    {
        Prefs.SetInt(AnswerKey, allowed);
        Prefs.Save();
        Status = ConsentStatus.Obtained;
    }
}
