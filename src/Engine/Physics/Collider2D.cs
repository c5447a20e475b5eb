using System.Numerics;

namespace DinoHatchery.Engine;

/// <summary>
/// A 2D shape on an object that ray casts and triggers test. The object's tag and layer are the
/// collider's; it takes part while it is enabled and its object is active in the hierarchy.
/// A trigger reports contacts to the behaviours of both objects (OnTriggerEnter2D(Collider2D)
/// and OnTriggerExit2D(Collider2D), found by name like any message).
/// </summary>
public abstract class Collider2D : Component
{
    internal Vector2 _previousCenter;
    internal int _seenAtStep = -1;

    public bool enabled { get; set; } = true;
    public bool isTrigger { get; set; }
    /// <summary>Centre offset in the object's local space.</summary>
    public Vector2 offset { get => _offset; set { _offset = value; Transform.PoseVersion++; } }
    private Vector2 _offset;

    public bool isActiveAndEnabled => !_destroyed && enabled && gameObject.activeInHierarchy;
    public int layer => gameObject.layer;
    public Rigidbody2D? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>World-space axis-aligned bounds.</summary>
    public Rect bounds
    {
        get
        {
            var (min, max) = GetShape().Bounds();
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    /// <summary>Whether a world point lies inside the shape (segments have no inside).</summary>
    public bool OverlapPoint(Vector2 point) => Geometry2D.ContainsPoint(GetShape(), point);

    internal abstract WorldShape GetShape();

    internal override void Attach(GameObject go)
    {
        base.Attach(go);
        EngineHost.Current?.Physics.Register(this);
    }

    /// <summary>World centre of the shape's offset point.</summary>
    internal Vector2 WorldCenter() => transform.TransformPoint(new Vector3(offset, 0)).XY();

    internal float WorldScaleMax()
    {
        var s = transform.lossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}

public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Radius in local units; the object's larger scale axis scales it.</summary>
    public float radius { get => _radius; set { _radius = value; Transform.PoseVersion++; } }
    private float _radius = 0.5f;

    internal override WorldShape GetShape() => WorldShape.Circle(WorldCenter(), radius * WorldScaleMax());
}

public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Size in local units, scaled and rotated with the object.</summary>
    public Vector2 size { get => _size; set { _size = value; Transform.PoseVersion++; } }
    private Vector2 _size = Vector2.One;

    internal override WorldShape GetShape()
    {
        var s = transform.lossyScale;
        return WorldShape.Box(WorldCenter(), new Vector2(size.X * MathF.Abs(s.X), size.Y * MathF.Abs(s.Y)) / 2f, transform.eulerZ);
    }
}

/// <summary>An open chain of segments through local points (at least two to be hit).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = [new(-0.5f, 0), new(0.5f, 0)];

    public Vector2[] points
    {
        get => (Vector2[])_points.Clone();
        set { _points = value is null ? [] : (Vector2[])value.Clone(); Transform.PoseVersion++; }
    }

    public int pointCount => _points.Length;

    internal override WorldShape GetShape()
    {
        var world = new Vector2[_points.Length];
        for (int i = 0; i < world.Length; i++)
            world[i] = transform.TransformPoint(new Vector3(_points[i] + offset, 0)).XY();
        return WorldShape.Chain(world);
    }
}
