using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The animation clips of the characters around the egg field, as data: sprite keys, poses by
/// clip time and the events that drive the clock house (<c>AskToChange</c> at the end of each
/// pass of a count clip, <c>AskShowAlert</c> of the announce clip, <c>Reset</c> at the end of
/// the flip), the tank's <c>HideText</c> and the explosion's <c>HideMe</c>.
/// No event sits at time 0: a state that starts from inside an event must not call it again.
/// </summary>
public static class FieldCharacterClips
{
    /// <summary>One pass of a count clip; the clock asks for its next count step at the end of each.</summary>
    public const float CountPass = 0.5f;
    public const float AnnouncePass = 0.4f;
    public const float FlipLength = 0.8f;
    public const float BlastLength = 0.4f;
    public const float ShoutLength = 1.2f;

    // ---- clock house --------------------------------------------------------------------

    public static Animator AddClockClips(GameObject clock)
    {
        var a = clock.AddComponent<Animator>();
        a.AddState(CountClip("Kroney"));
        for (int n = 1; n < KroneyHouse.COUNT_STEPS; n++) a.AddState(CountClip("Kroney " + n));
        a.AddState(new AnimationClip("Kroneyanouce2", AnnouncePass, loop: true) { Pose = AnnouncePose }.Event(AnnouncePass, nameof(KroneyHouse.AskShowAlert)));
        a.AddState(new AnimationClip("kroneyflips", FlipLength) { Pose = FlipPose }.Event(FlipLength, nameof(KroneyHouse.Reset)));
        a.AddState(new AnimationClip("KroneyStomped", 1f, loop: true) { Pose = StompedPose });
        a.defaultState = "Kroney 1";
        return a;
    }

    /// <summary>Length of the loading hourglass's first wobble, after which it announces the end.</summary>
    public const float LoadingPass = 0.05f;

    /// <summary>
    /// The loading scene's hourglass: one quick tick, whose event <c>AleartNearlyComplete</c> turns
    /// it to "KroneyanouceNew", the announce wobble that runs until the next scene replaces it.
    /// </summary>
    public static Animator AddLoadingClips(GameObject hourglass)
    {
        var a = hourglass.AddComponent<Animator>();
        a.AddState(new AnimationClip("KroneyLoading", LoadingPass) { Pose = TickPose }.Event(LoadingPass, nameof(LoadingGameplay.AleartNearlyComplete)));
        a.AddState(new AnimationClip("KroneyanouceNew", AnnouncePass, loop: true) { Pose = AnnouncePose });
        a.defaultState = "KroneyLoading";
        return a;
    }

    /// <summary>A count pass: a tick-tock wobble, then the request for the next count step.</summary>
    private static AnimationClip CountClip(string name) =>
        new AnimationClip(name, CountPass, loop: true) { Pose = TickPose }.Event(CountPass, nameof(KroneyHouse.AskToChange));

    private static void TickPose(GameObject go, float t)
    {
        float k = t / CountPass;
        go.transform.localEulerZ = 3f * MathF.Sin(k * MathF.PI * 2f) * (1f - k);
        go.transform.localScale = Scale(go, 1f, 1f + 0.02f * MathF.Sin(k * MathF.PI));
    }

    private static void AnnouncePose(GameObject go, float t)
    {
        float k = t / AnnouncePass;
        go.transform.localEulerZ = 7f * MathF.Sin(k * MathF.PI * 4f);
        float pulse = 1f + 0.06f * MathF.Sin(k * MathF.PI * 2f);
        go.transform.localScale = Scale(go, pulse, pulse);
    }

    /// <summary>The hourglass hops and turns over once.</summary>
    private static void FlipPose(GameObject go, float t)
    {
        float k = Mathf.Clamp01(t / FlipLength);
        float eased = k * k * (3f - 2f * k);
        go.transform.localEulerZ = -360f * eased;
        float squash = 1f - 0.1f * MathF.Sin(k * MathF.PI);
        go.transform.localScale = Scale(go, squash, 2f - squash);
    }

    private static void StompedPose(GameObject go, float t)
    {
        float s = MathF.Abs(MathF.Sin(t * MathF.PI));
        go.transform.localEulerZ = 0f;
        go.transform.localScale = Scale(go, 1f + 0.05f * s, 1f - 0.05f * s);
    }

    // ---- skill icons ----------------------------------------------------------------------

    public static Animator AddSkillIconClips(GameObject icon)
    {
        var a = icon.AddComponent<Animator>();
        a.AddState(new AnimationClip("Idle", 0.1f) { Pose = (go, _) => SetAlpha(go, 1f) });
        a.AddState(new AnimationClip("SkillStartOut", 0.3f, loop: true) { Pose = (go, t) => SetAlpha(go, 0.35f + 0.65f * MathF.Abs(MathF.Cos(t / 0.3f * MathF.PI))) });
        return a;
    }

    // ---- whirly bird ------------------------------------------------------------------------

    public static Animator AddBirdClips(GameObject bird, Sprite[] frames)
    {
        var a = bird.AddComponent<Animator>();
        a.AddState(Flap("whirmleyTurnRight", frames, faceRight: true));
        a.AddState(Flap("whirmleyTurnLeft", frames, faceRight: false));
        return a;
    }

