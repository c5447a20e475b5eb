/*
 * Compares two ways of casting the shot's rays and demands identical results. For each field, 357
 * aims from -89 to 89 degrees are traced twice from the launcher's centre, once with
 * Physics2D.useBroadPhase off and once with it on. End, bounce count and each bounce are then
 * compared. The switch is shared by later casts, so Trace sets it back to true after each run.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game.Tests.Shot;

/// <summary>
/// The shot path through the casts' grid against the plain scan of every collider, on play
/// fields of several shapes: every aim meets the same things, in the same order, at the same points.
/// </summary>
public class ShotBroadPhaseTests
{
    /// <summary>
    /// The name appears in failure messages; the strings are grid rows from the top down, starting
    /// at column 3.
    /// </summary>
    public static TheoryData<string, string[]> Fields => new()
    {
        { "packed", ["1 2 1 2 1 2 1 2 1", "2 1 2 1 2 1 2 1 .", "1 2 . 2 1 2 1 2 1", ". 1 2 1 2 . 2 1 ."] },
        { "one top row", ["1 2 1 2 1 2 1 2 1", ". . . . . . . . .", ". . . . . . . . .", ". . . . . . . . ."] },
        { "holes and a hanging chain", ["1 . 1 . 2 . 1 . 2", ". 2 . . . . . 1 .", ". . 1 . . . 2 . .", ". . . 2 . 1 . . .", ". . . . 2 . . . ."] },
        { "one lonely egg", [". . . . 2 . . . .", ". . . . . . . . ."] },
        { "deep field", ["1 2 1 2 1 2 1 2 1", "2 1 2 1 2 1 2 1 2", "1 2 1 2 1 2 1 2 1", "2 1 2 1 2 1 2 1 2", "1 2 1 2 1 2 1 2 1", "2 1 2 1 2 1 2 1 2", "1 2 . 2 1 2 . 2 1", ". 1 . 1 . 1 . 1 ."] },
    };

    private static ShotTrace Trace(bool grid, Vector2 centre, Vector2 dir)
    {
        Physics2D.useBroadPhase = grid;
        try { return ShotPath.Trace(centre, dir, Shooter.SHOT_LAYER_MASK); }
        finally { Physics2D.useBroadPhase = true; }
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void Every_aim_meets_what_the_plain_scan_meets_in_the_same_order(string name, string[] rows)
    {
        using var s = new ShotGame();
        s.Grid(3, rows);
        // Sideways too, so rays run along the walls and bounce many times.
        int eggs = 0;
        for (int i = -178; i <= 178; i++)
        {
            float a = i * 0.5f * Mathf.Deg2Rad;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var plain = Trace(false, s.Centre, dir);
            var grid = Trace(true, s.Centre, dir);
            Assert.True(plain.End == grid.End, $"{name}, aim {i * 0.5f}: {plain.End} against {grid.End}");
            // Checked before the loop, which indexes both lists by the plain scan's count.
            Assert.Equal(plain.Bounces.Count, grid.Bounces.Count);
            for (int k = 0; k < plain.Bounces.Count; k++)
            {
                var p = plain.Bounces[k];
                var g = grid.Bounces[k];
                // Points are compared exactly, with no tolerance: each NextOrigin starts the
                // following ray, so a tiny difference would grow from bounce to bounce.
                Assert.True(ReferenceEquals(p.Hit.collider, g.Hit.collider) && p.Point == g.Point && p.Hit.normal == g.Hit.normal && p.NextOrigin == g.NextOrigin,
                    $"{name}, aim {i * 0.5f}, ray {k}: {p.Hit.collider?.name} at {p.Point} against {g.Hit.collider?.name} at {g.Point}");
            }
            if (plain.End == ShotEnd.Egg) eggs++;
        }
        // Without this, a field whose eggs were missed by all aims would pass on walls alone.
        Assert.True(eggs > 0, name + ": no aim met an egg");
    }
}
