using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>The explosion of a dynamite or bomb egg: its clip plays from the start each time it is shown and hides it at the end.</summary>
public sealed class Explode : Behaviour
{
    public const string ClipName = "explode";

    protected override void OnEnable()
    {
        var animator = GetComponent<Animator>();
        if (animator != null && animator.HasState(ClipName)) animator.Play(ClipName);
    }

    /// <summary>Event at the end of the explosion clip.</summary>
    public void HideMe() => gameObject.SetActive(false);
}
