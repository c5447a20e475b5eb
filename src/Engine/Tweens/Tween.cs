using System.Numerics;

namespace DinoHatchery.Engine;

public enum Ease { Linear, OutQuad, InQuad, InOutQuad, OutCubic, OutBack, InBack, OutBounce }

/// <summary>
/// A running animation of a value. Made by the <see cref="Tween"/> helpers; configured with
/// the fluent setters; ends by itself, or when killed or its target dies.
/// </summary>
public sealed class Tweener
{
    private readonly Action<float> _apply;
    private float _elapsed;
    private Action? _onComplete;
    private Action<float>? _onUpdate;

    internal Tweener(object? target, float duration, Action<float> apply)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
        _apply = apply;
    }

    public object? Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public float Delay { get; private set; }
    public bool IgnoreTimeScale { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public float Elapsed => _elapsed;

    public Tweener SetEase(Ease ease) { Ease = ease; return this; }
    public Tweener SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    public Tweener SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }
    public Tweener OnComplete(Action action) { _onComplete += action; return this; }
    /// <summary>Called after each step with the eased progress 0..1.</summary>
    public Tweener OnUpdate(Action<float> action) { _onUpdate += action; return this; }

    /// <summary>Stops; with <paramref name="complete"/> it first jumps to the end and runs the completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        IsActive = false;
    }

    internal void Step(float scaledDt, float unscaledDt)
    {
        if (!IsActive) return;
        if (Target is EngineObject eo && !EngineObject.IsLive(eo)) { IsActive = false; return; }
        float dt = IgnoreTimeScale ? unscaledDt : scaledDt;
        if (Delay > 0) { Delay -= dt; if (Delay > 0) return; dt = -Delay; Delay = 0; }
        _elapsed += dt;
        if (_elapsed >= Duration) { Finish(); IsActive = false; return; }
        float t = Evaluate(Ease, Duration <= 0 ? 1f : _elapsed / Duration);
        Apply(t);
    }

    private void Finish()
    {
        Apply(1f);
        IsComplete = true;
        try { _onComplete?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "tween completion"); }
    }

    private void Apply(float t)
    {
        try { _apply(t); _onUpdate?.Invoke(t); }
        catch (Exception ex) { Log.Exception(ex, "tween update"); IsActive = false; }
    }

    public static float Evaluate(Ease ease, float t)
    {
        t = Mathf.Clamp01(t);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.OutBack: { const float c1 = 1.70158f, c3 = c1 + 1; return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2); }
            case Ease.InBack: { const float c1 = 1.70158f, c3 = c1 + 1; return c3 * t * t * t - c1 * t * t; }
            case Ease.OutBounce:
            {
                const float n1 = 7.5625f, d1 = 2.75f;
                if (t < 1 / d1) return n1 * t * t;
                if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                t -= 2.625f / d1; return n1 * t * t + 0.984375f;
            }
            default: return t;
        }
    }
}

/// <summary>Makes tweens. Linear and ease-out (the default) are the common shapes.</summary>
public static class Tween
{
    private static readonly List<Tweener> Active = new();

    public static Tweener Move(Transform target, Vector3 to, float duration)
    {
        var from = target.position;
        return Add(new Tweener(target, duration, t => target.position = Vector3.Lerp(from, to, t)));
    }

    public static Tweener MoveLocal(Transform target, Vector3 to, float duration)
    {
        var from = target.localPosition;
        return Add(new Tweener(target, duration, t => target.localPosition = Vector3.Lerp(from, to, t)));
    }

    public static Tweener Scale(Transform target, Vector3 to, float duration)
    {
        var from = target.localScale;
        return Add(new Tweener(target, duration, t => target.localScale = Vector3.Lerp(from, to, t)));
    }

    public static Tweener Rotate(Transform target, float toEulerZ, float duration)
    {
        var from = target.localEulerZ;
        return Add(new Tweener(target, duration, t => target.localEulerZ = from + (toEulerZ - from) * t));
    }

    /// <summary>A plain value from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="setter"/> each step.</summary>
    public static Tweener Value(float from, float to, float duration, Action<float> setter, object? target = null) =>
        Add(new Tweener(target, duration, t => setter(from + (to - from) * t)));

    /// <summary>Does nothing for a while and then completes (a timer that can be killed by target).</summary>
    public static Tweener Delay(float seconds, Action onComplete, object? target = null) =>
        Add(new Tweener(target, seconds, _ => { })).SetEase(Ease.Linear).OnComplete(onComplete);

    /// <summary>Stops every tween of a target. Returns how many were stopped.</summary>
    public static int Kill(object target, bool complete = false)
    {
        int n = 0;
        foreach (var t in Active.ToArray())
        {
            if (t.IsActive && Animates(t, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public static bool IsTweening(object target) => Active.Any(t => t.IsActive && Animates(t, target));

    /// <summary>Whether the tween is of the target: the object itself or, for a game object, its transform.</summary>
    private static bool Animates(Tweener t, object target) =>
        ReferenceEquals(t.Target, target) || (target is GameObject go && ReferenceEquals(t.Target, go.transform));
    public static int ActiveCount => Active.Count(t => t.IsActive);

    private static Tweener Add(Tweener t) { Active.Add(t); return t; }
    private static readonly Predicate<Tweener> IsFinished = t => !t.IsActive;

    internal static void UpdateAll(float scaledDt, float unscaledDt)
    {
        // Tweens started by a callback join in the next frame.
        int count = Active.Count;
        for (int i = 0; i < count && i < Active.Count; i++) Active[i].Step(scaledDt, unscaledDt);
        Active.RemoveAll(IsFinished);
    }

    internal static void KillTarget(object target)
    {
        foreach (var t in Active) if (ReferenceEquals(t.Target, target)) t.Kill();
    }

    internal static void RemoveDead() => Active.RemoveAll(t => !t.IsActive || (t.Target is EngineObject eo && !EngineObject.IsLive(eo)));
    internal static void Clear() => Active.Clear();
}
