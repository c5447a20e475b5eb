using System.Security.Cryptography;
using System.Text;

namespace DinoHatchery.Services;

/// <summary>
/// The device's Google sign-in, as a stand-in: there is no Google account on this desktop, so
/// it answers with this install's identity, which the cloud store turns into a stable account
/// ("Google" provider, one per install).
/// </summary>
public sealed class GoogleSignInStandIn
{
    /// <summary>The web client id the sign-in was configured with; null until configured.</summary>
    public string? WebClientId { get; private set; }
    public bool RequestIdToken { get; private set; }

    public bool IsConfigured => WebClientId is not null;

    public void Configure(string webClientId, bool requestIdToken)
    {
        WebClientId = webClientId;
        RequestIdToken = requestIdToken;
    }

    /// <summary>Signs in on the device; the answer is an ID token that names this install.</summary>
    public Task<string> SignInAsync() => IsConfigured
        ? Task.Run(() => "google-install-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)))
        : Task.FromException<string>(new InvalidOperationException("Google sign-in is not configured"));
}

/// <summary>What a Sign in with Apple gives back: an identity token bound to the request's nonce, and an authorization code.</summary>
public sealed record AppleIdCredential(byte[] IdentityToken, byte[] AuthorizationCode, string User);

/// <summary>
/// A Sign in with Apple manager, as a stand-in. Its answers wait until <see cref="Update"/> runs,
/// as a real manager's do, and the identity token carries the hashed nonce of the request so the
/// sign-in that follows can check it.
/// </summary>
public sealed class AppleSignInStandIn
{
    private readonly Queue<Action> _pending = new();

    public void LoginWithAppleId(string hashedNonce, Action<AppleIdCredential> onSuccess, Action<string> onError)
    {
        lock (_pending)
        {
            if (string.IsNullOrEmpty(hashedNonce)) _pending.Enqueue(() => onError("The request has no nonce."));
            else
            {
                var credential = new AppleIdCredential(
                    Encoding.UTF8.GetBytes("apple-stand-in." + hashedNonce),
                    RandomNumberGenerator.GetBytes(16),
                    "apple-install");
                _pending.Enqueue(() => onSuccess(credential));
            }
        }
    }

    /// <summary>Delivers the answers that are ready; run it each frame while a sign-in may be under way.</summary>
    public void Update()
    {
        while (true)
        {
            Action next;
            lock (_pending)
            {
                if (_pending.Count == 0) return;
                next = _pending.Dequeue();
            }
            next();
        }
    }

    /// <summary>Whether an identity token was issued for the nonce whose SHA-256 hex is <paramref name="hashedNonce"/>.</summary>
    public static bool TokenMatches(string identityToken, string hashedNonce) =>
        identityToken == "apple-stand-in." + hashedNonce;
}
