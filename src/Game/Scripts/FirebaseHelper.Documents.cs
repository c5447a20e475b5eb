using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

// Documents, the one live listener and the battle's room entry points. Every write carries
// "Timestamp", which the store stamps with its own time. Results reach the game through the
// main-thread job queue: a caller's callback runs in a later frame, never inside the call
// (except the signed-out answers of the read wrappers, which come at once).
public partial class FirebaseHelper
{
    private const string NotSignedIn = "user not login how to start adding data???";

    /// <summary>The registration of the one live listener, or null.</summary>
    private IDisposable? listener;

    /// <summary>Whether the one live listener is running (tests and the battle's diagnostics).</summary>
    public bool IsListening => listener is not null;

    private ICloudDocuments? Documents => app?.Store;

    // ---- generic writes -----------------------------------------------------------------------

    /// <summary>Replaces the whole document with <paramref name="data"/> (created when missing).</summary>
    public void AddOrReplaceNewData(string collection, string document, Dictionary<string, object> data, Action<bool, string>? onComplete = null) =>
        Write(WriteKind.Set, collection, document, data, onComplete);

    /// <summary>Changes only the named fields; the document must exist.</summary>
    public void UpdateData(string collection, string document, Dictionary<string, object> updateData, Action<bool, string>? onComplete = null) =>
        Write(WriteKind.Update, collection, document, updateData, onComplete);

    /// <summary>Writes the named fields, merging them into the document or creating it.</summary>
    public void UpdateOrCreateData(string collection, string document, Dictionary<string, object> updateData, Action<bool, string>? onComplete = null) =>
        Write(WriteKind.Merge, collection, document, updateData, onComplete);

    private void Write(WriteKind kind, string collection, string document, Dictionary<string, object> data, Action<bool, string>? onComplete)
    {
        if (!CheckUserLoginStatus())
        {
            SignedOutWrite(onComplete);
            return;
        }
        data ??= new Dictionary<string, object>();
        // The key goes into the caller's own map, so a map written twice sends the placeholder again.
        if (!data.ContainsKey("Timestamp")) data["Timestamp"] = ServerTimestamp.Placeholder;
        string done = kind == WriteKind.Update
            ? "Updateed data to the " + document + " document in the " + collection + " collection."
            : "Added data to the " + document + " document in the " + collection + " collection.";

        Task task;
        try
        {
            var fields = CloudValues.NormalizeMap(data);
            task = kind == WriteKind.Update
                ? Documents!.UpdateAsync(collection, document, fields)
                : Documents!.SetAsync(collection, document, fields, merge: kind == WriteKind.Merge);
        }
        catch (Exception ex)
        {
            // Refused before sending (a value of a kind the store does not keep, a bad id).
            task = Task.FromException(ex);
        }
        task.ContinueWith(t => MainThread.AddJob(() =>
        {
            if (t.IsCompletedSuccessfully)
            {
                Log.Info(done);
                Complete(onComplete, true, "");
            }
            else
            {
                var reason = FailureText(t);
                Log.Error($"writing {collection}/{document} failed: {reason}");
                Complete(onComplete, false, reason);
            }
        }), TaskScheduler.Default);
    }

    private static void Complete(Action<bool, string>? onComplete, bool ok, string reason)
    {
        if (onComplete is null) return;
        try { onComplete(ok, reason); }
        catch (Exception ex) { Log.Exception(ex, "a write's completion"); }
    }

    /// <summary>The store's reason for a failed call, for the log and the caller (never a secret).</summary>
    private static string FailureText(Task t) =>
        t.IsCanceled ? "cancelled" : t.Exception?.GetBaseException() is { } ex ? ex is CloudException ? ex.Message : ex.GetType().Name + ": " + ex.Message : "failed";

    // ---- generic reads ------------------------------------------------------------------------

