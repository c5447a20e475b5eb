using System.Security.Cryptography;
using System.Text;
using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

// Sign-in and accounts. Every operation that waits for the sign-in service shows the loading
// overlay when it starts; the service completes on a worker thread, which only logs and posts
// one job to the main-thread queue, in which the caller's callback runs and the overlay hides.
// No password, token or hash ever reaches the log.
public partial class FirebaseHelper
{
    /// <summary>The name the loading overlay of a scene is registered under.</summary>
    public const string LoadingObjectName = "LoadingScene";

    /// <summary>The web client id of the game's sign-in project, handed to the device's Google sign-in.</summary>
    public static string GoogleWebClientId { get; set; } = "dino-hatchery-desktop.apps.local";

    /// <summary>The sign-in service, once the start-up has begun following the state.</summary>
    public ICloudAuth? auth { get; private set; }
    /// <summary>The user last seen by the state handler.</summary>
    public CloudUser? user { get; private set; }
    public string displayName { get; private set; } = "";
    public string emailAddress { get; private set; } = "";
    /// <summary>The user's photo address; keeps its last value when a later user has none.</summary>
    public string? photoUrl { get; private set; }
    private Action<bool>? authChangedListener;
    /// <summary>The Sign in with Apple manager; none unless <see cref="appleSignInInitStart"/> made it.</summary>
    public AppleSignInStandIn? appleAuthManager { get; private set; }
    public Action? FBLoginCallBackSuccess { get; private set; }
    public Action<string>? FBLoginCallBackError { get; private set; }

    private readonly GoogleSignInStandIn googleSignIn = new();

    /// <summary>Signed in: the services are ready and the sign-in service has a current user.</summary>
    public bool CheckUserLoginStatus() => isFirebaseReady && auth?.CurrentUser is not null;

    /// <summary>The service's current user, or null.</summary>
    public CloudUser? getCurrentUser() => isFirebaseReady ? auth?.CurrentUser : null;

    /// <summary>Shows or hides the scene's loading overlay; a scene without one is logged and the operation goes on.</summary>
    public void ShowLoading(bool show)
    {
        var overlay = SingletonObjectCaller.GET_TEMP_SINGLETON(LoadingObjectName);
        if (overlay == null)
        {
            Log.Error("can't find loading obj");
            return;
        }
        overlay.SetActive(show);
    }

    // ---- the sign-in state ---------------------------------------------------------------------

    partial void InitializeFirebaseAuth()
    {
        if (!isFirebaseReady || app is null) return;
        auth = app.Store;
        auth.StateChanged += OnStoreStateChanged;
        // The profile merge follows every sign-in from here on, a sign-in kept from an earlier run included.
        SignInMerge.Install(this);
        AuthStateChanged();
    }

    /// <summary>The store raises its state on a worker thread: the handler runs on the main thread with the user of that event.</summary>
    private void OnStoreStateChanged(CloudUser? current) => MainThread.AddJob(() =>
    {
        if (ReferenceEquals(instance, this)) AuthStateChanged(current);
    });

    /// <summary>Looks at the sign-in service's current user and tells the listeners when it changed.</summary>
    public void AuthStateChanged() => AuthStateChanged(auth?.CurrentUser);

    internal void AuthStateChanged(CloudUser? current)
    {
        if (!isFirebaseReady) return;
        if (current?.Uid == user?.Uid) return;
        if (current is not null)
        {
            user = current;
            Log.Info("Signed in " + current.Uid);
            displayName = current.DisplayName ?? "";
            emailAddress = current.Email ?? "";
            if (current.PhotoUrl is not null) photoUrl = current.PhotoUrl;
            CallAuthListeners(true);
        }
        else
        {
            Log.Info("Signed out " + user!.Uid);
            user = null;
            CallAuthListeners(false);
        }
    }

    private void CallAuthListeners(bool signedIn)
    {
        var listeners = authChangedListener;
        if (listeners is null) return;
        foreach (Action<bool> l in listeners.GetInvocationList())
            Guarded("a sign-in state listener", () => l(signedIn));
    }

