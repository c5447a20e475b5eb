using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play camera: zooms out and moves up as the field gets wider so the whole field stays in
/// view, adapts its limits once to tall screens, and shakes (strongly while the field changes
/// width or is raised, lightly when the mother is about to stamp).
///
/// The shake is an offset drawn each frame on top of the resting position that the zoom
/// tweens move, so a shake never fights a zoom.
/// </summary>
public sealed class CameraControl : Behaviour
{
    public const string RecordName = "CameraControl";
    /// <summary>Extra height of every zoom target once a tall screen has raised the limits.</summary>
    public const float TallScreenRise = 0.705314f;
    public const float StrongShake = 0.06f, LightShake = 0.02f;

    public bool shakingUp;
    /// <summary>The resting local position; its height follows the last zoom target.</summary>
    public Vector3 myPos;
    public Camera? cam;
    public bool shakeUpEasy;
    public float maxScale = 6.5f;
    public float minScale = 5f;
    public int colMinScale = 9;
    public int colMaxScale = 13;
    public float maxYMoveUp = 1.5f;
    public float minYMoveUp;
    public float nextScale;
    public float nextYPos;

    private Vector3 _rest;
    private Tweener? _sizeTween, _heightTween;

    protected override void Awake()
    {
        cam ??= GetComponent<Camera>();
        myPos = _rest = transform.localPosition;
    }

    protected override void Start()
    {
        myPos = _rest = transform.localPosition;
        if (GAMEPLAY.isLoadFromSavedGame)
        {
            LoadMyStage(GAMEPLAY.slotLoading);
            return;
        }
        AdaptToScreen(Screen.width, Screen.height);
    }

    /// <summary>Raises the zoom limits once on screens taller than 16:9 and zooms to the field's width.</summary>
    public void AdaptToScreen(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        float r = (float)height / width;
        if (r <= 1.8f) return;
        Log.Info("new ratio:" + r);
        float a = Mathf.Clamp01((r - 1.77778f) / 0.38646984f);
        Log.Error(a.ToString(System.Globalization.CultureInfo.InvariantCulture));
        minScale += a;
        minYMoveUp += a / 5f * 1.5f;
        Log.Info("min move up: " + minYMoveUp);
        maxYMoveUp += a / 6.5f * 1.5f;
        maxScale += a;
        Log.Info("max move up: " + maxYMoveUp);
        ScaleMe(EggMatrix.Instance.numcolMax, 0);
    }

    /// <summary>The zoom target for a column count, into <see cref="nextScale"/>, <see cref="nextYPos"/> and the resting height.</summary>
    public void CalNextValue(int numcol)
    {
        if (numcol <= 9)
        {
            nextScale = minScale;
            nextYPos = minYMoveUp;
        }
        else if (numcol >= 13 || colMaxScale <= colMinScale)
        {
            nextScale = maxScale;
            nextYPos = maxYMoveUp;
        }
        else
        {
            float f = (numcol - 9f) / (colMaxScale - colMinScale);
            nextScale = minScale + (maxScale - minScale) * f;
            nextYPos = maxYMoveUp * f;
        }
        myPos.Y = nextYPos;
    }

    /// <summary>Zooms for <paramref name="numCol"/> columns over <paramref name="numplus"/> seconds (0: at once).</summary>
    public void ScaleMe(int numCol, int numplus)
    {
        CalNextValue(numCol);
        Log.Error(numCol + " - " + nextYPos);
        if (minScale > 5f) nextYPos += TallScreenRise;
        TweenTo(nextScale, nextYPos, numplus);
        myPos.Y = nextYPos;
    }

    private void TweenTo(float size, float height, float seconds)
    {
        _sizeTween?.Kill();
        _heightTween?.Kill();
        _sizeTween = _heightTween = null;
        if (seconds <= 0f)
        {
            ScaleCamera(size);
            MoveCamera(height);
            return;
        }
        float fromSize = cam != null ? cam.orthographicSize : size;
        _sizeTween = Tween.Value(fromSize, size, seconds, ScaleCamera, this).SetEase(Ease.Linear);
        _heightTween = Tween.Value(_rest.Y, height, seconds, MoveCamera, this).SetEase(Ease.Linear);
    }

    public void ScaleCamera(float value)
    {
        if (cam != null) cam.orthographicSize = value;
    }

    public void MoveCamera(float value)
    {
        _rest.Y = value;
        transform.localPosition = _rest;
    }

    public void ShakeCamera()
    {
        shakingUp = true;
        FeelController.PlayHapticPreset();
    }

    public void ShakeCameraEasy() => shakeUpEasy = true;

    public void UnShakeCamera()
    {
        shakingUp = false;
        shakeUpEasy = false;
        if (_heightTween is not { IsActive: true }) _rest = myPos;
        transform.localPosition = _rest;
    }

    protected override void LateUpdate()
    {
        if (Time.deltaTime <= 0f || (!shakingUp && !shakeUpEasy)) return;
        var pos = _rest;
        if (shakingUp) pos = _rest + new Vector3(Rand.Range(-StrongShake, StrongShake), Rand.Range(-StrongShake, StrongShake), 0f);
        if (shakeUpEasy) pos = _rest + new Vector3(Rand.Range(-LightShake, LightShake), Rand.Range(-LightShake, LightShake), 0f);
        transform.localPosition = pos;
    }

    // ---- the record -----------------------------------------------------------------------

    public void SaveMyStage(int slot)
    {
        var rec = new JSONObject();
        rec["shakingUp"].AsBool = shakingUp;
        rec["shakeUpEasy"].AsBool = shakeUpEasy;
        rec["maxScale"].AsFloat = maxScale;
        rec["minScale"].AsFloat = minScale;
        rec["colMinScale"].AsInt = colMinScale;
        rec["colMaxScale"].AsInt = colMaxScale;
        rec["maxYMoveUp"].AsFloat = maxYMoveUp;
        rec["nextScale"].AsFloat = nextScale;
        rec["nextYPos"].AsFloat = nextYPos;
        // Kept too, so a tall screen's raised floor survives a resume.
        rec["minYMoveUp"].AsFloat = minYMoveUp;
        StageRecord.Write(slot, RecordName, rec);
    }

    public void LoadMyStage(int slot)
    {
        var rec = StageRecord.Read(slot, RecordName);
        if (rec is null) return;
        shakingUp = rec["shakingUp"].AsBool;
        shakeUpEasy = rec["shakeUpEasy"].AsBool;
        maxScale = StageRecord.Finite(rec["maxScale"].AsFloat, maxScale);
        minScale = StageRecord.Finite(rec["minScale"].AsFloat, minScale);
        colMinScale = rec["colMinScale"].AsInt;
        colMaxScale = rec["colMaxScale"].AsInt;
        maxYMoveUp = StageRecord.Finite(rec["maxYMoveUp"].AsFloat, maxYMoveUp);
        nextScale = StageRecord.Finite(rec["nextScale"].AsFloat, nextScale);
        nextYPos = StageRecord.Finite(rec["nextYPos"].AsFloat, nextYPos);
        if (rec["minYMoveUp"] != null) minYMoveUp = StageRecord.Finite(rec["minYMoveUp"].AsFloat, minYMoveUp);
        if (nextScale >= minScale && nextScale <= maxScale)
        {
            TweenTo(nextScale, nextYPos, 1f);
            myPos.Y = nextYPos;
        }
    }
}
