using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>A splash of egg white (or a star): pushed out by a random force, it falls with its physics body and retires below the marker.</summary>
public sealed class EggWhite : Behaviour
{
    /// <summary>How much nearer than its egg a splash is drawn (eggs lie within a few hundredths of each other).</summary>
    public const float InFrontOfEggs = 0.3f;

    public float desPoint;
    public bool showUp;

    public void StartDrop(float x, float y, float z, float desPoint)
    {
        this.desPoint = desPoint;
        // Nearer than any egg, so the splash shows over the field it flies across.
        transform.position = new Vector3(x, y, z - InFrontOfEggs);
        var body = GetComponent<Rigidbody2D>();
        if (body != null)
        {
            body.velocity = Vector2.Zero;
            body.AddForce(new Vector2(Rand.Range(-150, 150), Rand.Range(-40, 40)));
        }
        showUp = true;
    }

    protected override void Update()
    {
        if (!showUp) return;
        if (transform.position.Y < desPoint)
        {
            showUp = false;
            gameObject.SetActive(false);
        }
    }
}
