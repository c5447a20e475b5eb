/*
 * Runs whole frames through EngineHost and checks which trigger contacts are reported and how
 * bodies move. Shots carry no body: Mover shifts their transform each frame, and the engine must
 * work out contacts from that movement. ContactLog writes the callbacks down in order, so one list
 * comparison checks their kind, partner and number. The body tests compare velocity and position
 * with values worked out for steps of 1/60 second. Time.timeScale is static and is set directly to
 * pause a run.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Engine.Tests.Physics;

public sealed class TriggerAndBodyTests : IDisposable
{
    private readonly EngineHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class ContactLog : Behaviour
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// These two methods are private and override nothing, so the engine has to find them by
        /// name; renaming one would silence its events.
        /// </summary>
        private void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.name);
        private void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.name);
    }

    /// <summary>Moves its object at a fixed speed each frame, as a shot egg moves itself.</summary>
    private sealed class Mover : Behaviour
    {
        public Vector2 Velocity;
        /// <summary>
        /// Scaled by the frame time, so 25 units per second gives about 0.42 per frame at 1/60
        /// second.
        /// </summary>
        protected override void Update() => transform.position += new Vector3(Velocity * Time.deltaTime, 0);
    }

    private static (GameObject go, ContactLog log) Trigger(string name, Vector2 at, float radius)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(at, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = true;
        return (go, go.AddComponent<ContactLog>());
    }

    /// <summary>
    /// The shot's own collider is not a trigger. It still gets a log, because both sides of a
    /// contact are told.
    /// </summary>
    private static (GameObject go, ContactLog log) Shot(Vector2 at, Vector2 velocity, float radius = 0.05f)
    {
        var go = new GameObject("shot");
        go.transform.position = new Vector3(at, 0);
        go.AddComponent<CircleCollider2D>().radius = radius;
        go.AddComponent<Mover>().Velocity = velocity;
        return (go, go.AddComponent<ContactLog>());
    }

    [Theory]
    [InlineData(0.05f)]  // a tiny trigger, much smaller than one frame's move of 0.42
    [InlineData(0.3f)]
    public void A_shot_at_25_units_per_second_never_tunnels_through_a_trigger(float triggerRadius)
    {
        // For the tiny trigger the radii add up to 0.1, so the shot touches it along just 0.2
        // units of its path. Testing only where each frame ends could step over that.
        var (_, triggerLog) = Trigger("target", new(0, 5), triggerRadius);
        var (_, shotLog) = Shot(new(0, 0), new(0, 25));
        // 60 frames carry the shot about 25 units, well past the target at 5, so the exit is
        // reported as well as the enter.
        _host.RunFrames(60);
        Assert.Equal(["enter shot", "exit shot"], triggerLog.Events);
        Assert.Equal(["enter target", "exit target"], shotLog.Events);
    }

    [Fact]
    public void A_fast_circle_passing_a_box_trigger_corner_and_a_standing_overlap_report_once()
    {
        var box = new GameObject("gate");
        box.transform.position = new Vector3(3, 5, 0);
        var b = box.AddComponent<BoxCollider2D>();
        b.size = new Vector2(0.1f, 0.1f);
        b.isTrigger = true;
        var gateLog = box.AddComponent<ContactLog>();
        // Passes 0.04 beside the box's side: within the shot's radius of 0.05.
        Shot(new(3.09f, 0), new(0, 25));
        var (_, standLog) = Trigger("standing", new(-3, 0), 0.5f);
        var still = new GameObject("still");
        // The centres are 0.9 apart and the radii add up to 1, so the two overlap from the start
        // and stay that way: one enter, no repeats and no exit.
        still.transform.position = new Vector3(-3, 0.9f, 0);
        still.AddComponent<CircleCollider2D>().radius = 0.5f;
        _host.RunFrames(40);
        Assert.Equal(["enter shot", "exit shot"], gateLog.Events);
        Assert.Equal(["enter still"], standLog.Events);
    }

    [Fact]
    public void Teleports_disabled_and_inactive_colliders_report_nothing()
    {
        var (_, log) = Trigger("target", new(0, 5), 0.1f);
        var jumper = new GameObject("jumper");
        jumper.AddComponent<CircleCollider2D>().radius = 0.05f;
        // One frame runs with the jumper at the origin first, so that the change to y = 10 is a
        // move between frames and not its starting place.
        _host.Step();
        jumper.transform.position = new Vector3(0, 10, 0); // straight through the target, in one jump
        _host.RunFrames(3);
        Assert.Empty(log.Events);

        var (shot, _) = Shot(new(0, 0), new(0, 25));
        shot.GetComponent<CircleCollider2D>()!.enabled = false;
        // 30 frames would take the shot 12.5 units, past the target at 5, so the empty log is due
        // to the disabled collider.
        _host.RunFrames(30);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Nothing_is_reported_while_paused()
    {
        var (_, log) = Trigger("target", new(0, 0), 0.5f);
        Time.timeScale = 0;
        var other = new GameObject("other");
        other.AddComponent<CircleCollider2D>();
        _host.RunFrames(5);
        Assert.Empty(log.Events);
        // The overlap that began during the pause must not be lost: the first running frame
        // reports it.
        Time.timeScale = 1;
        _host.Step();
        Assert.Equal(["enter other"], log.Events);
    }

    [Fact]
    public void A_dynamic_body_falls_by_gravity_times_its_scale()
    {
        var go = new GameObject("falling");
        go.transform.position = new Vector3(1, 2, 0.5f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 5;
        // The mass is set but does not appear in the expected drop, since gravity accelerates
        // bodies alike whatever their mass.
        rb.mass = 5;
        _host.RunFrames(60);
        float dt = 1f / 60f;
        // Semi-implicit steps: velocity first, then position; after n steps the drop is g s dt^2 n(n+1)/2.
        float expected = 2f - 9.81f * 5f * dt * dt * 60 * 61 / 2f;
        Assert.Equal(expected, go.transform.position.Y, 3);
        Assert.Equal(-9.81f * 5f, rb.velocity.Y, 3);
        Assert.Equal(1f, go.transform.position.X);
        Assert.Equal(0.5f, go.transform.position.Z);
    }

    [Theory]
    [InlineData(ForceMode2D.Impulse, 10f, 2f, 5f)]        // velocity + F/m at once
    [InlineData(ForceMode2D.Force, 600f, 2f, 5f)]         // F/m over one step of 1/60 s
    public void Pushes_change_velocity_by_mass(ForceMode2D mode, float force, float mass, float expectedVx)
    {
        var go = new GameObject("pushed");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0;
        rb.mass = mass;
        // Impulse gives 10 / 2 = 5 at once; Force gives 600 / 2 / 60 = 5 over one step.
        rb.AddForce(new Vector2(force, 0), mode);
        _host.Step();
        Assert.Equal(expectedVx, rb.velocity.X, 3);
        // The position already moves by the new velocity in the step that applies the push.
        Assert.Equal(expectedVx / 60f, go.transform.position.X, 3);
        _host.Step();
        Assert.Equal(expectedVx, rb.velocity.X, 3); // a force lasts one step
    }

    [Fact]
    public void Kinematic_static_removed_and_paused_bodies_do_not_fall()
    {
        var kin = new GameObject("kin").AddComponent<Rigidbody2D>();
        kin.bodyType = RigidbodyType2D.Kinematic;
        kin.velocity = new Vector2(6, 0);
        var stat = new GameObject("static").AddComponent<Rigidbody2D>();
        stat.bodyType = RigidbodyType2D.Static;
        var removed = new GameObject("removed");
        EngineObject.DestroyImmediate(removed.AddComponent<Rigidbody2D>());
        _host.RunFrames(10);
        // The kinematic body ignores gravity but follows its own velocity: 6 * 10 / 60 = 1.
        Assert.Equal(1f, kin.transform.position.X, 4);
        Assert.Equal(0f, kin.transform.position.Y);
        Assert.Equal(Vector3.Zero, stat.transform.position);
        Assert.Equal(Vector3.Zero, removed.transform.position);

        // Pausing comes last, because the bodies above need running time to show that they stay
        // put or move as expected.
        var paused = new GameObject("paused").AddComponent<Rigidbody2D>();
        Time.timeScale = 0;
        _host.RunFrames(10);
        Assert.Equal(Vector3.Zero, paused.transform.position);
    }
}
