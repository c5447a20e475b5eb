/*
 * Checks that Prefab.Instantiate finishes the build action before the new parts wake, that copies
 * are separate objects, and that a copy made inside a scene builder still wakes properly. The Egg
 * prefab adds SeesSibling before the renderer and the child it looks for, so its Awake finds them
 * only if waking is held back until the build is complete.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

public class PrefabTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    private sealed class SeesSibling : Behaviour
    {
        public SpriteRenderer? Seen;
        public Transform? SeenChild;
        /// <summary>
        /// Looks once and keeps the result, so a null field shows that the part was missing at the
        /// moment of waking.
        /// </summary>
        protected override void Awake()
        {
            Seen = GetComponent<SpriteRenderer>();
            SeenChild = transform.Find("mark");
        }
    }

    private static readonly Prefab Egg = new("Egg", go =>
    {
        go.AddComponent<SeesSibling>();
        go.AddComponent<SpriteRenderer>().sprite = Sprite.Create("egg", 51, 51);
        var mark = new GameObject("mark", go.transform);
        mark.transform.localPosition = new Vector3(0.1f, 0.2f, 0);
        go.tag = "Egg";
    });

    [Fact]
    public void A_copy_is_built_whole_before_its_creation_steps_run()
    {
        var go = Egg.Instantiate();
        var s = go.GetComponent<SeesSibling>()!;
        Assert.NotNull(s.Seen);
        Assert.NotNull(s.SeenChild);
        Assert.Equal("Egg", go.name);
        Assert.Equal("Egg", go.tag);
    }

    [Fact]
    public void Copies_are_independent_and_take_the_given_parent()
    {
        var parent = new GameObject("field");
        parent.transform.position = new Vector3(0, 3, 0);
        var a = Egg.Instantiate(parent.transform);
        var b = Egg.Instantiate(parent.transform);
        Assert.NotSame(a, b);
        Assert.Same(parent.transform, a.transform.parent);
        // The copy has no offset of its own, so it lands exactly on its parent.
        Assert.Equal(new Vector3(0, 3, 0), a.transform.position);
        a.transform.Find("mark")!.gameObject.SetActive(false);
        Assert.True(b.transform.Find("mark")!.gameObject.activeSelf);
        _t.Step();
        // Only the two copies count; each mark is a child of its copy.
        Assert.Equal(2, parent.transform.childCount);
    }

    [Fact]
    public void A_copy_made_while_a_scene_is_built_wakes_with_that_scene()
    {
        SeesSibling? made = null;
        SceneManager.Register("P", () => made = Egg.Instantiate().GetComponent<SeesSibling>());
        _t.Host.LoadSceneNow("P");
        Assert.NotNull(made!.Seen);
        SceneManager.ClearRegistrations();
    }
}
