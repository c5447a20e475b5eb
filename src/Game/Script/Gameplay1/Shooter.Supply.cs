using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The egg supply. What stands here is the least the shot needs: a random egg of a colour in
// play moves into the pouch after each shot. The next egg, the round queues, the bonus roll,
// the bomb and the launcher's saved record come with the egg supply itself.
public partial class Shooter
{
    public const float INTO_POUCH_SECONDS = 0.3f;

    /// <summary>Where the next egg waits before it moves into the pouch.</summary>
    public Transform? nextEggPos;

    partial void OnStartEggs() => CreateNextEgg();

    /// <summary>A new current egg moves into the pouch; it can be fired once it is there.</summary>
    public void CreateNextEgg()
    {
        var field = EggMatrix.RecordedInstance ?? EggMatrix.Instance;
        var egg = field.GenEggByRandom();
        if (egg == null || dg == null) return;
        egg.SetActive(true);
        egg.layer = EggScript.LAUNCHER_LAYER;
        egg.transform.SetParent(dg.transform.parent, false);
        egg.transform.localScale = Vector3.One;
        var from = nextEggPos != null ? nextEggPos.position : dg.transform.position;
        egg.transform.position = from;
        curEgg = egg;
        Tween.Move(egg.transform, dg.transform.position, INTO_POUCH_SECONDS).OnComplete(UpdateCurEgg);
    }

    /// <summary>The bonus a broken shaking egg puts on the next egg (rolled by the egg supply).</summary>
    public void NewRandomBonus() => Log.Debug("a shaking egg broke: the next egg would get a bonus");
}
