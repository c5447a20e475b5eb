using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Aiming: the pointer, the release, the cone, the pointer and its tail, the aim guide.
public partial class Shooter
{
    /// <summary>The aiming step of one frame: press, release (maybe a shot), then the aim itself.</summary>
    public void UpdatePosShooter()
    {
        if (cenPoint == null || IsDesigning()) return;
        var touch = TouchPosition();
        var centre = cenPoint.position.XY();
        float dy = touch.Y - centre.Y;
        // A press that began on a button or a screen (pause, resume, a dialog) never ends in a shot.
        bool overUi = IsOverUIZone(touch) || UIEvents.PressStartedOverUI;
        bool locked = IsLockedByCombo();

        if (Input.GetMouseButtonDown(0))
        {
            mouseDown = true;
            if (haveTut && TutObj != null)
            {
                if (TutObj.activeSelf) FirebaseHelper.Instance.LogTutEnd();
                TutObj.SetActive(false);
            }
        }

        if (Input.GetMouseButtonUp(0) && !overUi && !locked)
        {
            mouseDown = false;
            SetPointerVisible(false);
            if (showDirect)
            {
                HideAllTail();
                if (directPredictPoint != null) directPredictPoint.SetActive(false);
            }
            if (canShoot && FiresOnRelease(useNewShooter, dy))
            {
                animatorShooter?.Play("ShootAni");
                animatorStegy?.Play(Dino.Instance.isAlert ? "steggyGetNewBall 1" : "steggyGetNewBall");
                Fired();
            }
        }

        if (!canShoot || !mouseDown) return;
        if (overUi || locked || (!useNewShooter && MathF.Abs(dy) <= CLASSIC_MIN_DY)) return;

        var d = AimDirection(touch, centre);
        if (d == Vector2.Zero) return; // exactly on the centre: no direction to show
        if (useNewShooter && !IsWithinCone(d))
        {
            inWrongAngle = true;
            return;
        }
        inWrongAngle = false;
        lastedRay = touch;
        lastestDirect = 2f * d;
        _hasValidAim = true;

        bool below = touch.Y < centre.Y;
        if (!showDirect)
        {
            if (below && !useNewShooter)
            {
                SetPointerVisible(false);
                return;
            }
            ShowPointer(PointerPosition(centre, d, VisibleField()), d);
        }
        else
        {
            if (below && !useNewShooter)
            {
                SetPointerVisible(false);
                HideAllTail();
                return;
            }
            DrawGuide(centre, d, touch);
        }
        PoseThePouch(d);
    }

    // ---- rules ------------------------------------------------------------------------------

    /// <summary>The new control fires on any release; the classic one only well above the centre.</summary>
    public static bool FiresOnRelease(bool newControl, float dy) => newControl || dy > CLASSIC_MIN_DY;

    /// <summary>Touch above the centre aims at it; below it, pulling back aims the other way.</summary>
    public static Vector2 AimDirection(Vector2 touch, Vector2 centre) =>
        touch.Y > centre.Y ? touch - centre : centre - touch;

    /// <summary>Within 75 degrees of straight up (a zero direction is not an aim).</summary>
    public static bool IsWithinCone(Vector2 d) =>
        d != Vector2.Zero && VectorExt.Angle(Vector2.UnitY, d) <= MAX_AIM_ANGLE;

    /// <summary>Rotation about the view axis that turns "up" onto the direction (negative to the right).</summary>
    public static float UpToDirectionAngle(Vector2 d)
    {
        float a = VectorExt.Angle(Vector2.UnitY, d);
        return d.X > 0 ? -a : a;
    }

    /// <summary>The pointer's world position: the camera ray's origin through the pointer's screen position.</summary>
    public Vector2 TouchPosition()
    {
        var cam = Camera.main;
        return cam is null ? Input.pointerPosition : cam.ScreenToWorldPoint(Input.mousePosition).XY();
    }