    public void RegisterAuthStateChangeEvent(Action<bool> ac) => authChangedListener += ac;

    public void RemoveAuthStateChangeEvent(Action<bool> ac) => authChangedListener -= ac;

    // ---- e-mail -------------------------------------------------------------------------------

    /// <summary>Creates an account with the e-mail and password and signs it in.</summary>
    public void DoSignUpByEmail(string email, string password, Action? onSuccess, Action<string>? onError)
    {
        if (!isFirebaseReady || auth is null) return;
        ShowLoading(true);
        OnWorker(auth.SignUpWithEmailAsync(email, password), t => CompleteSignIn(t, onSuccess, onError, new SignInTexts(
            "CreateUserWithEmailAndPasswordAsync was canceled.", "Create User was canceled",
            "CreateUserWithEmailAndPasswordAsync encountered an error: ", "Create User encountered an error: ",
            "Firebase user created successfully: {0} ({1})")));
    }

    /// <summary>Signs in with the e-mail and password.</summary>
    public void DoSignInUser(string email, string password, Action? onSuccess, Action<string>? onError)
    {
        if (!isFirebaseReady || auth is null) return;
        ShowLoading(true);
        OnWorker(auth.SignInWithEmailAsync(email, password), t => CompleteSignIn(t, onSuccess, onError, new SignInTexts(
            null, "Sign in was canceled", null, "SignInencountered an error: ", SignedInLine)));
    }

    // ---- Google ---------------------------------------------------------------------------------

    /// <summary>Signs in with this install's Google stand-in account.</summary>
    public void LoginGoogle(Action? onSuccess, Action<string>? onError)
    {
        if (!isFirebaseReady || auth is null) return;
        if (!googleSignIn.IsConfigured) googleSignIn.Configure(GoogleWebClientId, requestIdToken: true);
        var service = auth;
        var deviceSignIn = googleSignIn.SignInAsync();
        ShowLoading(true);
        OnWorker(deviceSignIn, t =>
        {
            if (t.IsCanceled) { Report(onError, "SignIn Google was canceled."); return; }
            if (t.IsFaulted) { Report(onError, "SignIn Google failed with Exception: " + FailureText(t)); return; }
            // The credential sign-in starts from this worker thread, as the device's answer came here.
            OnWorker(service.SignInWithProviderAsync(SignInProviders.Google), signIn => CompleteSignIn(signIn, onSuccess, onError, new SignInTexts(
                "SignInWithCredentialAsync was canceled.", "SignInWithCredentialAsync was canceled.",
                "SignInWithCredentialAsync encountered an error: ", "SignInWithCredentialAsync encountered an error: ", SignedInLine)));
        });
    }

    // ---- Apple ------------------------------------------------------------------------------------

    /// <summary>Makes the Sign in with Apple manager. Nothing in the game calls it on this platform, so there is none.</summary>
    public void appleSignInInitStart() => appleAuthManager ??= new AppleSignInStandIn();

    /// <summary>Lets the Apple manager deliver its pending answers; run each frame once the manager exists.</summary>
    public void updateAppleSignInCheck() => appleAuthManager?.Update();

    /// <summary>Signs in with Apple: a fresh nonce, the manager's credential, then the sign-in service.</summary>
    public void PerformLoginWithAppleIdAndFirebase(Action? onSuccess, Action<string>? onError)
    {
        if (!isFirebaseReady || auth is null) return;
        ShowLoading(true);
        if (appleAuthManager is null)
        {
            MainThread.AddJob(() => ReportNow(onError, "SignIn Apple failed with Exception: Sign in with Apple is not available"));
            return;
        }
        var rawNonce = GenerateRandomString(32);
        var nonce = GenerateSHA256NonceFromRawNonce(rawNonce);
        appleAuthManager.LoginWithAppleId(nonce,
            credential => PerformFirebaseAuthentication(credential, rawNonce, onSuccess, onError),
            error => MainThread.AddJob(() => ReportNow(onError, "SignIn Apple failed with Exception: " + error)));
    }

