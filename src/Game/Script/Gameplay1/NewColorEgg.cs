/*
 * Keeps the carried egg's colour id and sprite in step, and breaks the egg when a shot with its
 * fireball flag set touches it: the egg deactivates, the parent is told and 25 is scored before
 * the two explosions play.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>The egg the whirly bird carries: the next colour, until a shot hits it.</summary>
public sealed class NewColorEgg : Behaviour
{
    /// <summary>The launcher's eggs fly on this layer.</summary>
    public const int ShotLayer = 2;

    public WhirmlyBird? parent;
    public int idEgg;

    public void SetNextId(int id)
    {
        idEgg = id;
        var sr = GetComponent<SpriteRenderer>();
        var eggs = Shooter.Instance.eggList;
        // An id outside the list leaves the previous sprite showing, though idEgg has already
        // taken the new value.
        if (sr != null && id >= 0 && id < eggs.Length) sr.sprite = eggs[id];
    }

    private void OnTriggerEnter2D(Collider2D other)
    {
        if (other == null || other.gameObject.layer != ShotLayer) return;
        var shot = other.GetComponent<EggScript>();
        if (shot == null || !shot.fireball) return;

        KVSound.Instance.Play_WhirleyHit(-1);
        // Both positions and the shot's id are read before DesMe runs, so the score and effects
        // below don't depend on the state it leaves.
        var mine = transform.position;
        var shotPos = shot.transform.position;
        int shotId = shot.att.id;
        gameObject.SetActive(false);
        shot.DesMe();
        parent?.EggBreaked();
        EggMatrix.Instance.Score(25, shotPos);
        try
        {
            // An exception here is only logged; the break and the score already stand.
            var effects = EffectManager.Instance;
            effects.Explode(mine.X, mine.Y, mine.Z, false, idEgg, false);
            effects.Explode(shotPos.X, shotPos.Y, shotPos.Z, false, shotId, false);
        }
        catch (Exception ex)
        {
            Log.Error("whirly egg break effect failed: " + ex.Message);
        }
    }
}
