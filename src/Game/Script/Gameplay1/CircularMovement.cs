using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// A skill icon orbiting the clock house while its bonus runs (aim guide, score x2, x3, x4),
/// fading in its last 3 seconds; or, with <see cref="justRotate"/>, a decoration that orbits for ever.
/// </summary>
public sealed class CircularMovement : Behaviour
{
    public const float FadeOutSeconds = 3f;

    public Transform? center;
    /// <summary>Degrees per second about the axis into the screen (negative: clockwise).</summary>
    public float degreesPerSecond = -100f;
    public bool justRotate;
    public Vector3 v;
    public int id;
    public float timeToLive;
    public bool shouldROting;
    public bool Dieing;

    private Animator? Anim => GetComponent<Animator>();

    protected override void Start()
    {
        if (!justRotate) return;
        v = transform.position - CenterPos;
        shouldROting = true;
    }

    private Vector3 CenterPos => center != null ? center.position : Vector3.Zero;

    public void StartRoting(float timeTolive)
    {
        timeToLive = timeTolive;
        v = transform.position - CenterPos;
        shouldROting = true;
        PlaySpec();
    }

    public void PlaySpec()
    {
        if (id == 1) Shooter.Instance.SetShowDirect(true);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!shouldROting || dt <= 0f) return;
        if (!justRotate)
        {
            timeToLive -= dt;
            if (id == 1 && !Shooter.Instance.showDirect) Shooter.Instance.SetShowDirect(true);
            if (timeToLive < FadeOutSeconds && !Dieing)
            {
                Dieing = true;
                Anim?.Play("SkillStartOut");
            }
            if (timeToLive <= 0f)
            {
                Anim?.Play("Idle");
                shouldROting = false;
                Dieing = false;
                timeToLive = 0f;
                if (id == 1) Shooter.Instance.SetUnShowDirect();
                gameObject.SetActive(false);
                Log.Info("dieing");
            }
        }
        float a = degreesPerSecond * dt * Mathf.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        v = new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
        transform.position = CenterPos + v;
    }
}
