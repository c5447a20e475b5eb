using System.Numerics;

namespace DinoHatchery.Engine;

public enum RigidbodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D
{
    /// <summary>A force over the next physics step: velocity changes by force / mass x step time.</summary>
    Force,
    /// <summary>A push at once: velocity changes by force / mass.</summary>
    Impulse,
}

/// <summary>
/// A simple moving body: a dynamic body falls with the world's gravity times its gravity scale,
/// takes forces and impulses by its mass, and moves its object's world position every physics
/// step. A kinematic body moves by its velocity only; a static one does not move. Bodies do
/// not collide with each other; colliders on their objects still report trigger contacts.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private float _mass = 1f;
    internal Vector2 _pendingForce;

    public RigidbodyType2D bodyType { get; set; } = RigidbodyType2D.Dynamic;
    public bool simulated { get; set; } = true;
    public Vector2 velocity { get; set; }
    public float gravityScale { get; set; } = 1f;
    /// <summary>Linear damping per second.</summary>
    public float drag { get; set; }

    public float mass
    {
        get => _mass;
        set => _mass = float.IsFinite(value) && value > 0.0001f ? value : 0.0001f;
    }

    public Vector2 position => transform.position.XY();

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        if (mode == ForceMode2D.Impulse) velocity += force / _mass;
        else _pendingForce += force;
    }

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        EngineHost.Current?.Physics.Register(this);
    }

    internal void Integrate(float dt, Vector2 gravity)
    {
        if (!simulated || bodyType == RigidbodyType2D.Static) { _pendingForce = Vector2.Zero; return; }
        if (bodyType == RigidbodyType2D.Dynamic)
        {
            velocity += (gravity * gravityScale + _pendingForce / _mass) * dt;
            if (drag > 0f) velocity /= 1f + drag * dt;
        }
        _pendingForce = Vector2.Zero;
        var p = transform.position;
        transform.position = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
    }
}
