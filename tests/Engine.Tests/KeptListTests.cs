/*
 * Makes seeded random edits to a tree of objects and checks after them that the host's kept state
 * still gives the right answer. For drawings, CollectFrame is compared with
 * CollectFrameByWalkingTheTree after each edit. For steps, the test keeps its own model (the
 * waking order, the set of running timed steps and the enabled flags), writes down the calls it
 * expects, runs one frame and compares them with what the Stepper classes logged. Two shorter
 * tests follow a single sprite through moves and flips with positions worked out by hand.
 */
using System.Collections;
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests;

/// <summary>
/// The lists the frame keeps instead of walking every object (the drawings of the active objects,
/// the behaviours with per-frame, late and timed steps) and the world poses it keeps, checked
/// against the plain walk and a model through long runs of random changes.
/// </summary>
public class KeptListTests : IDisposable
{
    private readonly TestHost _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>What an item shows, with the arrays compared by their points (each frame of a caller has its own).</summary>
    private static string Describe(DrawItem i) =>
        $"{i.Kind} {i.ObjectName} c={i.Center} s={i.Size} r={i.Rotation} fx={i.FlipX} fy={i.FlipY} z={i.Z} o={i.Order} n={i.Creation} " +
        $"col={i.Color} t='{i.Text}' f={i.FontSize} a={i.Alignment} p=[{string.Join(";", i.Points)}] w={i.Width} m={i.Material?.Shader} sp={i.Sprite?.name}";

