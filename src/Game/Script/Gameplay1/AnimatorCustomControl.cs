using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>Starts a named animation of its object when the scene starts.</summary>
public sealed class AnimatorCustomControl : Behaviour
{
    public string animToPlay = "";
    public bool autoPlay;

    protected override void Start()
    {
        if (!autoPlay) return;
        var animator = GetComponent<Animator>();
        if (animator != null && !string.IsNullOrEmpty(animToPlay)) animator.Play(animToPlay);
    }
}
