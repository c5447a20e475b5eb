using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The dinosaur beside the launcher: an alarm pose while the field is in danger, and a drop
/// out of view when the field is crushed. Its record in a save slot and its animation art
/// come with the field characters.
/// </summary>
public class Dino : Singleton<Dino>
{
    public bool crush;
    public bool isAlert;
    /// <summary>The dinosaur stops dropping below this point's height.</summary>
    public Transform? crushPos;
    public Animator? stegy;
    public Animator? Tank;

    protected override void Awake() { }

    /// <summary>Once per danger: the alarm pose and sound.</summary>
    public void ShowAlert()
    {
        if (isAlert) return;
        Play(stegy, "steggyAlert");
        Play(Tank, "tank_alert");
        KVSound.Instance.Play_Aooga();
        isAlert = true;
    }

    public void ShowNormal()
    {
        if (!isAlert) return;
        Play(stegy, "steggy");
        Play(Tank, "tank_idle");
        isAlert = false;
    }

    public void CrushNow() => crush = true;

    protected override void Update()
    {
        if (Time.timeScale <= 0f || !crush) return;
        var p = transform.position;
        transform.position = p with { Y = p.Y - 25f * Time.deltaTime };
        if (crushPos == null || transform.position.Y < crushPos.position.Y) crush = false;
    }

    private static void Play(Animator? animator, string state)
    {
        if (animator != null && animator.HasState(state)) animator.Play(state);
    }
}
