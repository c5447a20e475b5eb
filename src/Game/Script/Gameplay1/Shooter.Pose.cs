using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The pouch, the two rope halves and the hand, posed by how far the pouch is pulled aside.
public partial class Shooter
{
    /// <summary>Hand poses: index 4 is the rest pose, 0 pulled fully left, 8 fully right.</summary>
    public const int HAND_POSES = 9;
    public const float POUCH_MAX_X = 1f;

    /// <summary>Index of the hand pose for a pouch offset (-1..1 share of the pull).</summary>
    public static int HandIndex(float percent)
    {
        int index = percent > 0 ? 4 + (int)(4f * percent + 0.5f) : 4 - (int)(0.5f - 4f * percent);
        return Math.Clamp(index, 0, HAND_POSES - 1);
    }

    /// <summary>The hand sprite for a pouch offset (null when the poses are missing).</summary>
    public Sprite? GetRightHand(float percent)
    {
        int i = HandIndex(percent);
        return i < hanList.Length ? hanList[i] : null;
    }

    /// <summary>
    /// The pouch's local x for an aim: where the line through the centre along the aim meets the
    /// pouch's height, so pulling one way aims the other; within -1..1.
    /// </summary>
    public static float PouchX(Vector2 centreLocal, Vector2 aimLocal)
    {
        if (aimLocal == Vector2.Zero) return 0f;
        if (MathF.Abs(aimLocal.Y) < 1e-6f) return aimLocal.X > 0 ? -POUCH_MAX_X : POUCH_MAX_X;
        float t = (POUCH_LOCAL_Y - centreLocal.Y) / aimLocal.Y;
        return Math.Clamp(centreLocal.X + t * aimLocal.X, -POUCH_MAX_X, POUCH_MAX_X);
    }

    /// <summary>Share of the pull for a pouch position: its offset over 0.9 to the right or 1.1 to the left.</summary>
    public static float PullPercent(float pouchX, float restX) => (pouchX - restX) / (pouchX > 0.1f ? 0.9f : 1.1f);

    /// <summary>Rope angles, rope scales and the egg's x in the pouch for a share of the pull.</summary>
    public readonly record struct RopePose(Vector3 LeftAngles, Vector3 RightAngles, float LeftScaleX, float RightScaleX, float EggX);

    public static RopePose PoseFor(float p) => p > 0
        ? new RopePose(new(0, LEFT_ROPE_MID_Y - LEFT_ROPE_RIGHT_Y_DIS * p, LEFT_ROPE_MID_Z + LEFT_ROPE_RIGHT_Z_DIS * p),
                       new(0, RIGHT_ROPE_MID_Y - RIGHT_ROPE_RIGHT_Y_DIS * p, RIGHT_ROPE_MID_Z + RIGHT_ROPE_RIGHT_Z_DIS * p),
                       1f + 0.3f * p, 1f - 0.05f * p, -0.76f * p - 0.03f)
        : new RopePose(new(0, LEFT_ROPE_MID_Y - LEFT_ROPE_LEFT_Y_DIS * p, LEFT_ROPE_MID_Z + LEFT_ROPE_LEFT_Z_DIS * p),
                       new(0, RIGHT_ROPE_MID_Y - RIGHT_ROPE_LEFT_Y_DIS * p, RIGHT_ROPE_MID_Z + RIGHT_ROPE_LEFT_Z_DIS * p),
                       1f + 0.05f * p, 1f - 0.3f * p, -0.72f * p - 0.03f);

    /// <summary>Moves the pouch for an aim and poses ropes, hand and egg to it.</summary>
    private void PoseThePouch(Vector2 aim)
    {
        if (dg == null || cenPoint == null) return;
        var pouch = dg.transform;
        var parent = pouch.parent;
        Vector2 centreLocal, aimLocal;
        if (parent is null)
        {
            centreLocal = cenPoint.position.XY();
            aimLocal = aim;
        }
        else
        {
            centreLocal = parent.InverseTransformPoint(cenPoint.position).XY();
            aimLocal = parent.InverseTransformPoint(cenPoint.position + new Vector3(aim, 0)).XY() - centreLocal;
        }
        var lp = pouch.localPosition;
        pouch.localPosition = new Vector3(PouchX(centreLocal, aimLocal), POUCH_LOCAL_Y, lp.Z);
        TurnRopeToDg();
    }

    /// <summary>Poses the ropes, the hand and the egg in the pouch to where the pouch is.</summary>
    public void TurnRopeToDg()
    {
        if (dg == null) return;
        float x = dg.transform.localPosition.X;
        float p = PullPercent(x, dgFirstLocalPos.X);
        if (handRender != null) handRender.sprite = GetRightHand(p) ?? handRender.sprite;
        var pose = PoseFor(p);
        SetRope(leftRope, pose.LeftAngles, pose.LeftScaleX, left: true);
        SetRope(RightRope, pose.RightAngles, pose.RightScaleX, left: false);
        if (eggTran != null)
        {
            var e = eggTran.localPosition;
            eggTran.localPosition = new Vector3(pose.EggX, e.Y, e.Z);
        }
    }

    /// <summary>Pouch back to its rest place, ropes to their rest pose.</summary>
    public void ResetPosition()
    {
        if (dg != null) dg.transform.localPosition = dgFirstLocalPos;
        SetRope(leftRope, new Vector3(0, LEFT_ROPE_MID_Y, LEFT_ROPE_MID_Z), 1f, left: true);
        SetRope(RightRope, new Vector3(0, RIGHT_ROPE_MID_Y, RIGHT_ROPE_MID_Z), 1f, left: false);
    }

    /// <summary>
    /// A rope half takes its turn about the view axis and its stretch; the turn about the
    /// vertical axis shows as a narrowing of its first child (the drawn rope).
    /// </summary>
    private void SetRope(Transform? rope, Vector3 angles, float scaleX, bool left)
    {
        if (left) leftRopeAngles = angles; else rightRopeAngles = angles;
        if (rope == null) return;
        rope.localEulerZ = angles.Z;
        rope.localScale = new Vector3(scaleX, 1f, 1f);
        if (rope.childCount > 0)
        {
            var view = rope.GetChild(0);
            float narrow = MathF.Abs(MathF.Cos(angles.Y * Mathf.Deg2Rad));
            view.localScale = view.localScale with { X = MathF.Max(0.05f, narrow) };
        }
    }
}
