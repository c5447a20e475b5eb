/*
 * Checks the transform tree: world and local positions, active state inherited from parents, and
 * the order of children. The first tests use small trees with positions worked out by hand. The
 * seeded random tests apply many operations and after each one compare the engine with a simple
 * reference, either a walk up the parents or plain lists. Fixed seeds make a failing step
 * repeatable.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class TransformTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Rotation by 90 degrees leaves small rounding errors in floats, so positions are compared by
    /// distance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_follows_parent_translation_rotation_and_scale()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(1, 2, 0);
        parent.transform.localEulerZ = 90;
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0.5f);
        // Scale comes first, then rotation, then translation: (1, 0, 0.5) becomes (2, 0, 0.5),
        // then (0, 2, 0.5), then (1, 4, 0.5).
        Near(new Vector3(1, 4, 0.5f), child.transform.position);
        child.transform.position = new Vector3(-1, 2, 0);
        // Setting the world position runs the same steps backwards: less the parent position it is
        // (-2, 0, 0), turned back (0, 2, 0), and divided by the scale (0, 1, 0).
        Near(new Vector3(0, 1, 0), child.transform.localPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_or_resets_the_world_position(bool worldPositionStays)
    {
        var a = new GameObject("a");
        a.transform.position = new Vector3(5, 0, 0);
        var b = new GameObject("b");
        b.transform.position = new Vector3(1, 1, 0);
        b.transform.SetParent(a.transform, worldPositionStays);
        // With true the world position is kept and the local one recalculated. With false the
        // local (1, 1, 0) is kept and the parent's (5, 0, 0) is added to it.
        if (worldPositionStays) Near(new Vector3(1, 1, 0), b.transform.position);
        else Near(new Vector3(6, 1, 0), b.transform.position);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var x = new GameObject("x");
        x.transform.SetParent(hidden.transform);
        // The object's own flag is untouched; only the state that takes its parents into account
        // changes.
        Assert.True(x.activeSelf);
        Assert.False(x.activeInHierarchy);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Active_in_hierarchy_stays_true_to_the_flags_up_the_tree_through_any_turning_on_off_and_moving(int seed)
    {
        var random = new Random(seed);
        var all = new List<GameObject>();
        // The first object is a root, and each later one has three chances in four of a parent
        // among those made before it, so the starting tree has no cycles.
        for (int i = 0; i < 40; i++)
            all.Add(new GameObject("o" + i, i > 0 && random.Next(4) > 0 ? all[random.Next(all.Count)].transform : null));
        // The reference answer, worked out afresh from the flags: an object is active only if it
        // and all its ancestors are.
        static bool Walked(GameObject go)
        {
            for (var t = go.transform; t is not null; t = t.parent)
                if (!t.gameObject.activeSelf) return false;
            return true;
        }
        for (int step = 0; step < 400; step++)
        {
            var go = all[random.Next(all.Count)];
            if (random.Next(2) == 0) go.SetActive(!go.activeSelf);
            else
            {
                var to = random.Next(5) == 0 ? null : all[random.Next(all.Count)].transform;
                bool cycle = false;
                // Walks from the new parent to the root. Meeting the object itself means the move
                // would put it under its own descendant or under itself, so that step is skipped.
                for (var t = to; t is not null; t = t.parent) cycle |= ReferenceEquals(t, go.transform);
                if (!cycle) go.transform.SetParent(to, random.Next(2) == 0);
            }
            // All objects are checked, because one switch or move can change a whole subtree.
            foreach (var o in all) Assert.True(Walked(o) == o.activeInHierarchy, $"step {step}: {o.name}");
        }
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    public void Children_keep_sibling_order_through_joining_leaving_moving_and_destruction(int seed)
    {
        var random = new Random(seed);
        var parents = new[] { new GameObject("p0").transform, new GameObject("p1").transform };
        // The expected child order, with each list at the same index as its parent. Every change
        // to a parent is repeated here by hand.
        var model = new[] { new List<Transform>(), new List<Transform>() };
        var all = new List<Transform>();
        for (int step = 0; step < 600; step++)
        {
            int p = random.Next(2);
            switch (random.Next(5))
            {
                case 0:
                case 1:
                    var made = new GameObject("c" + step, parents[p]).transform;
                    model[p].Add(made);
                    all.Add(made);
                    break;
                case 2 when all.Count > 0:
                    var moved = all[random.Next(all.Count)];
                    int from = Array.IndexOf(parents, moved.parent);
                    if (from == p) break; // already there: nothing moves
                    model[from].Remove(moved);
                    moved.SetParent(parents[p]);
                    model[p].Add(moved);
                    break;
                case 3 when all.Count > 0:
                    var shifted = all[random.Next(all.Count)];
                    var list = model[Array.IndexOf(parents, shifted.parent)];
                    // Ranges from -1 to one past the count, so indexes outside the list are tried
                    // too.
                    int to = random.Next(-1, list.Count + 2);
                    shifted.SetSiblingIndex(to);
                    list.Remove(shifted);
                    // The clamp uses the count after removal. Moving the first of three children
                    // to 4 leaves two in the list, so it goes to index 2, the last place.
                    list.Insert(Math.Clamp(to, 0, list.Count), shifted);
                    break;
                case 4 when all.Count > 0:
                    var gone = all[random.Next(all.Count)];
                    // The parent is looked up before the object is destroyed, while the link can
                    // still be read.
                    model[Array.IndexOf(parents, gone.parent)].Remove(gone);
                    all.Remove(gone);
                    // Destroyed at once, because the comparison below runs in the same step with
                    // no frame in between.
                    EngineObject.DestroyImmediate(gone.gameObject);
                    break;
            }
            for (int k = 0; k < 2; k++)
            {
                Assert.Equal(model[k], parents[k].Children);
                Assert.Equal(model[k].Count, parents[k].childCount);
                if (model[k].Count > 0)
                {
                    // A random child checks that GetChild and GetSiblingIndex agree with each
                    // other and with the list.
                    int i = random.Next(model[k].Count);
                    Assert.Same(model[k][i], parents[k].GetChild(i));
                    Assert.Equal(i, model[k][i].GetSiblingIndex());
                }
            }
        }
    }

    [Fact]
    public void Changing_the_children_while_enumerating_them_is_refused()
    {
        var parent = new GameObject("p");
        new GameObject("a", parent.transform);
        new GameObject("b", parent.transform);
        Assert.Throws<InvalidOperationException>(() =>
        {
            // Detaching a child changes the collection being enumerated, and the exception keeps
            // such a loop from silently skipping siblings. Code that detaches children in a loop
            // has to go over a copy.
            foreach (var child in parent.transform.Children) child.SetParent(null);
        });
    }
}