    /// <summary>Signs in to the service with the Apple credential, checking that it was issued for this nonce.</summary>
    public void PerformFirebaseAuthentication(AppleIdCredential? credential, string rawNonce, Action? onSuccess, Action<string>? onError)
    {
        if (credential is null)
        {
            MainThread.AddJob(() => ReportNow(onError, "SignIn Apple failed with Exception: appleIdCredential is null"));
            return;
        }
        var identityToken = Encoding.UTF8.GetString(credential.IdentityToken);
        _ = Encoding.UTF8.GetString(credential.AuthorizationCode); // part of the credential; the stand-in does not check it
        Task<CloudUser> signIn = AppleSignInStandIn.TokenMatches(identityToken, GenerateSHA256NonceFromRawNonce(rawNonce))
            ? auth!.SignInWithProviderAsync(SignInProviders.Apple)
            : Task.FromException<CloudUser>(new CloudException(CloudErrorCode.InvalidArgument, "The identity token was not issued for this sign-in."));
        OnWorker(signIn, t => CompleteSignIn(t, onSuccess, onError, new SignInTexts(
            "SignInAndRetrieveDataWithCredentialAsync was canceled.", "SignIn Apple was canceled.",
            "SignInAndRetrieveDataWithCredentialAsync encountered an error: ", "SignIn Apple was encountered an error: ", SignedInLine)));
    }

    private const string NonceAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";

    /// <summary>Where the nonce's random bytes come from (tests give fixed ones).</summary>
    internal static Action<byte[]> NonceRandomBytes { get; set; } = bytes => RandomNumberGenerator.Fill(bytes);

    /// <summary>
    /// A random text of <paramref name="length"/> characters of the 64-character nonce alphabet:
    /// random bytes in batches of 16, each below 64 picking its character, the others dropped.
    /// </summary>
    public static string GenerateRandomString(int length)
    {
        if (length <= 0) throw new ArgumentException("Expected nonce to have positive length");
        var result = new StringBuilder(length);
        var batch = new byte[16];
        while (result.Length < length)
        {
            NonceRandomBytes(batch);
            foreach (var b in batch)
            {
                if (result.Length >= length) break;
                if (b < NonceAlphabet.Length) result.Append(NonceAlphabet[b]);
            }
        }
        return result.ToString();
    }