    /// <summary>
    /// Reads one document: onDone with its fields, or onError when it is missing or the read fails;
    /// a caller that must tell a failed read from a missing document passes <paramref name="onFailed"/>,
    /// which then runs in place of onError for a failed read.
    /// </summary>
    public void ReadAllDataOfDocument(string collection, string document, Action<Dictionary<string, object>>? onDone, Action? onError,
        Action? onFailed = null)
    {
        if (!CheckUserLoginStatus())
        {
            Log.Error(NotSignedIn);
            return;
        }
        Documents!.GetAsync(collection, document).ContinueWith(t => MainThread.AddJob(() =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                Log.Error($"reading {collection}/{document} failed: {FailureText(t)}");
                Guarded("a document read's error callback", () => (onFailed ?? onError)?.Invoke());
                return;
            }
            var snap = t.Result;
            if (snap.Fields is null)
            {
                Log.Info(string.Format("Document {0} does not exist!", snap.Id));
                Guarded("a document read's error callback", () => onError?.Invoke());
                return;
            }
            Log.Info(string.Format("Document data for {0} document:", snap.Id));
            var map = ToMap(snap.Fields);
            Guarded("a document read's callback", () => onDone?.Invoke(map));
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// Reads every document of a collection: onDone with them, then the loading overlay hides;
    /// on a failure onError, and the overlay hides too.
    /// </summary>
    public void ReadAllDataOfCollection(string collection, Action<List<DocumentSnapshot>>? onDone, Action? onError = null)
    {
        if (!CheckUserLoginStatus())
        {
            Log.Error(NotSignedIn);
            ShowLoading(false);
            return;
        }
        Documents!.GetCollectionAsync(collection).ContinueWith(t => MainThread.AddJob(() =>
        {
            if (t.IsCompletedSuccessfully)
                Guarded("a collection read's callback", () => onDone?.Invoke(t.Result.ToList()));
            else
            {
                Log.Error($"reading the collection {collection} failed: {FailureText(t)}");
                Guarded("a collection read's error callback", () => onError?.Invoke());
            }
            ShowLoading(false);
        }), TaskScheduler.Default);
    }

    /// <summary>
    /// A document's fields as the game reads them: text, long, double, bool, maps as dictionaries,
    /// timestamps as <see cref="CloudTimestamp"/>; a server time not yet stamped reads as null.
    /// </summary>
    public static Dictionary<string, object> ToMap(IReadOnlyDictionary<string, object?> fields)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in fields)
            map[k] = v is IReadOnlyDictionary<string, object?> inner ? ToMap(inner) : v!;
        return map;
    }

    // ---- the one live listener ------------------------------------------------------------------

    /// <summary>
    /// Listens to one document in place of the listener that ran before: first its content (null
    /// when missing), then each change, the device's own writes first as an echo whose pending
    /// timestamps read as null. Snapshots reach <paramref name="onChanged"/> on the main thread;
    /// once the listener is stopped or replaced nothing more reaches it.
    /// </summary>
    public void ListenRealTimeUpdate(string collection, string document, Action<Dictionary<string, object>?> onChanged)
    {
        if (!CheckUserLoginStatus())
        {
            Log.Error(NotSignedIn);
            return;
        }
        Log.Info("call listen for " + collection + " - of document: " + document);
        UnListenRealTimeUpdate();
        var registration = new ListenerHandle();
        listener = registration;
        registration.Inner = Documents!.Listen(collection, document,
            snap => MainThread.AddJob(() =>
            {
                // A snapshot queued before the listener was stopped or replaced is dropped here.
                if (!ReferenceEquals(listener, registration)) return;
                var map = snap.Fields is null ? null : ToMap(snap.Fields);
                Guarded("a live listener's callback", () => onChanged?.Invoke(map));
            }),
            error => MainThread.AddJob(() =>
            {
                if (ReferenceEquals(listener, registration)) Log.Error($"listening to {collection}/{document} failed: {error.Message}");
            }));
    }

    /// <summary>Stops the live listener; nothing more is delivered, not even a snapshot already queued.</summary>
    public void UnListenRealTimeUpdate()
    {
        var old = listener;
        listener = null;
        old?.Dispose();
    }

    /// <summary>The facade's hold on a store listener; identity tells a current snapshot from a stale one.</summary>
    private sealed class ListenerHandle : IDisposable
    {
        private IDisposable? _inner;
        private bool _disposed;

