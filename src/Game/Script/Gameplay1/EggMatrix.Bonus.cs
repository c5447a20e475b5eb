using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Bonus eggs: the timed bonuses (aim guide, score multipliers) last while their icon orbits
// the clock house; raise, widen, narrow and the extra scores act at once.
public partial class EggMatrix
{
    /// <summary>Seconds that each bonus's icon orbits the clock house, by bonus id - 1.</summary>
    public readonly float[] specTime = [60f, 30f, 30f, 30f, 2.5f, 0.5f, 0.5f, 0f, 0f, 0f];

    /// <summary>The speed raise that the narrow bonus adds and the widen bonus takes back.</summary>
    public const float BONUS_SPEED_STEP = 0.03f;
    /// <summary>The narrow bonus acts only on fields at least this wide.</summary>
    public const int NARROW_MIN_WIDTH = 6;

    /// <summary>Bonuses 5 to 10 take effect at once; other values do nothing.</summary>
    public void ComboMe(int type)
    {
        switch (type)
        {
            case BONUS_RAISE:
                StartPushUp();
                break;
            case BONUS_WIDEN:
                cameraControl?.ShakeCamera();
                // Widening gives back what narrowing added, and never speeds the field up.
                speedOverTime = MathF.Max(speedOverTime - BONUS_SPEED_STEP, 0f);
                if (numcolMax < UserInfo.Instance.WidthDevice) ChangeWidth(+1);
                break;
            case BONUS_NARROW:
                cameraControl?.ShakeCamera();
                speedOverTime += BONUS_SPEED_STEP;
                if (numcolMax >= NARROW_MIN_WIDTH) ChangeWidth(-1);
                break;
            case BONUS_5:
                Score(5, BonusPoint);
                break;
            case BONUS_10:
                Score(10, BonusPoint);
                break;
            case BONUS_15:
                Score(15, BonusPoint);
                break;
        }
    }

    /// <summary>One column more or less: the walls slide and the camera follows; the walls' stop re-checks the field.</summary>
    private void ChangeWidth(int delta)
    {
        numcolMax += delta;
        if (bgControl != null)
        {
            if (delta > 0) bgControl.moveOut(delta);
            else bgControl.moveIn(-delta);
        }
        cameraControl?.ScaleMe(numcolMax, Math.Abs(delta));
    }

    /// <summary>Where the extra-score bonuses are shown: the clock house's gathering point of the icons.</summary>
    private static Vector3 BonusPoint
    {
        get
        {
            var clock = KroneyHouse.Instance;
            return clock.posOfSpecToMove != null ? clock.posOfSpecToMove.position : clock.transform.position;
        }
    }

    /// <summary>
    /// A bonus icon has reached the clock house: it starts orbiting for its bonus's time.
    /// Icons still on their way keep flying; each starts when its own move ends.
    /// </summary>
    public void StartSpecSkill(GameObject? icon)
    {
        if (icon == null || !specObjectList.Remove(icon)) return;
        if (!icon.activeInHierarchy) return;
        var orbit = icon.GetComponent<CircularMovement>();
        if (orbit is null)
        {
            Log.Warning("bonus icon " + icon.name + " cannot orbit");
            return;
        }
        int index = orbit.id - 1;
        float seconds = index >= 0 && index < specTime.Length ? specTime[index] : 0f;
        orbit.StartRoting(seconds);
    }
}
