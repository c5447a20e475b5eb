namespace DinoHatchery.Services.Tests.Cloud;

/// <summary>Rules the tests add: a collection in which a signed-in player keeps any fields in its own document.</summary>
public static class TestRules
{
    public const string Collection = "testDocs";

    public static readonly CloudRules WithTestCollection = CloudRules.Default.With(
        new CloudRules.CollectionRule(Collection,
            CanRead: (uid, _) => uid is not null,
            CanList: uid => uid is not null,
            CheckWrite: w => w.Uid is null ? "signed out" : w.Id.EndsWith(w.Uid, StringComparison.Ordinal) ? CloudRules.StampedByStore(w) : "not own"));

    public static CloudStoreOptions Options(TimeProvider? clock = null) => new()
    {
        PasswordIterations = 1000,
        Rules = WithTestCollection,
        Clock = clock ?? TimeProvider.System,
    };
}

/// <summary>The store contract on the embedded cloud.db: every client opens the one file on its own, as separate game processes do.</summary>
public sealed class SqliteStoreContractTests : CloudStoreContract
{
    private readonly TempFolder _cloud = new();

    public string CloudFile => _cloud.File(CloudDatabase.FileName);

    protected override ICloudStore OpenStore(string dataDirectory)
    {
        Assert.True(CloudDatabase.TryOpen(CloudFile, out var db, out var error), error);
        var core = new CloudStoreCore(new SqliteCloudBackend(db!, ownsDatabase: true), TestRules.Options());
        return new EmbeddedCloudStore(core, dataDirectory, ownsCore: true);
    }

    public override void Dispose()
    {
        base.Dispose();
        _cloud.Dispose();
    }
}