        public IDisposable? Inner
        {
            set
            {
                if (_disposed) value?.Dispose();
                else _inner = value;
            }
        }

        public void Dispose()
        {
            _disposed = true;
            _inner?.Dispose();
            _inner = null;
        }
    }

    // ---- wrappers for the signed-in player's documents --------------------------------------------

    /// <summary>
    /// Writes the fields into the signed-in player's document, merged with what is there: the
    /// profile's push and the record upload each name only their own field, and must not wipe
    /// "avatar", "displayName" and "country".
    /// </summary>
    public void UserAddOrReplaceNewData(Dictionary<string, object> data, Action<bool, string>? onComplete = null)
    {
        if (SignedInUid() is not { } uid) { SignedOutWrite(onComplete); return; }
        UpdateOrCreateData(userCollection, uid, data, onComplete);
    }

    public void UserUpdateNewData(Dictionary<string, object> data, Action<bool, string>? onComplete = null)
    {
        if (SignedInUid() is not { } uid) { SignedOutWrite(onComplete); return; }
        UpdateData(userCollection, uid, data, onComplete);
    }

    /// <summary>Reads the signed-in player's document; signed out, onError runs at once.</summary>
    public void UserGetData(Action<Dictionary<string, object>>? onDone, Action? onError, Action? onFailed = null)
    {
        if (SignedInUid() is not { } uid) { SignedOutRead(onError); return; }
        ReadAllDataOfDocument(userCollection, uid, onDone, onError, onFailed);
    }

    /// <summary>Replaces the signed-in player's whole lifetime entry (the sign-in merge writes every field).</summary>
    public void LDLifeTimeAddOrReplaceData(Dictionary<string, object> data, Action<bool, string>? onComplete = null)
    {
        if (SignedInUid() is not { } uid) { SignedOutWrite(onComplete); return; }
        AddOrReplaceNewData(leaderboardCollection, uid, data, onComplete);
    }

    /// <summary>Updates fields of the signed-in player's lifetime entry; an entry not made yet stays unmade.</summary>
    public void LDLifeTimeUpdateNewData(Dictionary<string, object> data, Action<bool, string>? onComplete = null)
    {
        if (SignedInUid() is not { } uid) { SignedOutWrite(onComplete); return; }
        UpdateData(leaderboardCollection, uid, data, onComplete);
    }

    public void LDUserDataGet(Action<Dictionary<string, object>>? onDone, Action? onError)
    {
        if (SignedInUid() is not { } uid) { SignedOutRead(onError); return; }
        ReadAllDataOfDocument(leaderboardCollection, uid, onDone, onError);
    }

    /// <summary>Reads every battle room, with the loading overlay up until the answer; signed out, onError runs at once.</summary>
    public void OBRoomGetList(Action<List<DocumentSnapshot>>? onDone, Action? onError)
    {
        if (!CheckUserLoginStatus()) { SignedOutRead(onError); return; }
        ShowLoading(true);
        ReadAllDataOfCollection(onlineBattleCollection, onDone, onError);
    }

    public void OBRoomUpdate(string roomId, Dictionary<string, object> data, Action<bool, string>? onComplete = null) =>
        UpdateData(onlineBattleCollection, roomId, data, onComplete);

    public void OBListenRoomUpdate(string roomId, Action<Dictionary<string, object>?> onChanged) =>
        ListenRealTimeUpdate(onlineBattleCollection, roomId, onChanged);

    private string? SignedInUid() => CheckUserLoginStatus() ? getCurrentUser()?.Uid : null;

    /// <summary>
    /// A write while signed out stores nothing. Before the services are ready nothing at all is
    /// reported, as with every online call; after, a caller who asked to hear is told why.
    /// </summary>
    private static void SignedOutWrite(Action<bool, string>? onComplete)
    {
        Log.Error(NotSignedIn);
        if (isFirebaseReady && onComplete is not null) MainThread.AddJob(() => Complete(onComplete, false, CloudException.SignedOut().Message));
    }

    private static void SignedOutRead(Action? onError)
    {
        Log.Error(NotSignedIn);
        Guarded("a read's error callback", () => onError?.Invoke());
    }
}
