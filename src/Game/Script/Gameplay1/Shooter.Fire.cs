using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The shot: the path of up to 20 reflecting rays, the landing cell beside the egg it meets,
// and the hand-over of the current egg to its flight.
public partial class Shooter
{
    /// <summary>
    /// Fires the current egg along the aim of the release (or the last valid aim when the
    /// release lies outside the cone or on the centre). With no valid aim at all nothing is fired.
    /// </summary>
    public void Fired()
    {
        if (cenPoint == null) return;
        if (IsDesigning())
        {
            Log.Warning("no shot in the round designer");
            return;
        }
        var centre = cenPoint.position.XY();
        if (!TryShotDirection(TouchPosition(), centre, out var direction)) return;

        if (GAMEPLAY.GameStatus == GAMEPLAY.GAMESTARTING)
        {
            GAMEPLAY.GameStatus = GAMEPLAY.GAMEPLAYING;
            clock?.StartCountTime();
        }
        AdsWraper.Instance.CheckAllAdForReload();

        listFired.Clear();
        var trace = ShotPath.Trace(centre, direction, SHOT_LAYER_MASK);
        float z = curEgg != null ? curEgg.transform.position.Z : 0f;
        var bounces = trace.Bounces;
        // Every reflection point but the last hit goes into the path as it is.
        for (int i = 0; i < bounces.Count - 1; i++) listFired.Add(new Vector3(bounces[i].NextOrigin, z));

        bool lands = false;
        if (trace.End == ShotEnd.Egg && curEgg != null)
        {
            var last = bounces[^1];
            var hitAtt = last.Hit.collider!.GetComponent<EggScript>()?.att;
            if (hitAtt is not null)
            {
                var hitLocal = ToFieldLocal(last.Point);
                var cellLocal = hitAtt.calYourNewNeighbor(curEgg, hitLocal);
                listFired.Add(GetPos(cellLocal));
                lands = true;
            }
        }
        if (!lands)
        {
            if (trace.End == ShotEnd.FireWall && curEgg != null && curEgg.GetComponent<Collider2D>() is { } col) col.enabled = false;
            // A lost shot flies to its last hit and is recycled there.
            if (trace.Last is { } last) listFired.Add(new Vector3(last.NextOrigin, z));
        }
        pushBubble(!lands);
        CreateNextEgg();
        canShoot = false;
    }

    /// <summary>
    /// The direction of a shot released at <paramref name="touch"/>: its aim when that is valid,
    /// else the last valid aim; false when there is none (a zero direction never becomes a shot).
    /// </summary>
    public bool TryShotDirection(Vector2 touch, Vector2 centre, out Vector2 direction)
    {
        // Outside the cone the shot goes along the last valid aim; before any there is none (the
        // unset last aim is no aim at all, and would send the egg straight up).
        if (!inWrongAngle)
        {
            direction = AimDirection(touch, centre);
            bool valid = direction != Vector2.Zero && (!useNewShooter || IsWithinCone(direction));
            if (valid) return true;
        }
        if (_hasValidAim)
        {
            direction = AimDirection(lastedRay, centre);
            if (direction != Vector2.Zero) return true;
        }
        direction = Vector2.Zero;
        Log.Warning("release without a valid aim: no shot");
        return false;
    }

    /// <summary>Lets the current egg go: out of the pouch and off along the last shot's path.</summary>
    public void pushBubble(bool destroy)
    {
        KVSound.Instance.Play_rubbershot();
        if (curEgg == null) return;
        var egg = curEgg;
        var outer = dg != null ? dg.transform.parent?.parent : null;
        egg.transform.SetParent(outer, true);
        var script = egg.GetComponent<EggScript>();
        if (script is not null && eggFutureParent != null) script.fire(listFired, eggFutureParent, destroy);
        else Log.Error("the current egg cannot fly: " + egg.name);
        if (ReferenceEquals(eggTran, egg.transform)) eggTran = null;
        curEgg = null;
    }
}
