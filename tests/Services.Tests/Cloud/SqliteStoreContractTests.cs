namespace DinoHatchery.Services.Tests.Cloud;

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
