using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>A shell piece of a broken egg: it drifts one unit to its side and falls (an upper piece first hops up), then retires.</summary>
public sealed class CrackMove : Behaviour
{
    public const float DropSpeed = 6f;

    public float desPoint;
    /// <summary>Set in the template: the piece flies to the right.</summary>
    public bool right;
    /// <summary>Set in the template: the piece first rises.</summary>
    public bool up;
    public float dexX;
    public float speedDown = DropSpeed;
    public float speedIncrease = 0.2f;
    public float speedHorizontal = 1f;
    public float moveHorizon;
    public bool drop;

    protected override void Start() => speedHorizontal = right ? 1f : -1f;

    public void StartDrop(float x, float y, float z, float desPoint)
    {
        this.desPoint = desPoint;
        transform.position = new System.Numerics.Vector3(x, y, z);
        drop = true;
        speedHorizontal = right ? 1f : -1f;
        dexX = transform.localPosition.X + (right ? 1f : -1f);
        if (up)
        {
            speedDown = -1f;
            speedIncrease = 0.8f;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!drop || dt <= 0f) return;
        speedDown += speedIncrease;
        // The drift stops once the piece has come one unit to its side.
        float step = speedHorizontal * dt;
        float x = transform.localPosition.X;
        if (right ? x + step > dexX : x + step < dexX) step = 0f;
        moveHorizon += step;
        var p = transform.position;
        transform.position = new System.Numerics.Vector3(p.X + step, p.Y - speedDown * dt, p.Z);
        if (transform.position.Y < desPoint)
        {
            speedDown = DropSpeed;
            gameObject.SetActive(false);
            drop = false;
        }
    }
}
