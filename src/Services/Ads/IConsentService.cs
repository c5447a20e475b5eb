namespace DinoHatchery.Services;

/// <summary>What a consent request asks for; nothing needs setting for the game's own form.</summary>
public sealed class ConsentRequestParameters
{
    /// <summary>Treat the player as under the age of consent.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
}

/// <summary>Why a consent step did not complete.</summary>
public sealed record ConsentError(string Message)
{
    public override string ToString() => Message;
}

/// <summary>Where the player's consent to personalised ads stands.</summary>
public enum ConsentStatus { Unknown, Required, NotRequired, Obtained }

/// <summary>
/// The consent service of the ad network: first update what is known about the player's consent,
/// then load and show the consent form when one is still required. Every answer arrives on the
/// game's main thread; an error never throws, it comes back as the callback's argument.
/// </summary>
public interface IConsentService
{
    ConsentStatus Status { get; }

    /// <summary>Updates the consent information; <paramref name="onUpdated"/> gets null on success.</summary>
    void RequestConsentInfoUpdate(ConsentRequestParameters request, Action<ConsentError?> onUpdated);

    /// <summary>Shows the form when consent is still required; <paramref name="onDismissed"/> gets null when it was answered or not needed.</summary>
    void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDismissed);
}
