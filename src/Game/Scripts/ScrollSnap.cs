using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// A two-page sideways scroller: a drag of more than 0.02 of the scroll range moves one page
/// in its direction, and the view glides to the page in 0.3 s.
/// </summary>
public sealed class ScrollSnap : Behaviour
{
    public const float DragDeadZone = 0.02f;
    public const float SnapSeconds = 0.3f;

    public ScrollRect? scroll;
    public bool detectScroll;
    public float contentWidth;
    public int totalItem;
    public int currentItem;
    /// <summary>Raised when the view snaps to the second page.</summary>
    public UIEvent onEndScroll { get; } = new();
    public float lastedDragPos;

    private readonly MissingReferenceNote _missing = new();
    private Tweener? _snap;

    protected override void Start()
    {
        currentItem = 0;
        var content = scroll != null ? scroll.content : null;
        if (!_missing.Check(content, this, "scroll view with a content")) return;
        contentWidth = content!.GetWidth();
        Log.Error("contentWidth: " + contentWidth.ToString(System.Globalization.CultureInfo.InvariantCulture));
        totalItem = content!.transform.childCount;
        Log.Error("content child: " + totalItem);
    }

    public void OnBeginDrag()
    {
        if (!_missing.Check(scroll, this, "scroll view")) return;
        lastedDragPos = scroll!.horizontalNormalizedPosition;
    }

    public void OnEndDrag()
    {
        if (!_missing.Check(scroll, this, "scroll view")) return;
        float p = scroll!.horizontalNormalizedPosition;
        if (MathF.Abs(p - lastedDragPos) <= DragDeadZone) return;
        SnapToItem(lastedDragPos > p ? Previous() : Next());
    }

    public void JumpNextItem() => SnapToItem(Next());

    public void JumpPreviousItem() => SnapToItem(Previous());

    // Capped at the last item and floored at 0, so an empty content stays on item 0.
    private int Next() => Math.Max(0, Math.Min(currentItem + 1, totalItem - 1));

    private int Previous() => Math.Max(0, currentItem - 1);

    public void SnapToItem(int i)
    {
        float aim = 0f;
        if (i == 1)
        {
            onEndScroll.Invoke();
            aim = 1f;
        }
        currentItem = i;
        if (!_missing.Check(scroll, this, "scroll view")) return;
        _snap?.Kill();
        _snap = Tween.Value(scroll!.horizontalNormalizedPosition, aim, SnapSeconds, OnUpdateValScroll, this).SetEase(Ease.Linear);
    }

    /// <summary>The snap tween's step: puts the view at <paramref name="val"/>.</summary>
    public void OnUpdateValScroll(float val)
    {
        if (scroll != null && scroll.IsAlive) scroll.horizontalNormalizedPosition = val;
    }
}