    /// <summary>
    /// Collects the same moment twice, from the kept lists and by the walk, and compares the
    /// descriptions as sequences, so a wrong drawing order fails as surely as a wrong value. World
    /// items get a message listing both sides, as a random run is hard to read otherwise.
    /// </summary>
    private void AssertFrameMatchesTheWalk(string when)
    {
        var kept = _t.Host.CollectFrame();
        var walked = _t.Host.CollectFrameByWalkingTheTree();
        Assert.True(kept.World.Select(Describe).SequenceEqual(walked.World.Select(Describe)),
            $"{when}: world\n kept:   {string.Join("\n         ", kept.World.Select(Describe))}\n walked: {string.Join("\n         ", walked.World.Select(Describe))}");
        Assert.Equal(walked.Ui.Select(Describe), kept.Ui.Select(Describe));
    }

    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(34)]
    public void The_kept_drawings_and_poses_give_the_frame_the_walk_gives_through_any_changes(int seed)
    {
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographicSize = 5;
        // The seed fixes the whole run of changes, so a failure can be replayed from the seed and
        // the step named in its message. Adding or removing a call to random shifts all the
        // changes after it.
        var random = new Random(seed);
        // One centred picture, one hung from near its top-left corner (its flips move it).
        var sprites = new[] { Sprite.Create("a", 40, 40), new Sprite("b", null, new Rect(0, 0, 120, 30), new Vector2(0.1f, 0.9f)) };
        var material = new Material("glow");
        var all = new List<GameObject>();
        float Coord() => (float)(random.NextDouble() * 14 - 7);

        void AddDrawing(GameObject go)
        {
            switch (random.Next(5))
            {
                case 0:
                case 1:
                    var sr = go.AddComponent<SpriteRenderer>();
                    sr.sprite = sprites[random.Next(2)];
                    sr.sortingOrder = random.Next(3);
                    sr.flipX = random.Next(4) == 0;
                    if (random.Next(5) == 0) sr.material = material;
                    break;
                case 2:
                    var tm = go.AddComponent<TextMesh>();
                    tm.text = random.Next(4) == 0 ? "" : "t" + go.name;
                    tm.sortingOrder = random.Next(3);
                    break;
                case 3:
                    var lr = go.AddComponent<LineRenderer>();
                    // The upper bound is exclusive: a line gets one, two or three points, so the
                    // line with a single point is covered too.
                    lr.positionCount = random.Next(1, 4);
                    for (int k = 0; k < lr.positionCount; k++) lr.SetPosition(k, new Vector3(Coord(), Coord(), 0));
                    lr.useWorldSpace = random.Next(2) == 0;
                    break;
                default:
                    // A canvas draws its own tree: sprites on it or below it leave the world.
                    go.AddComponent<Canvas>();
                    go.AddComponent<RectTransform>();
                    break;
            }
        }

        GameObject Make()
        {
            // Destroyed objects stay in the list but compare equal to null, so this filter finds
            // the live ones. Because they are not removed, all.Count only grows and the names
            // built from it do not repeat.
            var alive = all.Where(g => g != null).ToList();
            var parent = alive.Count > 0 && random.Next(3) > 0 ? alive[random.Next(alive.Count)].transform : null;
            var go = new GameObject("o" + all.Count, parent);
            // Draws one of five depths from 0 to 0.000044, so many objects share a depth or differ
            // by very little, and their order in the frame is put to the test.
            go.transform.localPosition = new Vector3(Coord(), Coord(), random.Next(5) * 0.000011f);
            if (random.Next(4) == 0) go.transform.localEulerZ = random.Next(4) * 30f;
            if (random.Next(4) == 0) go.transform.localScale = new Vector3(random.Next(2) == 0 ? -1.5f : 0.5f, 1f, 1f);
            int drawings = random.Next(3);
            for (int k = 0; k < drawings; k++) AddDrawing(go);
            all.Add(go);
            return go;
        }

        for (int i = 0; i < 50; i++) Make();
        AssertFrameMatchesTheWalk("built");
        for (int step = 0; step < 500; step++)
        {
            var live = all.Where(g => g != null).ToList();
            // The changes may have destroyed the last object, and the pick below needs at least
            // one.
            if (live.Count == 0) live.Add(Make());
            var go = live[random.Next(live.Count)];
            var t = go.transform;
            // Cases 0 to 12 change something between frames and only the default, one in fourteen
            // on average, runs a frame. So the kept lists must be right straight after a change,
            // without a frame in between to refresh them.
            switch (random.Next(14))
            {
                case 0: go.SetActive(!go.activeSelf); break;
                case 1:
                    var to = random.Next(5) == 0 ? null : live[random.Next(live.Count)].transform;
                    bool cycle = false;
                    // Climbs from the new parent to the root and looks for the object being moved.
                    // Putting A under its own grandchild C would climb C, B, A and find it; the
                    // same goes for A under itself. Such a move is skipped, as it would close the
                    // tree into a loop. A null parent ends the climb at once and makes the object
                    // a root.
                    for (var p = to; p is not null; p = p.parent) cycle |= ReferenceEquals(p, t);
                    if (!cycle) t.SetParent(to, random.Next(2) == 0);
                    break;
                case 2: t.localPosition = new Vector3(Coord(), Coord(), random.Next(5) * 0.000011f); break;
                case 3: t.localEulerZ = random.Next(8) * 45f; break;
                // The x scale is -0.5, 0.25 or 1 and the y scale 1 or 2, so mirrored and uneven
                // scales come up and are passed down to the children.
                case 4: t.localScale = new Vector3(random.Next(3) * 0.75f - 0.5f, 1f + random.Next(2), 1f); break;
                case 5: t.position = new Vector3(Coord(), Coord(), 0); break;
                case 6: Make(); break;
                case 7: AddDrawing(go); break;
                case 8:
                    if (random.Next(2) == 0) EngineObject.DestroyImmediate(go);
                    else EngineObject.Destroy(go); // at the end of the next frame
                    break;
                case 9:
                    // Takes the drawing components alone, so the object and its other components
                    // outlive the loss of one drawing.
                    var drawings = go.Components.Where(c => c is Renderer or Canvas).ToList();
                    if (drawings.Count > 0) EngineObject.DestroyImmediate(drawings[random.Next(drawings.Count)]);
                    break;
                case 10:
                    foreach (var b in go.Components.OfType<Behaviour>().Where(b => b is Renderer or Canvas)) b.enabled = random.Next(2) == 0;
                    break;
                case 11:
                    foreach (var r in go.Components.OfType<Renderer>()) r.sortingOrder = random.Next(3);
                    foreach (var sr in go.Components.OfType<SpriteRenderer>())
                    {
                        // A null sprite leaves a renderer with no picture, and a null size below
                        // takes away the size set by hand.
                        sr.sprite = random.Next(4) == 0 ? null : sprites[random.Next(2)];
                        sr.flipX = random.Next(2) == 0;
                        sr.flipY = random.Next(3) == 0;
                        sr.size = random.Next(3) == 0 ? new Vector2(0.5f, 2f) : null;
                    }
                    break;
                case 12:
                    // The index runs from -1 to childCount, one step outside the valid places 0 to
                    // childCount - 1 at either end, so out-of-range requests are covered too. Root
                    // objects are left out because the range is read from the parent.
                    if (t.parent is not null) t.SetSiblingIndex(random.Next(-1, t.parent.childCount + 1));
                    break;
                default:
                    _t.Step(); // destructions asked for take place; every kept pose is read again
                    break;
            }
            AssertFrameMatchesTheWalk($"step {step}");
        }
    }

    [Fact]
    public void A_kept_pose_follows_a_move_of_any_object_above_it()
    {
        new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>().orthographicSize = 50;
        var top = new GameObject("top");
        var middle = new GameObject("middle", top.transform);
        var leaf = new GameObject("leaf", middle.transform);
        leaf.AddComponent<SpriteRenderer>().sprite = Sprite.Create("s", 10, 10);
        leaf.transform.localPosition = new Vector3(1, 0, 0);
        // Collects a new frame on each call, so the checks below see the pose right after the
        // change before them. Single also fails if the sprite is missing or drawn twice.
        Vector2 Drawn() => _t.Host.CollectFrame().World.Single().Center;

        Assert.Equal(new Vector2(1, 0), Drawn());
        top.transform.position = new Vector3(0, 10, 0);
        Assert.Equal(new Vector2(1, 10), Drawn());
        // The leaf sits at (1, 0) inside middle. A quarter turn takes that to (0, 1), and top adds
        // 10, giving (0, 11). The scale of 3 then stretches it to (0, 3), giving 13. Turning
        // brings in rounding, so these checks compare to five decimals.
        middle.transform.localEulerZ = 90f;
        Assert.Equal(0f, Drawn().X, 5);
        Assert.Equal(11f, Drawn().Y, 5);
        middle.transform.localScale = new Vector3(3, 3, 1);
        Assert.Equal(13f, Drawn().Y, 5);
        var other = new GameObject("other");
        other.transform.position = new Vector3(-20, 0, 0);
        // With false the local pose is kept: middle still turns by 90 degrees and scales by 3, so
        // the leaf stays at (0, 3) from its parent's origin and lands at (-20, 3).
        middle.transform.SetParent(other.transform, false);
        Assert.Equal(-20f, Drawn().X, 5);
        Assert.Equal(3f, Drawn().Y, 5);
    }

    [Fact]
    public void A_kept_placement_follows_the_picture_its_size_and_its_flips()
    {
        new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>().orthographicSize = 50;
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.sprite = new Sprite("corner", null, new Rect(0, 0, 200, 100), new Vector2(0f, 0f));
        DrawItem Drawn() => _t.Host.CollectFrame().World.Single();

        // 200 by 100 pixels make 2 by 1 units. The pivot is the picture's corner, so the centre
        // lies half the size away from the object, and a flip moves it to the other side of the
        // pivot.
        Assert.Equal(new Vector2(1f, 0.5f), Drawn().Center);
        sr.flipX = true;
        Assert.Equal(new Vector2(-1f, 0.5f), Drawn().Center);
        sr.flipY = true;
        Assert.Equal(new Vector2(-1f, -0.5f), Drawn().Center);
        sr.size = new Vector2(4f, 4f);
        Assert.Equal(new Vector2(4f, 4f), Drawn().Size);
        Assert.Equal(new Vector2(-2f, -2f), Drawn().Center);
        sr.size = null;
        // Both flips are still on. Unflipped, a pivot at y = 1 would put the centre half a unit
        // below the object, at -0.5; flipY turns that into 0.5. At x = 0.5 the pivot is in the
        // middle, so flipX changes nothing.
        sr.sprite = new Sprite("top", null, new Rect(0, 0, 100, 100), new Vector2(0.5f, 1f));
        Assert.Equal(new Vector2(0f, 0.5f), Drawn().Center);
    }

    /// <summary>Logs its per-frame, late and timed steps; its kind decides which of them its type has.</summary>
    private abstract class Stepper : Behaviour
    {
        /// <summary>
        /// Static, so the steppers of different types write into one list and their order can be
        /// compared. Both lists outlive a test case, so the test has to clear them before it makes
        /// any object.
        /// </summary>
        public static readonly List<string> Log = new();
        public static readonly List<Stepper> WakeOrder = new();
        /// <summary>
        /// Records a stepper when it wakes, not when it is added: one on an inactive object enters
        /// the list on its first activation, behind those that woke earlier. Destroyed ones stay in
        /// and must be filtered out by the reader.
        /// </summary>
        protected override void Awake() => WakeOrder.Add(this);
        public void Begin() => StartCoroutine(Steps());
        private IEnumerator Steps()
        {
            while (true)
            {
                // Waits before it logs, so starting the steps writes nothing and each later
                // resumption writes one line.
                yield return null;
                Log.Add("co " + name);
            }
        }
    }

    private sealed class Updating : Stepper { protected override void Update() => Log.Add("update " + name); }
    private sealed class Late : Stepper { protected override void LateUpdate() => Log.Add("late " + name); }
    private sealed class Both : Stepper
    {
        protected override void Update() => Log.Add("update " + name);
        protected override void LateUpdate() => Log.Add("late " + name);
    }
    /// <summary>
    /// Has no per-frame or late step of its own, yet can still run the timed steps, so it may show
    /// up in the log with "co" lines only.
    /// </summary>
    private sealed class Quiet : Stepper { }

    [Theory]
    [InlineData(41)]
    [InlineData(42)]
    [InlineData(43)]
    public void The_frame_calls_per_frame_late_and_timed_steps_in_waking_order_through_any_changes(int seed)
    {
        Stepper.Log.Clear();
        Stepper.WakeOrder.Clear();
        var random = new Random(seed);
        var objects = new List<GameObject>();
        // The model of which steppers have timed steps under way. Disabling a stepper does not
        // take it out, because only turning its object off or destroying it ends them.
        var running = new HashSet<Stepper>();

        GameObject Make()
        {
            var alive = objects.Where(g => g != null).ToList();
            var parent = alive.Count > 0 && random.Next(3) > 0 ? alive[random.Next(alive.Count)].transform : null;
            var go = new GameObject("g" + objects.Count, parent);
            // Turned off before the components are added, so they do not wake yet and their place
            // in the waking order is decided later.
            if (random.Next(4) == 0) go.SetActive(false);
            int count = random.Next(1, 3);
            for (int k = 0; k < count; k++)
            {
                switch (random.Next(4))
                {
                    case 0: go.AddComponent<Updating>(); break;
                    case 1: go.AddComponent<Late>(); break;
                    case 2: go.AddComponent<Both>(); break;
                    default: go.AddComponent<Quiet>(); break;
                }
            }
            objects.Add(go);
            return go;
        }

        for (int i = 0; i < 30; i++) Make();
        for (int frame = 0; frame < 150; frame++)
        {
            for (int k = 0; k < 5; k++)
            {
                var live = objects.Where(g => g != null).ToList();
                if (live.Count == 0) live.Add(Make());
                var go = live[random.Next(live.Count)];
                var steppers = go.Components.OfType<Stepper>().ToList();
                switch (random.Next(7))
                {
                    case 0: go.SetActive(!go.activeSelf); break;
                    case 1:
                        var to = random.Next(4) == 0 ? null : live[random.Next(live.Count)].transform;
                        bool cycle = false;
                        for (var p = to; p is not null; p = p.parent) cycle |= ReferenceEquals(p, go.transform);
                        if (!cycle) go.transform.SetParent(to);
                        break;
                    case 2: Make(); break;
                    case 3:
                        if (steppers.Count > 0) steppers[random.Next(steppers.Count)].enabled ^= true;
                        break;
                    case 4:
                        if (random.Next(2) == 0) EngineObject.DestroyImmediate(go);
                        else if (steppers.Count > 0) EngineObject.DestroyImmediate(steppers[random.Next(steppers.Count)]);
                        break;
                    case 5:
                        // Timed steps start on active objects only, and turning the object off ends them.
                        var s = steppers.Count > 0 ? steppers[random.Next(steppers.Count)] : null;
                        // Contains keeps a stepper from being started twice, which would log two
                        // "co" lines a frame where the set can hold only one entry.
                        if (s is not null && go.activeInHierarchy && !running.Contains(s) && Stepper.WakeOrder.Contains(s))
                        {
                            s.Begin();
                            running.Add(s);
                        }
                        break;
                    default: EngineObject.Destroy(go); break; // at the end of the frame, after its steps
                }
                // Done after each change and not once a frame: an object turned off and on again
                // within the same five changes has lost its timed steps for good, and a check at
                // the end would find it active and miss that.
                running.RemoveWhere(s => s == null || !s.gameObject.activeInHierarchy);
            }

            var woken = Stepper.WakeOrder.Where(s => s != null).ToList();
            var expected = new List<string>();
            // The pattern reads as (Updating or Both), and then the active check applies to both
            // types. The three AddRange calls also fix the order of the phases: all updates, then
            // all timed steps, then all late steps.
            expected.AddRange(woken.Where(s => s is Updating or Both && s.isActiveAndEnabled).Select(s => "update " + s.name));
            // Goes through the waking order and not the set, since timed steps are expected in the
            // order their owners woke, whatever order they were started in.
            expected.AddRange(woken.Where(running.Contains).Select(s => "co " + s.name));
            expected.AddRange(woken.Where(s => s is Late or Both && s.isActiveAndEnabled).Select(s => "late " + s.name));
            Stepper.Log.Clear();
            _t.Step();
            Assert.True(expected.SequenceEqual(Stepper.Log), $"frame {frame}\n expected: {string.Join(", ", expected)}\n called:   {string.Join(", ", Stepper.Log)}");
        }
    }
}
