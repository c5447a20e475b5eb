using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The loading overlay that the online services show while a sign-in or a room read is under
/// way: a dim layer over the whole screen that takes every press, with the turning hourglass.
/// A scene that signs in or reads rooms puts one on its canvas; it registers as "LoadingScene"
/// and starts hidden.
/// </summary>
public static class LoadingOverlay
{
    public const string Template = FirebaseHelper.LoadingObjectName;

    internal static void Register() => Prefabs.Register(Template, Build);

    /// <summary>Puts a hidden overlay on the canvas, last so it lies over everything else.</summary>
    public static GameObject? AddTo(Transform canvas) => Prefabs.Instantiate(Template, canvas);

    private static void Build(GameObject root)
    {
        root.AddComponent<RectTransform>().Stretch();
        var dim = CartoonLook.Dimmer(root.transform);
        dim.raycastTarget = true; // presses stop here while the services work
        var glass = UIFactory.Element(root.transform, "Hourglass", new Vector2(260, 340));
        UIFactory.Picture(glass.transform, "SandTop", Resources.Load<Sprite>("ClockHouse/sandTop"), new Vector2(260, 340));
        UIFactory.Picture(glass.transform, "SandBottom", Resources.Load<Sprite>("ClockHouse/sandBottom"), new Vector2(260, 340));
        UIFactory.Picture(glass.transform, "House", Resources.Load<Sprite>("ClockHouse/house"), new Vector2(260, 340));
        glass.AddComponent<TurningHourglass>();
        root.AddComponent<SceneTempSingleton>(); // registers the overlay by its name and hides it
    }
}

/// <summary>Turns its object over every so often on real time, so it moves while the game is paused too.</summary>
public sealed class TurningHourglass : Behaviour
{
    public float restSeconds = 1.2f;
    public float turnSeconds = 0.35f;
    private float _clock;

    protected override void OnEnable()
    {
        _clock = 0f;
        transform.localEulerZ = 0f;
    }

    protected override void Update()
    {
        _clock += Time.unscaledDeltaTime;
        float cycle = restSeconds + turnSeconds;
        int turns = (int)(_clock / cycle);
        float t = Mathf.Clamp01((_clock - turns * cycle - restSeconds) / turnSeconds);
        transform.localEulerZ = (turns * 180f + t * 180f) % 360f;
    }
}
