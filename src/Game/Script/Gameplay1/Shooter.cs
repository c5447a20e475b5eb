using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The launcher. What stands here is what the field needs of it: the egg and bonus sprite
/// lists by id, the first touch that starts a game, and the sinking after a crush. Aiming,
/// the shot and the egg supply come with the launcher itself.
/// </summary>
public class Shooter : Singleton<Shooter>
{
    public SpritesHolder? eggListHolder;
    public SpritesHolder? SpecEggListHolder;
    /// <summary>Colour sprites by egg id.</summary>
    public Sprite[] eggList = [];
    /// <summary>Bonus sprites by bonus id - 1.</summary>
    public Sprite[] SpecEggList = [];
    /// <summary>The launcher sinks after a crush until it passes this point.</summary>
    public Transform? crushPos;
    public bool crush;

    protected override void Awake()
    {
        if (eggListHolder != null) eggList = eggListHolder.lstHolder;
        if (SpecEggListHolder != null) SpecEggList = SpecEggListHolder.lstHolder;
    }

    protected override void Update()
    {
        if (Time.timeScale <= 0f) return;
        if (Input.GetMouseButtonUp(0) && GAMEPLAY.IsGameStarting()) StartPlaying();
        if (crush) Sink();
    }

    /// <summary>The first shot of a game turns starting into playing and starts the clock.</summary>
    public void StartPlaying()
    {
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
        KroneyHouse.Instance.StartCountTime();
    }

    public void CrushNow() => crush = true;

    private void Sink()
    {
        var mover = transform.parent ?? transform;
        var p = mover.localPosition;
        mover.localPosition = p with { Y = p.Y - 25f * Time.deltaTime };
        if (crushPos == null || transform.position.Y < crushPos.position.Y) crush = false;
    }
}
