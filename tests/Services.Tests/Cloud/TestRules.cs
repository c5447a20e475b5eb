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
