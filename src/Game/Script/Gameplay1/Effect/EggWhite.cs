using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>A splash of egg white (or a star): pushed out by a random force, it falls with its physics body and retires below the marker.</summary>
public sealed class EggWhite : Behaviour
{
    public float desPoint;
    public bool showUp;

    public void StartDrop(float x, float y, float z, float desPoint)
    {
        this.desPoint = desPoint;
        transform.position = new Vector3(x, y, z);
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
