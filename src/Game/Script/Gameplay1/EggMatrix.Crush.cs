using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The end of a game at the limit line: the hand-off to the continue offer, the crush that
// slides the field out, and the push-up that a granted continue (or the raise bonus) starts.
public partial class EggMatrix
{
    /// <summary>How far below its height a directly crushed field slides before the end panel opens.</summary>
    public const float CRUSH_SLIDE = 10.86f;
    /// <summary>The same for the crush that a refused continue offer runs.</summary>
    public const float CRUSH_SLIDE_DEFERRED = 11.86f;

    /// <summary>
    /// Crushes the field. Unless <paramref name="force"/>, the continue offer is asked first;
    /// when it shows an offer, the crush waits as the offer's end action.
    /// </summary>
    public void CrusdMedown(bool force)
    {
        if (!force)
        {
            var rescue = RescuePanel.Instance;
            bool offered;
            try { offered = rescue.CheckShowRescue(); }
            catch (Exception ex)
            {
                Log.Exception(ex, "asking the continue offer");
                offered = false;
            }
            if (offered)
            {
                rescue.EndGameAction = () => Crush(deferred: true);
                return;
            }
        }
        Crush(deferred: false);
    }

    private void Crush(bool deferred)
    {
        if (this == null) return; // the scene went away while the offer was open
        isCrush = true;
        var sound = KVSound.Instance;
        sound.Play_Footstep();
        sound.Play_BreakEgg();
        sound.Play_explosion();

        if ((GAMEPLAY.isGameClassic() || GAMEPLAY.isGameFosil() || GAMEPLAY.isGameBattle()) && bigFoot != null)
            bigFoot.transform.SetParent(transform, true);

        float y = transform.localPosition.Y;
        desCrus = GAMEPLAY.isGameStombed()
            ? y - 0.5f * (matrix.Count - lowestRow + 1)
            : y - (deferred ? CRUSH_SLIDE_DEFERRED : CRUSH_SLIDE);

        float limitY = WorldY(limitPos, transform.position.Y);
        foreach (var g in EggsInGrid())
        {
            var script = g.GetComponent<EggScript>();
            try { script?.setDestroyCrush(limitY); }
            catch (Exception ex) { Log.Exception(ex, "letting an egg fall in the crush"); }
        }

        Dino.Instance.CrushNow();
        Shooter.Instance.CrushNow();
        KroneyHouse.Instance.CrushNow();
    }

    /// <summary>The crush slide, per frame: faster every frame until the field is out, then the end panel.</summary>
    private void CrushSlide()
    {
        MoveField(-SpeedCrush * Time.deltaTime);
        SpeedCrush += crushSpeedIncrease;
        if (transform.localPosition.Y >= desCrus) return;
        isCrush = false;
        EndPanel.Instance.ShowEndGame(false);
        sideBar?.ChangeZoved();
        KVSound.Instance.Play_footlands();
    }

    public bool CheckIsCrush() => isCrush;

    /// <summary>A granted continue in classic, battle and fossil games.</summary>
    public void HelpDumbClassic()
    {
        isUsingHelp = true;
        ComboMe(BONUS_RAISE);
    }

    /// <summary>A granted continue in stomped games.</summary>
    public void HelpDumbStomb()
    {
        isUsingHelp = true;
        ComboMe(BONUS_RAISE);
    }

    /// <summary>
    /// Starts lifting the field over <see cref="timeMoveUp"/> seconds: by (speed + 0.25) x 6 in
    /// classic and battle games, by 1.5 in stomped and fossil games; the descent then resumes slowly.
    /// </summary>
    public void StartPushUp()
    {
        cameraControl?.ShakeCamera();
        startPosition = transform.localPosition;
        float lift = GAMEPLAY.isGameStombed() || GAMEPLAY.isGameFosil() ? 1.5f : (realSpeed + 0.25f) * 6f;
        targetMoveUp = startPosition + new Vector3(0f, lift, 0f);
        timerMoveUp = 0f;
        moveUpNow = true;
        realSpeed = GAMEPLAY.isGameFosil() ? fosilFallSpeed : SLOW_SPEED;
    }

    /// <summary>One frame of a running push-up.</summary>
    private void StepPushUp()
    {
        timerMoveUp += Time.deltaTime;
        float t = timeMoveUp > 0f ? Mathf.Clamp01(timerMoveUp / timeMoveUp) : 1f;
        transform.localPosition = t >= 1f ? targetMoveUp : Vector3.Lerp(startPosition, targetMoveUp, t);
        if (transform.localPosition.Y < targetMoveUp.Y) return;
        moveUpNow = false;
        timerMoveUp = 0f;
        cameraControl?.UnShakeCamera();
    }
}
