using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>The yolk of a broken egg, or the baby dinosaur of a shaking one: it drops faster and faster and retires below the marker.</summary>
public sealed class YolkDrop : Behaviour
{
    public const float DropSpeed = 6f;

    public float desPoint;
    public float speedDown = DropSpeed;
    public float speedIncrease = 0.2f;
    public float destroyLimitY;
    public bool showUp;

    public void StartDrop(float x, float y, float z, float desPoint)
    {
        this.desPoint = desPoint;
        transform.position = new Vector3(x, y, z);
        showUp = true;
    }

    /// <summary>Places and shows the piece with a limit that nothing reads.</summary>
    public void SetDrop(float x, float y, float z, float limit)
    {
        transform.position = new Vector3(x, y, z);
        gameObject.SetActive(true);
        destroyLimitY = limit;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!showUp || dt <= 0f) return;
        speedDown += speedIncrease;
        transform.position += new Vector3(0f, -speedDown * dt, 0f);
        if (transform.position.Y < desPoint)
        {
            speedDown = DropSpeed;
            showUp = false;
            gameObject.SetActive(false);
        }
    }
}