    /// <summary>SHA-256 of the raw nonce's UTF-8 bytes as 64 lower-case hex digits.</summary>
    public static string GenerateSHA256NonceFromRawNonce(string rawNonce) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawNonce ?? "")));

    // ---- Facebook: no sign-in takes place ---------------------------------------------------------

    /// <summary>Keeps the two callbacks and does nothing else; neither is ever called.</summary>
    public void LoginFacebook(Action? onSuccess, Action<string>? onError)
    {
        if (!isFirebaseReady) return;
        FBLoginCallBackSuccess = onSuccess;
        FBLoginCallBackError = onError;
    }

    public List<string> FBLoginSDK() => ["public_profile", "email"];

    public void InitCallbackFB() { }

    public void OnHideUnity(bool isGameShown) => _ = isGameShown;

    // ---- sign-out, name, deletion -------------------------------------------------------------------

    /// <summary>Signs out; the state handler then reports false. The listener and the documents stay as they are.</summary>
    public void DoSignOutUser()
    {
        if (!isFirebaseReady || auth is null) return;
        auth.SignOut();
    }

    /// <summary>Changes the signed-in account's display name.</summary>
    public void UpdateUserProfileDisplayName(string newName, Action<bool>? OnDone)
    {
        if (!isFirebaseReady || auth?.CurrentUser is null) return;
        ShowLoading(true);
        OnWorker(auth.UpdateDisplayNameAsync(newName), t =>
        {
            if (t.IsCanceled || t.IsFaulted)
            {
                Log.Error(t.IsCanceled ? "UpdateUserProfileAsync was canceled." : "UpdateUserProfileAsync encountered an error: " + FailureText(t));
                Post(() => { Guarded("a name change's callback", () => OnDone?.Invoke(false)); ShowLoading(false); });
                return;
            }
            var name = t.Result.DisplayName;
            Post(() =>
            {
                if (user?.Uid == t.Result.Uid) displayName = name;
                Guarded("a name change's callback", () => OnDone?.Invoke(true));
                ShowLoading(false);
            });
            Log.Info("User profile updated successfully.");
        });
    }

    /// <summary>
    /// Deletes the signed-in account together with its player document and lifetime entry, in one
    /// step of the store: when it fails nothing is deleted, and the player is signed out.
    /// </summary>
    public void deleteUser(Action<bool, string>? OnDone)
    {
        if (!isFirebaseReady || auth is null) return;
        if (auth.CurrentUser is null)
        {
            Post(() => { Guarded("a deletion's callback", () => OnDone?.Invoke(false, "No user founded.")); ShowLoading(false); });
            return;
        }
        ShowLoading(true);
        OnWorker(auth.DeleteAccountAsync(), t =>
        {
            if (t.IsCanceled || t.IsFaulted)
            {
                var text = t.IsCanceled ? "DeleteAsync was canceled." : "DeleteAsync encountered an error: " + FailureText(t);
                Log.Error(text);
                Post(() =>
                {
                    Guarded("a deletion's callback", () => OnDone?.Invoke(false, text));
                    ShowLoading(false);
                    DoSignOutUser();
                });
                return;
            }
            Post(() => { Guarded("a deletion's callback", () => OnDone?.Invoke(true, "")); ShowLoading(false); });
            Log.Info("User deleted successfully.");
        });
    }

    // ---- plumbing ------------------------------------------------------------------------------------

    private const string SignedInLine = "User signed in successfully: {0} ({1})";

    /// <summary>
    /// The log lines and caller texts of one kind of sign-in: logged when cancelled or failed
    /// (null: not logged), handed to onError (the failure's text after the prefix), logged on success.
    /// </summary>
    private sealed record SignInTexts(string? CancelledLog, string Cancelled, string? FailedLog, string FailedPrefix, string SucceededFormat);

    /// <summary>On the worker thread: logs the outcome and posts the one job that tells the caller and hides the overlay.</summary>
    private void CompleteSignIn(Task<CloudUser> t, Action? onSuccess, Action<string>? onError, SignInTexts texts)
    {
        if (t.IsCanceled)
        {
            if (texts.CancelledLog is not null) Log.Error(texts.CancelledLog);
            Report(onError, texts.Cancelled);
        }
        else if (t.IsFaulted)
        {
            var reason = FailureText(t);
            if (texts.FailedLog is not null) Log.Error(texts.FailedLog + reason);
            Report(onError, texts.FailedPrefix + reason);
        }
        else
        {
            Log.Info(string.Format(texts.SucceededFormat, t.Result.DisplayName, t.Result.Uid));
            Report(onSuccess);
        }
    }

    /// <summary>Runs <paramref name="then"/> on the worker thread the task finishes on.</summary>
    private static void OnWorker<T>(Task<T> task, Action<Task<T>> then) =>
        task.ContinueWith(t => Guarded("a sign-in completion", () => then(t)), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);

    private static void OnWorker(Task task, Action<Task> then) =>
        task.ContinueWith(t => Guarded("a sign-in completion", () => then(t)), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);

    private static void Post(Action job) => MainThread.AddJob(job);

    /// <summary>Posts the caller's error callback with its text, and the hiding of the overlay.</summary>
    private void Report(Action<string>? onError, string text) => Post(() => ReportNow(onError, text));

    private void Report(Action? onSuccess) => Post(() =>
    {
        Guarded("a sign-in callback", () => onSuccess?.Invoke());
        ShowLoading(false);
    });

    private void ReportNow(Action<string>? onError, string text)
    {
        Guarded("a sign-in callback", () => onError?.Invoke(text));
        ShowLoading(false);
    }
}
