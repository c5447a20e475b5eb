using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play camera's zoom for the field's width and its shake. What stands here zooms and
/// shakes; the tall-screen limits and the record in a save slot come with the camera itself.
/// </summary>
public class CameraControl : Behaviour
{
    public Camera? cam;
    public bool shakingUp;
    public bool shakeUpEasy;
    /// <summary>The camera object's resting local position.</summary>
    public Vector3 myPos;
    public float maxScale = 6.5f;
    public float minScale = 5f;
    public int colMinScale = 9;
    public int colMaxScale = 13;
    public float maxYMoveUp = 1.5f;
    public float minYMoveUp;
    public float nextScale;
    public float nextYPos;

    protected override void Awake()
    {
        cam ??= GetComponent<Camera>();
        myPos = transform.localPosition;
    }

    /// <summary>The zoom target for a column count.</summary>
    public void CalNextValue(int numcol)
    {
        if (numcol <= colMinScale)
        {
            nextScale = minScale;
            nextYPos = minYMoveUp;
        }
        else if (numcol >= colMaxScale)
        {
            nextScale = maxScale;
            nextYPos = maxYMoveUp;
        }
        else
        {
            float share = (float)(numcol - colMinScale) / (colMaxScale - colMinScale);
            nextScale = minScale + (maxScale - minScale) * share;
            nextYPos = maxYMoveUp * share;
        }
    }

    /// <summary>Zooms for <paramref name="numCol"/> columns over <paramref name="numplus"/> seconds.</summary>
    public void ScaleMe(int numCol, int numplus)
    {
        CalNextValue(numCol);
        if (cam == null) return;
        float seconds = Math.Max(0, numplus);
        Tween.Value(cam.orthographicSize, nextScale, seconds, ScaleCamera, this).SetEase(Ease.Linear);
        Tween.Value(transform.localPosition.Y, nextYPos, seconds, MoveCamera, this).SetEase(Ease.Linear);
        myPos = myPos with { Y = nextYPos };
    }

    public void ScaleCamera(float value)
    {
        if (cam != null) cam.orthographicSize = value;
    }

    public void MoveCamera(float value) => transform.localPosition = transform.localPosition with { Y = value };

    public void ShakeCamera() => shakingUp = true;

    public void ShakeCameraEasy() => shakeUpEasy = true;

    public void UnShakeCamera()
    {
        shakingUp = false;
        shakeUpEasy = false;
        transform.localPosition = myPos;
    }

    protected override void Update()
    {
        if (shakingUp) transform.localPosition = myPos + new Vector3(Rand.Range(-0.06f, 0.06f), Rand.Range(-0.06f, 0.06f), 0);
        if (shakeUpEasy) transform.localPosition = myPos + new Vector3(Rand.Range(-0.02f, 0.02f), Rand.Range(-0.02f, 0.02f), 0);
    }
}
