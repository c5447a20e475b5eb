/*
 * Exercises the list of actions that wait for the remote configuration. An action registered
 * before the fetch is queued and run by a later game step, and one registered afterwards runs
 * inside the register call. The tests therefore register first and step the game second. Failures
 * are logged without stopping the remaining actions, and an action is dropped when the object that
 * owns it has been destroyed.
 */
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Online;

public class RunAfterReadyTests : IDisposable
{
    private readonly OnlineGame _o = new();
    public void Dispose() => _o.Dispose();

    /// <summary>
    /// Gives an action an owner that can be destroyed, and counts how often the action ran on it.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public int Runs;
        public void OnReady() => Runs++;
    }

    [Fact]
    public void Actions_wait_for_the_fetch_then_run_once_in_order_and_later_ones_run_inside_the_call()
    {
        var ran = new List<string>();
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => ran.Add("a"));
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => ran.Add("b"));
        Action twice = () => ran.Add("twice");
        FirebaseHelper.RegisterActionAfterFirebaseInit(twice);
        // Registering the same delegate again is not filtered out, so it runs twice.
        FirebaseHelper.RegisterActionAfterFirebaseInit(twice);
        Assert.Empty(ran);

        _o.Game.Step();
        Assert.Equal(["a", "b", "twice", "twice"], ran);

        FirebaseHelper.RegisterActionAfterFirebaseInit(() => ran.Add("late"));
        // No step lies between registering and this check, so the action must have run
        // synchronously.
        Assert.Equal("late", ran[^1]);
        _o.Game.Step(90);
        Assert.Equal(["a", "b", "twice", "twice", "late"], ran);
    }

    [Fact]
    public void A_throwing_action_is_logged_and_the_rest_and_the_ad_start_up_still_run()
    {
        var ran = new List<string>();
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => ran.Add("before"));
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => throw new InvalidOperationException("broken menu step"));
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => ran.Add("after"));
        // The queue needs a single step. The others give the ad start-up that follows it time to
        // finish.
        _o.Game.Step(61);

        Assert.Equal(["before", "after"], ran);
        Assert.True(_o.Log.Contains("broken menu step", LogLevel.Error));
        Assert.True(MyAdManager.Instance.isInited);

        // Registered after the fetch, a throwing action does not escape to its caller either.
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => throw new InvalidOperationException("late and broken"));
        Assert.True(_o.Log.Contains("late and broken", LogLevel.Error));
    }

    [Fact]
    public void An_action_whose_owner_was_destroyed_is_skipped()
    {
        var gone = new GameObject("old scene object").AddComponent<Waiter>();
        var kept = new GameObject("still here").AddComponent<Waiter>();
        var lambdaOwner = new GameObject("lambda owner").AddComponent<Waiter>();
        // A method group carries its object as the delegate's target, so the owner can be found
        // from the action itself.
        FirebaseHelper.RegisterActionAfterFirebaseInit(gone.OnReady);
        FirebaseHelper.RegisterActionAfterFirebaseInit(kept.OnReady);
        int lambdaRuns = 0;
        // This lambda's target is a compiler-made closure and not the Waiter, so the owner has to
        // be passed separately.
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => lambdaRuns++, lambdaOwner);
        EngineObject.Destroy(gone.gameObject);
        EngineObject.Destroy(lambdaOwner.gameObject);

        _o.Game.Step();

        Assert.Equal(0, gone.Runs);
        Assert.Equal(1, kept.Runs);
        Assert.Equal(0, lambdaRuns);
    }
}
