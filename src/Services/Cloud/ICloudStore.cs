namespace DinoHatchery.Services;

/// <summary>
/// One document as a reader or listener gets it. <see cref="Fields"/> is null when the document
/// is missing. <see cref="HasPendingWrites"/> marks the local echo of the reader's own write,
/// in which server timestamps not yet stamped read as null.
/// </summary>
public sealed record DocumentSnapshot(string Collection, string Id, OrderedDictionary<string, object?>? Fields, bool HasPendingWrites = false)
{
    public bool Exists => Fields is not null;
    public string Path => Collection + "/" + Id;

    public static DocumentSnapshot Of(StoredDocument d) => new(d.Collection, d.Id, CloudValues.Copy(d.Fields));
}

/// <summary>Reads and buffered writes of one transaction attempt.</summary>
public interface ICloudTransaction
{
    /// <summary>Reads a document; the commit fails as a conflict (and the attempt is retried) when it changes before then.</summary>
    Task<DocumentSnapshot> GetAsync(string collection, string id);
    void Set(string collection, string id, IReadOnlyDictionary<string, object?> fields, bool merge = false);
    void Update(string collection, string id, IReadOnlyDictionary<string, object?> fields);
    void Delete(string collection, string id);
}

/// <summary>
/// Accounts and the sign-in state. Completions and <see cref="StateChanged"/> come on worker
/// threads. Failures are <see cref="CloudException"/>s with their own texts.
/// </summary>
public interface ICloudAuth
{
    /// <summary>The signed-in account, or null.</summary>
    CloudUser? CurrentUser { get; }

    /// <summary>Raised after each change of <see cref="CurrentUser"/> (null: signed out).</summary>
    event Action<CloudUser?>? StateChanged;

    Task<CloudUser> SignUpWithEmailAsync(string email, string password);
    Task<CloudUser> SignInWithEmailAsync(string email, string password);

    /// <summary>The account of this install at a device provider's stand-in ("Google", "Apple"), made on first use.</summary>
    Task<CloudUser> SignInWithProviderAsync(string provider);

    /// <summary>Signs out at once; the store forgets the token.</summary>
    void SignOut();

    Task<CloudUser> UpdateDisplayNameAsync(string name);

    /// <summary>Deletes the account with its documents in one step; on failure nothing is deleted.</summary>
    Task DeleteAccountAsync();

    /// <summary>Asks the store whether the kept sign-in is still known; signs out (one state event) when not.</summary>
    Task<CloudUser?> CheckSignInAsync();
}

/// <summary>
/// The document store. Paths go to any depth: a collection path has an odd number of segments
/// ("users", "Tournaments/x/Scores"), a document is a collection and an id without "/".
/// Completions and listener snapshots come on worker threads.
/// </summary>
public interface ICloudDocuments
{
    /// <summary>Replaces the document (or merges the fields into it), creating it when missing.</summary>
    Task SetAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields, bool merge = false);

    /// <summary>Replaces the named fields; fails with <see cref="CloudErrorCode.NotFound"/> on a missing document.</summary>
    Task UpdateAsync(string collection, string id, IReadOnlyDictionary<string, object?> fields);

    Task DeleteAsync(string collection, string id);

    Task<DocumentSnapshot> GetAsync(string collection, string id);
    Task<IReadOnlyList<DocumentSnapshot>> GetCollectionAsync(string collection);
    Task<IReadOnlyList<DocumentSnapshot>> QueryAsync(string collection, CloudQuery query);

    /// <summary>How many documents the query selects (the whole collection when null).</summary>
    Task<long> CountAsync(string collection, CloudQuery? query = null);

    /// <summary>The store's present time, without a listener.</summary>
    Task<CloudTimestamp> GetServerTimeAsync();

    /// <summary>
    /// Listens to one document: first its current content (null fields when missing), then one
    /// snapshot per change. The caller's own writes come first as an echo (pending timestamps
    /// null, <see cref="DocumentSnapshot.HasPendingWrites"/> set), then as stored. Disposing the
    /// registration stops it: nothing more is delivered, not even a snapshot already on its way.
    /// </summary>
    IDisposable Listen(string collection, string id, Action<DocumentSnapshot> onSnapshot, Action<CloudException>? onError = null);

    /// <summary>Updates only while every field of <paramref name="expected"/> still holds its value; answers whether it did.</summary>
    Task<bool> UpdateIfAsync(string collection, string id, IReadOnlyDictionary<string, object?> expected, IReadOnlyDictionary<string, object?> fields);

    /// <summary>Runs the body (reads, then buffered writes) and commits it; retried when another write came between.</summary>
    Task<T> RunTransactionAsync<T>(Func<ICloudTransaction, Task<T>> body);
}

/// <summary>The cloud store as the game holds it: documents and accounts together.</summary>
public interface ICloudStore : ICloudAuth, ICloudDocuments, IDisposable
{
}
