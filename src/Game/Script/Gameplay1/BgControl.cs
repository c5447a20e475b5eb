using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The side walls of the field: they slide out to widen it and in to narrow it, one column
/// (half an egg, 0.255) on each side per column changed, taking a second per column.
/// A new move starts from where the last one was going and replaces it.
/// </summary>
public sealed class BgControl : Behaviour
{
    public const float COLUMN_HALF = 0.255f;

    public Transform? leftWall;
    public Transform? rightWall;
    public bool waitFinish;

    private float _leftTarget, _rightTarget;
    private bool _targetsKnown;
    private Tweener? _leftTween, _rightTween;

    protected override void Awake() => RememberPlaces();

    private void RememberPlaces()
    {
        if (_targetsKnown) return;
        _leftTarget = leftWall != null ? leftWall.localPosition.X : 0f;
        _rightTarget = rightWall != null ? rightWall.localPosition.X : 0f;
        _targetsKnown = true;
    }

    /// <summary>Widens the field by <paramref name="num"/> columns.</summary>
    public void moveOut(int num) => Move(-num, num);

    /// <summary>Narrows the field by <paramref name="num"/> columns.</summary>
    public void moveIn(int num) => Move(num, num);

    /// <summary>Where the walls are going (their local x once the running move ends).</summary>
    public (float left, float right) Targets { get { RememberPlaces(); return (_leftTarget, _rightTarget); } }

    /// <summary>A negative count moves the other way, at once (a timer field narrower than the scene's 9 columns).</summary>
    private void Move(int leftColumns, int num)
    {
        if (num == 0) return;
        float seconds = Math.Max(0, num);
        RememberPlaces();
        _leftTween?.Kill();
        _rightTween?.Kill();
        waitFinish = true;
        _leftTarget += leftColumns * COLUMN_HALF;
        _rightTarget -= leftColumns * COLUMN_HALF;
        if (leftWall != null)
            _leftTween = Tween.Value(leftWall.localPosition.X, _leftTarget, seconds, UpdateLeftWall, this).SetEase(Ease.Linear).OnComplete(FinishMoving);
        if (rightWall != null)
            _rightTween = Tween.Value(rightWall.localPosition.X, _rightTarget, seconds, UpdateRightWall, this).SetEase(Ease.Linear).OnComplete(FinishMoving);
        if (leftWall == null && rightWall == null) FinishMoving();
        KVSound.Instance.Play_grind(-1);
    }

    public void UpdateLeftWall(float value)
    {
        if (leftWall != null) leftWall.localPosition = leftWall.localPosition with { X = value };
    }

    public void UpdateRightWall(float value)
    {
        if (rightWall != null) rightWall.localPosition = rightWall.localPosition with { X = value };
    }

    /// <summary>Completion of a wall's tween: the first one of a move re-checks the field and ends the shake.</summary>
    public void FinishMoving()
    {
        if (!waitFinish) return;
        waitFinish = false;
        if (GAMEPLAY.isGameTimer()) return;
        EggMatrix.Instance.ReCheckMatrix();
        var cameraControl = EggMatrix.Instance.cameraControl;
        if (cameraControl != null) cameraControl.UnShakeCamera();
    }
}
