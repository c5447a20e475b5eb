using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The clock house beside the field. What stands here is what the field needs of it: the
/// round clock that the first shot starts, and the return to its place when the field is
/// crushed. The count cycle, the alarm and the skill icons come with the clock house itself.
/// </summary>
public class KroneyHouse : Singleton<KroneyHouse>
{
    /// <summary>The hourglass runs (set by the first shot of a round).</summary>
    public bool countTimeRun;
    /// <summary>World position at start, the place the clock returns to on a crush.</summary>
    public System.Numerics.Vector3 firstPos;

    /// <summary>Gathering point of the skill icons.</summary>
    public Transform? posOfSpecToMove;

    protected override void Awake() { }

    /// <summary>The icon of a broken bonus egg; none until the clock house has its icons.</summary>
    public GameObject? GetShowSpecObject(int specId) => null;

    protected override void Start() => firstPos = transform.position;

    public void StartCountTime() => countTimeRun = true;

    public void CrushNow() => Tween.Move(transform, firstPos, 0.5f);
}
