using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// How the field comes down: the adaptive descent of classic and battle games with its danger
// countdown at the limit line, and the timer game's descent with its rows to go.
public partial class EggMatrix
{
    private float LowestY => WorldY(lowestPos, float.PositiveInfinity);

    /// <summary>
    /// 3 when the lowest row is at or below the limit line, else 2 at or below the slowest
    /// point, else 1 at or below the slow point, else 0.
    /// </summary>
    public int GetSpeedState()
    {
        float y = LowestY;
        if (y <= WorldY(limitPos, float.NegativeInfinity)) return 3;
        if (y <= WorldY(slowestPoint, float.NegativeInfinity)) return 2;
        if (y <= WorldY(slowPoint, float.NegativeInfinity)) return 1;
        return 0;
    }

    /// <summary>One playing frame of a classic or battle field. The speed factors apply per frame.</summary>
    public void SpeedControl()
    {
        ShakeEggCompute();
        float dt = Time.deltaTime;

        if (BombExploded)
        {
            MoveTimeBomb -= dt;
            MoveField(BombMoveSpeed * dt);
            if (MoveTimeBomb <= 0f)
            {
                BombExploded = false;
                MoveTimeBomb = 0.2f;
                realSpeed = SLOW_SPEED;
            }
            return;
        }

        if (moveUpNow)
        {
            StepPushUp();
            return;
        }

        if (DangerStep()) return;

        float y = LowestY;
        float mul = 1f - percentIncrease * speedControlMul;
        if (y <= WorldY(slowestPoint, float.NegativeInfinity))
        {
            isInDanger = true;
            realSpeed = MathF.Max(realSpeed * mul, speedOverTime + SLOWEST_SPEED);
        }
        else if (y <= WorldY(slowPoint, float.NegativeInfinity))
        {
            roolingDown = false;
            realSpeed = MathF.Max(realSpeed * mul, speedOverTime + SLOW_SPEED);
        }
        else if (roolingDown)
        {
            realSpeed = MathF.Min(realSpeed * (1f + plusPecent), speedOverTime + FAST_SPEED);
        }
        else
        {
            safePointCountDown -= dt;
            if (safePointCountDown <= 0f)
            {
                safePointCountDown = 5f;
                roolingDown = true;
            }
        }
        MoveField(-realSpeed * dt);
    }

    /// <summary>
    /// The danger countdown at the limit line. True while the lowest row touches the line (the
    /// field then stands still); false above it, where a danger that has just ended is closed.
    /// </summary>
    private bool DangerStep()
    {
        if (LowestY <= WorldY(limitPos, float.NegativeInfinity))
        {
            Dino.Instance.ShowAlert();
            CountDownTime -= Time.deltaTime;
            if (CountDownTime <= 0f)
            {
                GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
                CrusdMedown(false);
            }
            return true;
        }

        isInDanger = false;
        if (CountDownTime < 3f) DangerEnded();
        return false;
    }

    private void DangerEnded()
    {
        CountDownTime = DangerSeconds;
        Dino.Instance.ShowNormal();
        if (!GAMEPLAY.isGameBattle() && !isUsingHelp) UnlockEscape();
        isUsingHelp = false;
    }

    /// <summary>The "escape" achievement: once per player, for a danger left without a continue.</summary>
    private void UnlockEscape()
    {
        var strip = sideBar != null ? sideBar.achievementSideBar : null;
        if (strip == null) return;
        var record = UserData.Instance;
        if (AchievementBadges.IsMarked(AchievementType.escape)) return;
        strip.UnlockAchievemnt(AchievementBadges.Escape);
        record.SetCustomData(AchievementBadges.Key(AchievementType.escape), "true");
    }

    /// <summary>
    /// Timer games, in starting and playing frames: the field slides down at 1 unit per second
    /// while its top is at or above the top limit and its lowest row above the lowest limit,
    /// climbs back at 2 units per second after it grew downward, and is supplied with rows.
    /// </summary>
    public void SpeedControlTimer()
    {
        float topY = matrix.Count > 0 ? GetRowWorldPos(matrix.Count - 1).Y : EMPTY_ROW_POS.Y;
        float lowY = LowestY;
        float lowLimit = WorldY(timerLowestLimitPoint, float.NegativeInfinity);
        float dt = Time.deltaTime;
        if (moveUpOneRow)
        {
            if (lowY < lowLimit) MoveField(2f * dt);
            else moveUpOneRow = false;
        }
        else if (topY >= WorldY(timerTopLimitPoint, float.PositiveInfinity) && lowY > lowLimit)
        {
            MoveField(-1f * dt);
        }
        if (numRowGen > 0) AutoGenEgg();
    }

    /// <summary>
    /// Timer games, after each accepted landing (the lowest row already recomputed): the rows
    /// to go follow the lowest empty row; at exactly 0 the game is won.
    /// </summary>
    public void MoveUpOneRow()
    {
        if (lowestRow < lastLowestRow) moveUpOneRow = true;
        numRow += lastLowestRow - lowestRow;
        HighestRow = Math.Max(HighestRow, numRow);
        sideBar?.rowTogo?.SetRow(numRow);
        if (numRow != 0) return;
        GAMEPLAY.GameStatus = GAMEPLAY.GAMEOVER;
        EndPanel.Instance.ShowEndGame(false);
        sideBar?.ChangeZoved();
    }

    /// <summary>The player broke the whirly bird's egg: the descent speeds up a little.</summary>
    public void InCreaseSpeedBirdHit()
    {
        WhimrlyWacked++;
        speedOverTime += 0.03f;
    }

    /// <summary>The whirly bird's colour reached the field.</summary>
    public void ResetSpeedBirdFlyOver() => speedOverTime = 0f;

    public int GetWhirmlyWacked() => WhimrlyWacked;

    public int GetRowCleared() => HighestRow;

    /// <summary>Kept for scene controls; it does nothing.</summary>
    public void Lift() { }
}