    private static AnimationClip Flap(string name, Sprite[] frames, bool faceRight)
    {
        var clip = frames.Length > 0 ? AnimationClip.FromFrames(name, frames, 12f, loop: true) : new AnimationClip(name, 0.25f, loop: true);
        // Only the picture turns: the bird flies along its own axes, so the object itself never tilts.
        clip.Pose = (go, _) =>
        {
            if (go.GetComponent<SpriteRenderer>() is { } sr) sr.flipX = faceRight;
        };
        return clip;
    }

    // ---- dinosaur and tank --------------------------------------------------------------------

    public static Animator AddDinoClips(GameObject dino, Sprite calm, Sprite alarmed)
    {
        var a = dino.AddComponent<Animator>();
        a.AddState(new AnimationClip("steggy", 2f, loop: true) { Pose = Breathe }.Key(0f, calm));
        a.AddState(new AnimationClip("steggyAlert", 0.3f, loop: true) { Pose = Jitter }.Key(0f, alarmed));
        a.defaultState = "steggy";
        return a;
    }

    private static void Breathe(GameObject go, float t)
    {
        float s = MathF.Sin(t / 2f * MathF.PI * 2f);
        go.transform.localEulerZ = 0f;
        go.transform.localScale = Scale(go, 1f - 0.015f * s, 1f + 0.025f * s);
    }

    private static void Jitter(GameObject go, float t)
    {
        go.transform.localEulerZ = 4f * MathF.Sin(t / 0.3f * MathF.PI * 2f);
        go.transform.localScale = Scale(go, 1.04f, 1.04f);
    }

    /// <summary>Tank states; the blasts light the muzzle flash (a child named "Flash"), the shouting ones end with <c>HideText</c>.</summary>
    public static Animator AddTankClips(GameObject tank)
    {
        var a = tank.AddComponent<Animator>();
        a.AddState(new AnimationClip("tank_idle", 1f, loop: true) { Pose = (go, _) => TankPose(go, 0f, 0f, 0f) });
        a.AddState(new AnimationClip("tank_alert", 0.25f, loop: true) { Pose = (go, t) => TankPose(go, 0f, 3f * MathF.Sin(t / 0.25f * MathF.PI * 2f), 0f) });
        a.AddState(Blast("tank_blast", BlastLength, 0.8f, shout: false));
        a.AddState(Blast("tank_blast1", ShoutLength, 1f, shout: true));
        a.AddState(Blast("tank_blast2", ShoutLength, 1.3f, shout: true));
        a.defaultState = "tank_idle";
        return a;
    }

    private static AnimationClip Blast(string name, float length, float strength, bool shout)
    {
        var clip = new AnimationClip(name, length)
        {
            Next = "tank_idle",
            Pose = (go, t) =>
            {
                float k = Mathf.Clamp01(t / 0.35f);
                float recoil = (1f - k) * strength;
                float flash = t < 0.2f ? (1f - t / 0.2f) * strength : 0f;
                TankPose(go, recoil, -6f * recoil, flash);
            },
        };
        if (shout) clip.Event(length, nameof(Tank.HideText));
        return clip;
    }

    private static void TankPose(GameObject go, float recoil, float angle, float flash)
    {
        go.transform.localEulerZ = angle;
        go.transform.localScale = Scale(go, 1f + 0.08f * recoil, 1f - 0.06f * recoil);
        var f = go.transform.Find("Flash");
        if (f is null) return;
        f.gameObject.SetActive(flash > 0.01f);
        f.localScale = new Vector3(0.6f + flash * 0.6f, 0.6f + flash * 0.6f, 1f);
    }

    // ---- explosion ------------------------------------------------------------------------------

    public static Animator AddExplosionClip(GameObject explosion, Sprite[] frames)
    {
        var a = explosion.AddComponent<Animator>();
        var clip = frames.Length > 0 ? AnimationClip.FromFrames(Explode.ClipName, frames, 20f, loop: false) : new AnimationClip(Explode.ClipName, 0.5f);
        if (frames.Length == 0) clip.Pose = (go, t) => go.transform.localScale = new Vector3(0.5f + t * 2f, 0.5f + t * 2f, 1f);
        clip.Event(clip.length, nameof(Explode.HideMe));
        a.AddState(clip);
        a.defaultState = Explode.ClipName;
        return a;
    }

    // ---- helpers ----------------------------------------------------------------------------------

    /// <summary>Keeps the sign of the object's x scale (a mirrored character stays mirrored).</summary>
    private static Vector3 Scale(GameObject go, float x, float y)
    {
        var s = go.transform.localScale;
        var basis = go.GetComponent<PoseBasis>()?.scale ?? Vector3.One;
        return new Vector3(basis.X * x, basis.Y * y, s.Z);
    }

    private static void SetAlpha(GameObject go, float alpha)
    {
        if (go.GetComponent<SpriteRenderer>() is { } sr) sr.color = sr.color.WithAlpha(alpha);
    }
}

/// <summary>The scale a character is drawn at; its clips' poses scale relative to it.</summary>
public sealed class PoseBasis : Behaviour
{
    public Vector3 scale = Vector3.One;
}
