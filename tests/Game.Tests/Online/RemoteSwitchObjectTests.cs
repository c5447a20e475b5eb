/*
 * Checks how a RemoteSwitchObject decides whether its game object is shown: the remote bool counts
 * if the key has a value, defaultShow counts otherwise, and isRevert inverts the outcome. The
 * objects are built before the fetch, when they must be hidden, and are looked at again one step
 * after it.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Online;

public class RemoteSwitchObjectTests : IDisposable
{
    private readonly OnlineGame _o = new();
    public void Dispose() => _o.Dispose();

    private GameObject Switched(string key, bool defaultShow, bool isRevert)
    {
        var go = new GameObject("switched " + key);
        // The fields are filled in before the component is attached, so its key and flags are
        // complete from the start.
        go.AddComponent(new RemoteSwitchObject { key = key, defaultShow = defaultShow, isRevert = isRevert });
        return go;
    }

    [Theory]
    [InlineData("true", false, false, true)]
    [InlineData("true", false, true, false)]
    [InlineData("false", true, false, false)]
    [InlineData("false", true, true, true)]
    public void The_remote_bool_decides_and_revert_inverts_it(string remote, bool defaultShow, bool isRevert, bool shown)
    {
        _o.OperatorSets(("TEST_SWITCH_KEY", remote));
        var go = Switched("TEST_SWITCH_KEY", defaultShow, isRevert);
        Assert.False(go.activeSelf); // hidden until the configuration is in
        _o.StartAndFetch();
        _o.Game.Step();
        Assert.Equal(shown, go.activeSelf);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void A_key_missing_from_the_configuration_falls_back_to_the_default(bool defaultShow, bool isRevert, bool shown)
    {
        var go = Switched("NO_SUCH_REMOTE_KEY", defaultShow, isRevert);
        _o.StartAndFetch();
        _o.Game.Step();
        // The inversion applies to the fallback too: defaultShow false with isRevert true shows
        // the object.
        Assert.Equal(shown, go.activeSelf);
    }

    [Fact]
    public void An_object_gone_before_the_fetch_is_left_alone_and_offline_keeps_it_hidden()
    {
        var gone = Switched("NO_SUCH_REMOTE_KEY", true, false);
        EngineObject.Destroy(gone);
        _o.StartAndFetch();
        _o.Game.Step(2);
        // The variable still holds a reference, so this is true only because the engine's equality
        // treats a destroyed object as null.
        Assert.True(gone == null);

        // The helper above has already fetched. It must be dropped before the offline flag is set,
        // so that the next read of Instance starts a new one offline.
        FirebaseHelper.ResetForTests();
        GameBoot.Offline = true;
        var hidden = Switched("NO_SUCH_REMOTE_KEY", true, false);
        _ = FirebaseHelper.Instance;
        _o.Game.Step(5);
        Assert.False(hidden.activeSelf);
    }
}
