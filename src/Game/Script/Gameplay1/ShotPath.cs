using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>How a traced shot ended.</summary>
public enum ShotEnd
{
    /// <summary>The last ray met an egg.</summary>
    Egg,
    /// <summary>The last ray met the fire wall: the shot is lost.</summary>
    FireWall,
    /// <summary>Every reflection was used up without meeting an egg or the fire wall.</summary>
    OutOfBounces,
    /// <summary>A ray met nothing at all (an open field).</summary>
    Nothing,
}

/// <summary>One ray of a traced shot: where it hit, and where the next ray starts.</summary>
public readonly record struct ShotBounce(RaycastHit2D Hit, Vector2 Direction, Vector2 NextOrigin)
{
    public Vector2 Point => Hit.point;
}

/// <summary>The rays of one shot or aim guide, in order.</summary>
public sealed class ShotTrace
{
    public List<ShotBounce> Bounces { get; } = new(ShotPath.MAX_RAYS);
    public ShotEnd End { get; internal set; } = ShotEnd.Nothing;
    public ShotBounce? Last => Bounces.Count == 0 ? null : Bounces[^1];
}

/// <summary>
/// The launcher's shot path: up to 20 rays from the launcher's centre, each reflected on what
/// it hits, ending on an egg or the fire wall. Each new ray starts at the hit point pulled
/// 0.001 towards the launcher's centre line (and 0.001 down above height 0.8), so it never
/// starts on the wall it just left.
/// </summary>
public static class ShotPath
{
    public const int MAX_RAYS = 20;
    public const float RAY_DISTANCE = 1000f;
    public const float NUDGE = 0.001f;
    public const float NUDGE_DOWN_ABOVE = 0.8f;
    public const string TAG_EGG = "Egg";
    public const string TAG_FIRE_WALL = "FireWall";

    public static ShotTrace Trace(Vector2 centre, Vector2 direction, int layerMask)
    {
        var trace = new ShotTrace();
        var dir = direction.Normalized();
        if (dir == Vector2.Zero) return trace;
        var origin = centre;
        for (int i = 0; i < MAX_RAYS; i++)
        {
            var hit = Physics2D.Raycast(origin, dir, RAY_DISTANCE, layerMask);
            if (!hit) { trace.End = ShotEnd.Nothing; return trace; }
            var next = Nudge(hit.point, centre.X);
            trace.Bounces.Add(new ShotBounce(hit, dir, next));
            var tag = hit.collider!.tag;
            if (tag == TAG_EGG) { trace.End = ShotEnd.Egg; return trace; }
            if (tag == TAG_FIRE_WALL) { trace.End = ShotEnd.FireWall; return trace; }
            dir = VectorExt.Reflect(dir, hit.normal.Normalized()).Normalized();
            origin = next;
        }
        trace.End = ShotEnd.OutOfBounces;
        return trace;
    }

    /// <summary>A hit point pulled towards the centre line in x, and down when it is high.</summary>
    public static Vector2 Nudge(Vector2 hit, float centreX)
    {
        float x = hit.X > centreX ? hit.X - NUDGE : hit.X + NUDGE;
        float y = hit.Y > NUDGE_DOWN_ABOVE ? hit.Y - NUDGE : hit.Y;
        return new Vector2(x, y);
    }
}