    /// <summary>Whether the first UI zone under the touch (nearest the camera) is tagged as one.</summary>
    public static bool IsOverUIZone(Vector2 touch)
    {
        var hits = Physics2D.OverlapPointAll(touch, 1 << UI_ZONE_LAYER);
        return hits.Length > 0 && hits[0].CompareTag(TAG_UI_ZONE);
    }

    // ---- pointer and tail ---------------------------------------------------------------------

    /// <summary>How far the pointer keeps from the edges of the visible field, in world units.</summary>
    public const float POINTER_EDGE_MARGIN = 0.35f;

    /// <summary>
    /// Where the pointer goes for an aim: centre + 3 x D, brought back along D when that lies
    /// outside <paramref name="field"/> (the part of the view the pointer can be seen in), so it
    /// is visible however far the touch is from the launcher. Direction and rule stay as they are.
    /// </summary>
    public static Vector2 PointerPosition(Vector2 centre, Vector2 d, Rect? field)
    {
        var wanted = centre + 3f * d;
        if (field is not { } f || f.Contains(wanted) || !f.Contains(centre)) return wanted;
        float k = 3f;
        if (d.X > 0) k = MathF.Min(k, (f.xMax - centre.X) / d.X);
        else if (d.X < 0) k = MathF.Min(k, (f.x - centre.X) / d.X);
        if (d.Y > 0) k = MathF.Min(k, (f.yMax - centre.Y) / d.Y);
        else if (d.Y < 0) k = MathF.Min(k, (f.y - centre.Y) / d.Y);
        return centre + MathF.Max(0f, k) * d;
    }

    /// <summary>The part of the camera's view the pointer is seen in: inside the edges, below what covers the top.</summary>
    public Rect? VisibleField()
    {
        var cam = Camera.main;
        if (cam is null) return null;
        float h = 2f * cam.orthographicSize, w = h * cam.aspect;
        var at = cam.transform.position;
        float m = POINTER_EDGE_MARGIN;
        float top = at.Y + h / 2 - Math.Clamp(coveredTopOfView, 0f, 0.9f) * h - m;
        float bottom = at.Y - h / 2 + m;
        return new Rect(at.X - w / 2 + m, bottom, w - 2 * m, MathF.Max(0f, top - bottom));
    }

    private void ShowPointer(Vector2 at, Vector2 d)
    {
        if (directPoint == null) return;
        SetPointerVisible(true);
        directPoint.position = new Vector3(at, directPoint.position.Z);
        directPoint.eulerZ = UpToDirectionAngle(d);
        StretchTail();
    }

    /// <summary>The tail reaches from the pointer back to the pouch (a little short of it when near).</summary>
    private void StretchTail()
    {
        if (directTail == null || directPoint == null || dg == null || firstDirectDis <= 0f) return;
        float dist = CalDisTwoVector(directPoint.position, dg.transform.position);
        if (dist < 12.3f) dist *= 0.945f;
        var s = directTail.localScale;
        directTail.localScale = new Vector3(s.X, firtDirectScale * dist / firstDirectDis, s.Z);
    }

    // ---- the aim guide ------------------------------------------------------------------------

    /// <summary>The guide line's points for an aim: the reflected rays up to an egg or the fire wall.</summary>
    public static List<Vector2> GuidePoints(Vector2 centre, ShotTrace trace)
    {
        var points = new List<Vector2>(trace.Bounces.Count + 1) { centre };
        foreach (var b in trace.Bounces) points.Add(b.Point);
        if (trace.Bounces.Count > 0)
        {
            // The line starts a little behind the launcher and stops short of the egg it meets.
            var first = trace.Bounces[0].Point;
            points[0] = MoveAway(centre, first, 0.5f);
            if (trace.End == ShotEnd.Egg && points.Count >= 2)
                points[^1] = MoveAway(points[^1], points[^2], -0.5f);
        }
        return points;
    }

    private static Vector2 MoveAway(Vector2 p, Vector2 from, float by)
    {
        var dir = (p - from).Normalized();
        return p + dir * by;
    }

