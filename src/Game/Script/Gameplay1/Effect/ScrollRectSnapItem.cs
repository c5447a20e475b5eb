using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// A list that scrolls to an item and snaps to the nearest item after a drag. The content holds
/// one child per item, <see cref="itemDistance"/> apart, with <see cref="redudantItem"/> fillers
/// at each end; its position is its anchored position on a canvas, else its local position.
/// </summary>
public sealed class ScrollRectSnapItem : Behaviour
{
    public const float MOVE_SECONDS = 0.2f;

    public ScrollRect? scroll;
    public float snapDis;
    public float maxSnapValue = 1f;
    public float minSnapValue;
    public float initPos;
    public GameObject? centerPos;
    public bool isVertical = true;
    public GameObject? contentContainer;
    public float itemDistance = 100f;
    public int redudantItem = 2;
    /// <summary>The item last snapped to by a drag (signed).</summary>
    public int pos;
    /// <summary>World size of the area a drag starts in, around this object (lists outside a canvas).</summary>
    public Vector2 dragArea;

    private Coroutine? _move;
    private bool _dragging;
    private Vector2 _lastPointer;

    protected override void Start() => Init(0);

    public void Init(int curIndex)
    {
        scroll ??= GetComponent<ScrollRect>();
        int n = contentContainer != null ? contentContainer.transform.childCount : 0;
        int spans = n - 2 * redudantItem - 1;
        snapDis = spans > 0 ? 1f / spans : 1f;
        float c = ContentPos;
        if (isVertical)
        {
            minSnapValue = c - itemDistance * redudantItem;
            maxSnapValue = minSnapValue + itemDistance * Math.Max(0, n - 1);
        }
        else
        {
            maxSnapValue = c + itemDistance * redudantItem;
            minSnapValue = maxSnapValue - itemDistance * Math.Max(0, n - 1);
        }
        initPos = c;
        if (curIndex != -1) ScrollToIndex(curIndex - redudantItem);
    }

    /// <summary>Moves the content to an item over 0.2 s, linearly.</summary>
    public void ScrollToIndex(int index) => MoveTo((isVertical ? 1 : -1) * itemDistance * index);

    /// <summary>A finished drag: the nearest item, half a distance rounding away from zero.</summary>
    public void OnEndDrag()
    {
        float c = Math.Clamp(ContentPos, minSnapValue, maxSnapValue);
        pos = itemDistance == 0f ? 0 : (int)MathF.Round(c / itemDistance, MidpointRounding.AwayFromZero);
        MoveTo(itemDistance * pos);
    }

    public int GetCurSelectItemIndex() => isVertical ? redudantItem + pos : redudantItem - pos;

    /// <summary>The snap on the normalised position of the scroll view; no drag uses it.</summary>
    public void SnapNormalized()
    {
        if (scroll == null || snapDis <= 0f) return;
        float v = Math.Clamp(scroll.verticalNormalizedPosition, 0f, 1f);
        float target = MathF.Floor(v / snapDis) * snapDis;
        float from = v;
        scroll.StopMovement();
        Restart(MOVE_SECONDS, f => scroll.verticalNormalizedPosition = from + (target - from) * f);
    }

    protected override void Update()
    {
        if (dragArea == Vector2.Zero || contentContainer == null) return;
        var cam = Camera.main;
        if (cam == null) return;
        var p = cam.ScreenToWorldPoint(new Vector3(Input.pointerPosition, 0)).XY();
        if (Input.GetMouseButtonDown(0))
        {
            var c = transform.position.XY();
            _dragging = MathF.Abs(p.X - c.X) <= dragArea.X / 2 && MathF.Abs(p.Y - c.Y) <= dragArea.Y / 2;
            if (_dragging && _move != null) StopCoroutine(_move);
        }
        else if (_dragging && Input.GetMouseButton(0))
        {
            var d = p - _lastPointer;
            ContentPos += isVertical ? d.Y : d.X;
        }
        else if (_dragging)
        {
            _dragging = false;
            OnEndDrag();
        }
        _lastPointer = p;
    }

    private void MoveTo(float target)
    {
        scroll?.StopMovement();
        float from = ContentPos;
        Restart(MOVE_SECONDS, f => ContentPos = from + (target - from) * f);
    }

    private void Restart(float seconds, Action<float> step)
    {
        if (_move != null) StopCoroutine(_move);
        _move = null;
        if (!gameObject.activeInHierarchy)
        {
            step(1f); // an inactive list cannot run timed steps; it simply stands at the target
            return;
        }
        _move = RunnerHelper.DoTimeActionRunner(this, seconds, remaining => step(Mathf.Clamp01((seconds - remaining) / seconds)));
    }

    /// <summary>The content's position along the list.</summary>
    public float ContentPos
    {
        get
        {
            if (contentContainer == null) return 0f;
            var rt = contentContainer.GetComponent<RectTransform>();
            if (rt is not null) return isVertical ? rt.anchoredPosition.Y : rt.anchoredPosition.X;
            var l = contentContainer.transform.localPosition;
            return isVertical ? l.Y : l.X;
        }
        set
        {
            if (contentContainer == null) return;
            var rt = contentContainer.GetComponent<RectTransform>();
            if (rt is not null)
            {
                var a = rt.anchoredPosition;
                rt.anchoredPosition = isVertical ? a with { Y = value } : a with { X = value };
                return;
            }
            var l = contentContainer.transform.localPosition;
            contentContainer.transform.localPosition = isVertical ? l with { Y = value } : l with { X = value };
        }
    }
}
