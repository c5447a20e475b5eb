/*
 * Builds the scene that the hazard tests share and gives them ways to advance it. The constructor
 * sets the static game state, creates the test host and loads the scene, which calls Build; only
 * then do the properties filled in by Build hold objects. Tests move time with Step, StepSeconds
 * and StepUntil, and read sounds through Played. Dispose ends the host and puts static values
 * back, so scenes that use different settings should not overlap.
 */
using System.Numerics;
using DinoHatchery.Engine;
using DinoHatchery.Game;

namespace DinoHatchery.Game.Tests.Hazards;

/// <summary>
/// A headless play scene with the field's characters, the break effects, the camera and walls
/// around a field that stands still (its component is switched off), so the clock, bird and
/// effects can be driven frame by frame.
/// </summary>
public sealed class HazardScene : IDisposable
{
    public const string SceneName = "HazardsTest";
    public const float Frame = 1f / 60f;

    public HazardScene(int mode = GAMEPLAY.MODE_CLASIC, int status = GAMEPLAY.GAMEPLAYING, int seed = 7,
        int screenWidth = 540, int screenHeight = 960, IRandom? random = null, int? resumeSlot = null)
    {
        // These statics are set before Load so that components created or started by it already
        // see the wanted mode, status and save slot.
        GAMEPLAY.gameMode = mode;
        GAMEPLAY.GameStatus = status;
        GAMEPLAY.skill_mode = 0;
        // A slot number makes this a resumed game; without one the slot is -1 and the scene starts
        // fresh.
        GAMEPLAY.isLoadFromSavedGame = resumeSlot is not null;
        GAMEPLAY.slotLoading = resumeSlot ?? -1;
        Game = new GameTestHost(seed);
        Screen.width = screenWidth;
        Screen.height = screenHeight;
        // Replaces the random source after the host exists but before the scene is loaded, so
        // draws made during loading come from the given source too.
        if (random is not null) Rand.Source = random;
        SceneManager.Register(SceneName, Build);
        Game.Load(SceneName);
    }

    public GameTestHost Game { get; }
    public NullAudio Audio => Game.Audio;
    public FieldCharacterSet Characters { get; private set; } = null!;
    public EffectManager Effects { get; private set; } = null!;
    public CameraControl CameraControl { get; private set; } = null!;
    public BgControl Walls { get; private set; } = null!;
    public EggMatrix Field { get; private set; } = null!;
    public KroneyHouse Clock => Characters.Clock;
    public WhirmlyBird Bird => Characters.Bird;

    private void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>();
        CameraControl = cam.AddComponent<CameraControl>();
        CameraControl.cam = camera;

        var bg = new GameObject("BgControl");
        Walls = bg.AddComponent<BgControl>();
        Walls.leftWall = new GameObject("LeftWall", bg.transform).transform;
        Walls.leftWall.localPosition = new Vector3(-2.6f, 1.5f, 1f);
        Walls.rightWall = new GameObject("RightWall", bg.transform).transform;
        Walls.rightWall.localPosition = new Vector3(2.6f, 1.5f, 1f);

        Effects = FieldCharacters.BuildEffects();
        Characters = FieldCharacters.Build();
        new GameObject("Shooter").AddComponent<Shooter>();

        var fieldObject = new GameObject("EggMatrix");
        Field = fieldObject.AddComponent<EggMatrix>();
        Field.cameraControl = CameraControl;
        Field.bgControl = Walls;
        // Switched off last; its fields and methods can still be used by the tests, but it gets no
        // frame updates.
        Field.enabled = false;
    }

    public void Step(int frames = 1) => Game.Step(frames);
    /// <summary>
    /// Rounds up to whole frames. Taking off a thousandth of a frame keeps float error from adding
    /// one: 0.55 s is 33 frames even if the division gives slightly more than 33.
    /// </summary>
    public void StepSeconds(float seconds) => Game.Step((int)MathF.Ceiling(seconds / Frame - 1e-3f));

    /// <summary>Runs frames until the condition holds; false when it never did within the time.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        // Rounded down, so the wait does not exceed maxSeconds. The condition is tested before
        // each frame and once after the last, so even a limit of 0 tests it once.
        int frames = (int)(maxSeconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Game.Step();
        }
        return condition();
    }

    /// <summary>
    /// Counts one-shot sounds only, over the whole life of the scene; a test that expects a second
    /// sound must therefore expect 2.
    /// </summary>
    public int Played(string clip) => Audio.Events.Count(e => e.Kind == "oneshot" && e.Clip == clip);

    public void Dispose()
    {
        // Save flags, status and screen size are static and would otherwise carry over into the
        // next test.
        Game.Dispose();
        GAMEPLAY.isLoadFromSavedGame = false;
        GAMEPLAY.slotLoading = -1;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMESTARTING;
        Screen.width = 540;
        Screen.height = 960;
    }
}