    private void DrawGuide(Vector2 centre, Vector2 d, Vector2 touch)
    {
        var trace = ShotPath.Trace(centre, d, SHOT_LAYER_MASK);
        var points = GuidePoints(centre, trace);
        bool marked = false;
        if (trace.End == ShotEnd.Egg && trace.Last is { } last)
        {
            var att = last.Hit.collider!.GetComponent<EggScript>()?.att;
            bool showAll = useNewShooter || limitDirectPoint == null || touch.Y >= limitDirectPoint.position.Y;
            if (att is not null && showAll && directPredictPoint != null)
            {
                var cellLocal = att.calYourNewNeighbor(ToFieldLocal(last.Point));
                var world = GetPos(cellLocal);
                directPredictPoint.SetActive(true);
                directPredictPoint.transform.position = new Vector3(world.X, world.Y, directPredictPoint.transform.position.Z);
                marked = true;
            }
            if (showAll && directPoint != null)
            {
                SetPointerVisible(true);
                directPoint.position = new Vector3(last.Point, directPoint.position.Z);
                directPoint.eulerZ = UpToDirectionAngle(last.Direction);
                if (directTail != null) directTail.localScale = directTail.localScale with { Y = 0f };
            }
            else if (!showAll) SetPointerVisible(false);
        }
        // A guide that meets no egg predicts no cell.
        if (!marked && directPredictPoint != null) directPredictPoint.SetActive(false);
        SetLine(points);
    }

    private void SetLine(List<Vector2> points)
    {
        if (line == null) return;
        line.positionCount = points.Count;
        for (int i = 0; i < points.Count; i++) line.SetPosition(i, new Vector3(points[i], 0));
    }

    /// <summary>A world point in the field's local space (through the helper object inside the field).</summary>
    public Vector3 ToFieldLocal(Vector2 world)
    {
        if (tempObject != null)
        {
            tempObject.transform.position = new Vector3(world, tempObject.transform.position.Z);
            return tempObject.transform.localPosition;
        }
        return eggFutureParent != null ? eggFutureParent.InverseTransformPoint(new Vector3(world, 0)) : new Vector3(world, 0);
    }

    /// <summary>Clears the guide line.</summary>
    public void HideAllTail()
    {
        if (line != null) line.positionCount = 0;
    }

    /// <summary>Guide dot i, or null when out of range.</summary>
    public GameObject? GetFreeTail(int i) => i >= 0 && i < directTailList.Count ? directTailList[i] : null;

    /// <summary>Deactivates the guide dots from i on.</summary>
    public void HideTailFrom(int i)
    {
        for (int k = Math.Max(0, i); k < directTailList.Count; k++)
            if (directTailList[k] != null) directTailList[k].SetActive(false);
    }

    // ---- the guide bonus and the pointer's colour ------------------------------------------------

    public void SetShowDirect(bool show)
    {
        showDirect = show;
        if (show) StartChangeColor(true);
    }

    public void SetUnShowDirect()
    {
        showDirect = false;
        HideAllTail();
        if (directPredictPoint != null) directPredictPoint.SetActive(false);
        timer = 0f;
        StartChangeColor(false);
    }

    /// <summary>Fades the pointer (and the guide line) to the guide colour or back to the plain one over 2 s.</summary>
    public void StartChangeColor(bool toShow)
    {
        var from = PointerColor();
        var to = toShow ? GUIDE_COLOR : PLAIN_COLOR;
        _colorTween?.Kill();
        _colorTween = Tween.Value(0f, 1f, 2f, t =>
        {
            var c = Color.Lerp(from, to, t);
            UpdateColor1(c.r, c.g, c.b, c.a);
        }, this).SetEase(Ease.Linear);
    }

    public void UpdateColor1(float r, float g, float b, float a)
    {
        var c = new Color(r, g, b, a);
        var sr = directPoint != null ? directPoint.GetComponent<SpriteRenderer>() : null;
        if (sr is not null) sr.color = c;
        if (line != null) line.color = c;
    }

    private Color PointerColor()
    {
        var sr = directPoint != null ? directPoint.GetComponent<SpriteRenderer>() : null;
        return sr?.color ?? PLAIN_COLOR;
    }
}
