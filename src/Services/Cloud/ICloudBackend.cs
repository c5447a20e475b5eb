namespace DinoHatchery.Services;

/// <summary>The kinds of document write.</summary>
public enum WriteKind
{
    /// <summary>Replace the whole document (created when missing).</summary>
    Set,
    /// <summary>Merge the fields into the document, maps deeply (created when missing).</summary>
    Merge,
    /// <summary>Replace the named top-level fields; the document must exist.</summary>
    Update,
    Delete,
}

/// <summary>
/// A document as stored: its collection path (any depth, "Tournaments/x/Scores"), its id, its
/// fields in written order and its version (the change number of its last write).
/// </summary>
public sealed record StoredDocument(string Collection, string Id, OrderedDictionary<string, object?> Fields, long Version)
{
    public string Path => Collection + "/" + Id;

    /// <summary>The documents of one collection from a query's rows of (id, fields as stored JSON, version).</summary>
    public static List<StoredDocument> ReadAll(System.Data.Common.DbDataReader rows, string collection)
    {
        var list = new List<StoredDocument>();
        while (rows.Read()) list.Add(new StoredDocument(collection, rows.GetString(0), CloudValues.FromJson(rows.GetString(1)), rows.GetInt64(2)));
        return list;
    }
}

/// <summary>One write of a commit, as the caller asked for it (placeholders still in place).</summary>
public sealed record DocumentWrite(WriteKind Kind, string Collection, string Id, OrderedDictionary<string, object?>? Fields)
{
    public string Path => Collection + "/" + Id;

    /// <summary>A whole-document replace, or a merge into what is there.</summary>
    public static DocumentWrite ForSet(string collection, string id, IReadOnlyDictionary<string, object?> fields, bool merge) =>
        new(merge ? WriteKind.Merge : WriteKind.Set, collection, id, CloudValues.Normalize(fields));

    /// <summary>A change of some fields of a document that must exist.</summary>
    public static DocumentWrite ForUpdate(string collection, string id, IReadOnlyDictionary<string, object?> fields) =>
        new(WriteKind.Update, collection, id, CloudValues.Normalize(fields));

    public static DocumentWrite ForDelete(string collection, string id) => new(WriteKind.Delete, collection, id, null);
}

/// <summary>A read the commit depends on: the document must still have this version (null: must still be missing).</summary>
public sealed record ReadPrecondition(string Collection, string Id, long? Version)
{
    public string Path => Collection + "/" + Id;
}

/// <summary>One entry of the change log: the document at <see cref="Path"/> changed in change <see cref="Sequence"/>.</summary>
public readonly record struct DocumentChange(long Sequence, string Path);

/// <summary>An account as stored. Only hashes of secrets are kept.</summary>
public sealed record AccountRecord
{
    public required string Uid { get; init; }
    /// <summary>The e-mail as given (trimmed); empty for provider accounts.</summary>
    public string Email { get; init; } = "";
    /// <summary>"password", "Google" or "Apple".</summary>
    public required string Provider { get; init; }
    /// <summary>Hash of the provider stand-in's install secret; null for e-mail accounts.</summary>
    public string? ProviderSubjectHash { get; init; }
    public byte[]? PasswordHash { get; init; }
    public byte[]? PasswordSalt { get; init; }
    public int PasswordIterations { get; init; }
    public string DisplayName { get; init; } = "";
    public DateTimeOffset Created { get; init; }
}

/// <summary>
/// The one seam between the store's logic (rules, accounts, listeners, queries) and where the
/// data lives. The embedded SQLite file implements it; so does the cloud server's database.
/// Reads outside <see cref="Atomic{T}"/> see the last committed state.
/// </summary>
public interface ICloudBackend : IDisposable
{
    /// <summary>
    /// Runs the work in one write transaction: all of its writes commit together, or none does
    /// when it throws. Works of several processes on one store run one after another.
    /// </summary>
    T Atomic<T>(Func<ICloudBackendTransaction, T> work);

    StoredDocument? ReadDocument(string collection, string id);
    IReadOnlyList<StoredDocument> ReadCollection(string collection);

    /// <summary>The number of the latest change; 0 when nothing has changed yet.</summary>
    long LatestChange();

    /// <summary>
    /// Changes after <paramref name="sequence"/>, oldest first. <paramref name="gap"/> is true when
    /// some of them have been pruned from the log already (the caller then rereads what it watches).
    /// </summary>
    IReadOnlyList<DocumentChange> ChangesSince(long sequence, out bool gap);

    /// <summary>The account a sign-in token (by its hash) belongs to, or null when the token is unknown.</summary>
    string? UidOfToken(string tokenHash);
    AccountRecord? FindAccount(string uid);
    IReadOnlyList<AccountRecord> ListAccounts();

    /// <summary>
    /// Runs a query on an integer field the rules keep indexed (<see cref="CloudRules.IntegerIndexesOf"/>)
    /// from the back-end's own index, without reading the collection. Null when this back-end keeps
    /// no such index: the store then runs the query in memory over the collection.
    /// </summary>
    IReadOnlyList<StoredDocument>? QueryIndexed(string collection, IndexedQuery query) => null;

    /// <summary>
    /// How many documents of the collection hold the indexed integer field with a value from
    /// <paramref name="atLeast"/> to <paramref name="atMost"/> (both included; null: no bound),
    /// from a kept aggregate, not by counting entries. Null when this back-end keeps none.
    /// </summary>
    long? CountIndexed(string collection, string field, long? atLeast, long? atMost) => null;
}

/// <summary>
/// An ordered query on one indexed integer field: values from <see cref="AtLeast"/> to
/// <see cref="AtMost"/> (null: no bound), ties by document id in the query's direction.
/// </summary>
public sealed record IndexedQuery(string Field, bool Descending, long? AtLeast, long? AtMost, int? Limit);

/// <summary>What a write transaction of the back-end can do.</summary>
public interface ICloudBackendTransaction
{
    StoredDocument? ReadDocument(string collection, string id);

    /// <summary>Stores the fields (already in stored form, <see cref="CloudValues.ToJson"/>); answers the new version.</summary>
    long PutDocument(string collection, string id, string fieldsJson);

    /// <summary>Removes the document when it is there; answers the change number, or 0 when there was none.</summary>
    long DeleteDocument(string collection, string id);

    AccountRecord? FindAccount(string uid);
    AccountRecord? FindAccountByEmail(string normalizedEmail);
    AccountRecord? FindAccountByProvider(string provider, string subjectHash);
    void InsertAccount(AccountRecord account);
    void UpdateDisplayName(string uid, string displayName);
    void DeleteAccount(string uid);

    void InsertToken(string tokenHash, string uid, DateTimeOffset created);
    string? UidOfToken(string tokenHash);
    void DeleteToken(string tokenHash);
    void DeleteTokensOf(string uid);

    /// <summary>
    /// Tells the back-end's index that an indexed integer field of the document changed in this
    /// transaction (null: the field is absent or not an integer). A back-end without indexes ignores it.
    /// </summary>
    void Reindex(string collection, string id, string field, long? before, long? after) { }
}

/// <summary>
/// A back-end whose database keeps the time: server timestamps and the present time then come
/// from it instead of the store's clock, so every server on one database stamps alike. Its
/// write transactions implement it too, so a commit is stamped inside its own transaction.
/// </summary>
public interface ICloudBackendClock
{
    DateTimeOffset DatabaseNow();
}
