/*
 * Runs the record upload from end to end: the test signs up, stores a profile, changes the record,
 * asks for a sync and then reads the player's document back from the store. The other test makes
 * the same sync call with nobody signed in and looks for the logged error instead. Each test has
 * its own game and store, which Dispose releases.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Online;

/// <summary>The player record's upload into the signed-in player's document of the cloud store.</summary>
public class RecordUploadTests : IDisposable
{
    private readonly CloudGame _c = new();
    public void Dispose() => _c.Dispose();

    [Fact]
    public void Half_a_second_after_the_sync_the_player_document_gains_user_data_and_keeps_game_data()
    {
        var helper = _c.Start();
        var me = _c.SignUp(helper);
        bool written = false;
        helper.UserAddOrReplaceNewData(new() { ["gameData"] = "the profile" }, (ok, _) => written = ok);
        _c.StepUntil(() => written, "the profile's write");
        Assert.True(_c.Game.LetTheProbeAnswer());

        UserData.Instance.IncreaseDiamond(4);
        UserData.Instance.SetSlotDEs(0, "yesterday");
        UserData.Instance.CallSyncDataToServer();
        // Twenty-nine steps end just short of the delay, so the document must still lack userData
        // at this point.
        _c.Game.Step(29);
        Assert.False(_c.Stored("users", me.Uid)!.ContainsKey("userData"));
        _c.StepUntil(() => _c.Stored("users", me.Uid)!.ContainsKey("userData"), "the record upload");

        var doc = _c.Stored("users", me.Uid)!;
        // The upload has to merge into the document. A write that replaced it would lose the
        // gameData stored earlier.
        Assert.Equal("the profile", doc["gameData"]);
        var tree = KvStorageLocal.DecodeRecord((string)doc["userData"]!);
        Assert.NotNull(tree);
        Assert.Equal("4", tree[0]!["diamond"].Value);
        Assert.Equal("yesterday", tree[0]!["slotDescript0"].Value);
    }

    [Fact]
    public void Signed_out_the_upload_writes_nothing()
    {
        _c.Start();
        Assert.True(_c.Game.LetTheProbeAnswer());
        UserData.Instance.CallSyncDataToServer();
        _c.Game.Step(40);
        Assert.True(_c.Log.Contains("user not login how to start adding data???", LogLevel.Error));
    }
}
