using System.Collections;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The run around the pet-pair board: the level clock, the energy multiplier, hearts and hints,
/// and the labels of the band above the board.
/// </summary>
public partial class UIPanel : Behaviour
{
    public Text? lb_level;
    public Text? lb_score;

    public int time;
    public int limitTime;
    public float timeCounter;
    public bool timeRun;
    public bool gamePause;
    public float energy;
    public int energyExtract = 1;
    public int timeScore = 10;
    public int numHint = 3;
    public int lifeRemain = 10;

    /// <summary>A level starts: the clock gets the level's time and runs.</summary>
    public void InitInfo(int numHint)
    {
        gamePause = false;
        time = limitTime = Data.CurrentLevelInfo().time;
        this.numHint = numHint;
        if (lb_level is not null) lb_level.text = "LEVEL " + (Data.curentLevel + 1) + "/" + Data.totalLevel;
        UpdateScore();
        timeRun = true;
    }

    public void UpdateScore()
    {
        if (lb_score is not null) lb_score.text = GamePlay.Instance.score.ToString();
    }

    public void UpdateTimer() { }

    public void PlusEnergy()
    {
        energy = Math.Min(1f, energy + 0.05f);
        energyExtract = energy > 0.9f ? 3 : energy > 0.5f ? 2 : 1;
    }

    public void SubTractLife() => lifeRemain--;

    /// <summary>The board was cleared: the next level starts a second later.</summary>
    public void LevelCleared()
    {
        Log.Info("level cleared!");
        StartCoroutine(NextLevelSoon());
    }

    private IEnumerator NextLevelSoon()
    {
        yield return new WaitForSeconds(1f);
        GamePlay.Instance.NextLevel();
    }

    /// <summary>The board cannot be played on: the run ends.</summary>
    public void NoMovePossible() => Log.Error("game over: no move possible");
}
