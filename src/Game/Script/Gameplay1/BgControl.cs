using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The field's side walls: they slide out or in by half an egg per column and side, one
/// second per column. The scene places them for a 9-column field.
/// </summary>
public class BgControl : Behaviour
{
    public const float COLUMN_HALF = 0.255f;
    public Transform? leftWall;
    public Transform? rightWall;
    /// <summary>A wall move is under way.</summary>
    public bool waitFinish;

    public void moveOut(int num) => Slide(num, +1);

    public void moveIn(int num) => Slide(num, -1);

    /// <summary>A negative count moves the other way, at once.</summary>
    private void Slide(int num, int outward)
    {
        if (num == 0) return;
        waitFinish = true;
        float step = outward * num * COLUMN_HALF;
        float seconds = Math.Max(0, num);
        if (leftWall != null)
        {
            float from = leftWall.localPosition.X;
            Tween.Value(from, from - step, seconds, UpdateLeftWall, leftWall).SetEase(Ease.Linear).OnComplete(FinishMoving);
        }
        if (rightWall != null)
        {
            float from = rightWall.localPosition.X;
            Tween.Value(from, from + step, seconds, UpdateRightWall, rightWall).SetEase(Ease.Linear).OnComplete(FinishMoving);
        }
        KVSound.Instance.Play_grind();
    }

    public void UpdateLeftWall(float value)
    {
        if (leftWall != null) leftWall.localPosition = leftWall.localPosition with { X = value };
    }

    public void UpdateRightWall(float value)
    {
        if (rightWall != null) rightWall.localPosition = rightWall.localPosition with { X = value };
    }

    /// <summary>Only the first completion of a move counts.</summary>
    public void FinishMoving()
    {
        if (!waitFinish) return;
        waitFinish = false;
    }
}
