using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>Runs an action at each change of language for as long as the object it sits on lives.</summary>
public sealed class LanguageFollower : Behaviour
{
    private Action? _action;

    /// <summary>Adds a follower running <paramref name="action"/> to <paramref name="host"/>.</summary>
    public static LanguageFollower Follow(GameObject host, Action action)
    {
        var follower = host.AddComponent<LanguageFollower>();
        follower._action = action;
        LocallizeManage.OnLanguageChange += follower.Changed;
        return follower;
    }

    private void Changed()
    {
        if (IsAlive) _action?.Invoke();
    }

    protected override void OnDestroy() => LocallizeManage.OnLanguageChange -= Changed;
}
