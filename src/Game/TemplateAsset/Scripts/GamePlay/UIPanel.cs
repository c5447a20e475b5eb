using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The run around the pet-pair board: the level clock, the energy bar with its multiplier,
/// hearts and hints, the offers that refill them (rewarded videos or diamonds), the pause,
/// game-over and level-cleared panel, the best score and the way back to the menu.
/// </summary>
public partial class UIPanel : Behaviour
{
    public const string ButtonSound = "sound 80 (btPress)";
    public const float HeartStep = 1f / 21f;
    public const int HintsPerOffer = 3;
    public const int HintDiamonds = 10;

    // ---- scene references ----
    public Text? lb_level, lb_score, lb_numHint, lb_life;
    public Image? img_realTime, img_lifeRemain, img_progressLifeRemain, bgPet;
    public Toggle? soundToggle;
    public Animator? lifeImgControl;
    public EnergyBar? energyBar;
    public PopupYesNo? popup;
    public PausePanel? pausePanel;

    // ---- the run ----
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
    public int numCanRescue = 3;
    public int numCanRescueTime = 3;

    /// <summary>Whether a rewarded video can be shown now (the ad facade; tests stand one in).</summary>
    internal static Func<bool> VideoReady { get; set; } = AdsWraper.isRewardAdReady;
    /// <summary>Asks for a rewarded video whose reward runs the action (the ad facade; tests stand one in).</summary>
    internal static Func<int, Action?, bool> ShowVideo { get; set; } = AdsWraper.ShowRewardAds;

    internal static void ResetForTests()
    {
        VideoReady = AdsWraper.isRewardAdReady;
        ShowVideo = AdsWraper.ShowRewardAds;
    }

    private static GamePlay Board => GamePlay.Instance;
    private static KVSound Sound => KVSound.Instance;

    /// <summary>The game-over or level-cleared panel is up: the run waits for a button.</summary>
    public bool IsEndPanelShowing => pausePanel is not null && pausePanel.IsShowing && pausePanel.kind != PausePanel.Kind.Pause;

    /// <summary>The scene reads the remote switch of the extra-hearts offer.</summary>
    protected override void Start() => pausePanel?.InitConfigVariable();

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) BackKey();
        if (timeRun && !gamePause) CountTime(Time.deltaTime);
    }

    /// <summary>The back key acts on the topmost thing: an open dialog says no, the pause panel resumes, an end panel ignores it.</summary>
    private void BackKey()
    {
        if (popup is not null && popup.gameObject.activeSelf)
        {
            if (popup.state == DialogState.Shown) popup.onClickBtnNo();
            return;
        }
        if (IsEndPanelShowing) return;
        if (pausePanel is not null && pausePanel.IsShowing) { Resume(); return; }
        Sound.Play_SoundResource(ButtonSound);
        Pause();
    }

    // ---- clock and energy ------------------------------------------------------------------------

    /// <summary>Moves the clock on by the frame's time: at most one second ticks per call.</summary>
    public void CountTime(float dt)
    {
        timeCounter += dt;
        if (timeCounter < 1f) return;
        timeCounter -= 1f;
        time = Math.Max(0, time - 1);
        SubEnergy();
        UpdateTimer();
        if (time <= 0)
        {
            Board.TimeOver();
            if (!OfferTimeRescue()) GameOver();
        }
    }

    /// <summary>The clock's fill: the time left of the level's time.</summary>
    public void UpdateTimer()
    {
        if (img_realTime is not null) img_realTime.fillAmount = limitTime > 0 ? Math.Clamp((float)time / limitTime, 0f, 1f) : 0f;
    }

    private void SubEnergy()
    {
        energy -= 0.01f;
        if (energy < 0f) { energy = 0f; energyExtract = 1; }
        UpdateMultiplier();
    }

    /// <summary>A scored pair raises the energy (never above 1).</summary>
    public void PlusEnergy()
    {
        energy += 0.05f;
        if (energy > 1f) energy = 1f;
        UpdateMultiplier();
    }

    internal void UpdateMultiplier()
    {
        int was = energyExtract;
        energyExtract = energy > 0.9f ? 3 : energy > 0.5f ? 2 : 1;
        if (energyBar is null) return;
        energyBar.SetFill(energy);
        if (energyExtract != was || energyExtract == 1) energyBar.ShowMultiplier(energyExtract);
    }

    // ---- level start and labels --------------------------------------------------------------------

    /// <summary>A level starts: the clock gets the level's time and runs; the labels show the run.</summary>
    public void InitInfo(int numHint)
    {
        gamePause = false;
        time = limitTime = Data.CurrentLevelInfo().time;
        timeCounter = 0;
        if (lb_level is not null) lb_level.text = PetTexts.Level(Data.curentLevel + 1, Data.totalLevel);
        UpdateTimer();
        this.numHint = numHint;
        UpdateHint();
        UpdateScore();
        if (bgPet?.sprite is { } back)
            bgPet.rectTransform.sizeDelta = CartoonLook.CoverSize(back, new System.Numerics.Vector2(1600, 2400));
        if (lifeRemain < 0) lifeRemain = 0;
        UpdateLife();
        SetHeartColour(Color.white);
        timeRun = true;
    }

    public void UpdateScore()
    {
        if (lb_score is not null) lb_score.text = Board.score.ToString();
    }

    public void UpdateHint()
    {
        if (lb_numHint is not null) lb_numHint.text = numHint <= 0 ? "+" : numHint.ToString();
    }

    private void UpdateLife()
    {
        if (lb_life is not null) lb_life.text = lifeRemain.ToString();
        if (img_progressLifeRemain is not null) img_progressLifeRemain.fillAmount = Math.Clamp(lifeRemain * HeartStep, 0f, 1f);
    }

    private void SetHeartColour(Color c)
    {
        if (img_lifeRemain is not null) img_lifeRemain.color = c;
    }

    // ---- hearts ------------------------------------------------------------------------------------

    /// <summary>A stuck board costs a heart; below none the heart rescue is offered, else the run ends.</summary>
    public void SubTractLife()
    {
        lifeRemain--;
        UpdateLife();
        lifeImgControl?.Play("lifeSteal");
        if (lifeRemain < 0)
        {
            if (!OfferHeartRescue()) GameOver();
        }
        else if (lifeRemain == 0) SetHeartColour(new Color(1, 0, 0, 1));
    }

    /// <summary>One heart more (a negative count first becomes 0).</summary>
    public void PlusLife()
    {
        lifeRemain++;
        if (lifeRemain < 0) lifeRemain = 0;
        UpdateLife();
        SetHeartColour(Color.white);
    }

    /// <summary>The board cannot be played on any more: the run ends.</summary>
    public void NoMovePossible()
    {
        if (!IsEndPanelShowing) GameOver();
    }

    // ---- hints -------------------------------------------------------------------------------------

    /// <summary>The hint button: a hint while there are some, else an offer of three more.</summary>
    public void Hint()
    {
        Sound.Play_SoundResource(ButtonSound);
        if (Board.isWaitingConnect) return; // a pair is on its way out; the hint waits for the next press
        if (numHint > 0)
        {
            numHint--;
            Board.CheckResetMatrix(true);
            UpdateHint();
            return;
        }
        if (VideoReady())
        {
            gamePause = true;
            Ask(PetTexts.Get("petOutOfHint", "Out of hint"), PetTexts.Get("petHintVideo", "Watch a video to get 3 more hints?"),
                () => AskVideo(() => { numHint += HintsPerOffer; UpdateHint(); gamePause = false; }),
                () => gamePause = false);
        }
        else if (UserData.Instance.GetDiamond() >= HintDiamonds)
        {
            gamePause = true;
            Ask(PetTexts.Get("petOutOfHint", "Out of hint"), PetTexts.Get("petHintDiamonds", "Use 10 diamonds get 3 more hints?"),
                () =>
                {
                    numHint += HintsPerOffer;
                    UserData.Instance.IncreaseDiamond(-HintDiamonds);
                    UpdateHint();
                    gamePause = false;
                },
                () => gamePause = false);
        }
    }

    // ---- offers ------------------------------------------------------------------------------------

    private bool OfferHeartRescue()
    {
        if (!VideoReady() || numCanRescue <= 0) return false;
        gamePause = true;
        Ask(PetTexts.Get("petOutOfHeart", "Out of heart?"), PetTexts.Get("petHeartVideo", "Watch a video to get 2 more heart?"),
            () => AskVideo(() =>
            {
                lifeRemain += 2;
                UpdateLife();
                SetHeartColour(Color.white);
                numCanRescue--;
                gamePause = false;
            }),
            () => { gamePause = false; GameOver(); });
        return true;
    }

    private bool OfferTimeRescue()
    {
        if (!VideoReady() || numCanRescueTime <= 0) return false;
        gamePause = true;
        Ask(PetTexts.Get("petOutOfTime", "Out of time?"), PetTexts.Get("petTimeVideo", "Watch a video to get 1/3 of the time?"),
            () => AskVideo(() =>
            {
                time = Board.lvi.time / 3;
                UpdateTimer();
                numCanRescueTime--;
                gamePause = false;
            }),
            () => { gamePause = false; GameOver(); });
        return true;
    }

    /// <summary>After a cleared level (when the remote switch is on): two more hearts for a video. The clock stays stopped behind the panel.</summary>
    public void OfferPlusLife()
    {
        if (!VideoReady()) return;
        gamePause = true;
        Ask(PetTexts.Get("petMoreHearts", "Need more hearts?"), PetTexts.Get("petHeartVideo", "Watch a video to get 2 more heart?"),
            () => AskVideo(() => { lifeRemain += 2; UpdateLife(); SetHeartColour(Color.white); }),
            null);
    }

    private void Ask(string title, string text, Action yes, Action? no)
    {
        if (popup is null)
        {
            Log.Error("the pet-pair scene has no Yes/No dialog");
            no?.Invoke();
            return;
        }
        popup.Show(title, text, () => yes(), no is null ? null : () => no());
    }

    /// <summary>
    /// Asks for a video. Its reward reaches the game through the main-thread queue, and does
    /// nothing once the scene has gone. A video that cannot be shown at all leaves the clock as
    /// it was before the offer; one that is not watched to its end grants nothing and the run
    /// stays paused until the player resumes it.
    /// </summary>
    private void AskVideo(Action reward)
    {
        bool shown = ShowVideo(1, () => MainThread.AddJob(() =>
        {
            if (!IsLive(this)) return;
            reward();
        }));
        if (!shown)
        {
            Log.Warning("no rewarded video could be shown");
            if (!IsEndPanelShowing) gamePause = false;
        }
    }

    // ---- level cleared, game over, best score --------------------------------------------------------

    /// <summary>The board was cleared: the time bonus is added, the panel shows, one heart more, the energy starts again.</summary>
    public void LevelCleared()
    {
        Log.Info("level cleared!");
        gamePause = true;
        int from = Board.score;
        int to = from + timeScore * time;
        Board.score = to;
        pausePanel?.SetScore(from, to);
        pausePanel?.ShowPause(PausePanel.Kind.LevelCleared);
        PlusLife();
        energyExtract = 1;
        energy = 0;
        energyBar?.SetFill(0);
        energyBar?.ShowMultiplier(1);
    }

    /// <summary>The run is over: the time bonus is counted up on the panel only, and the best score is kept.</summary>
    public void GameOver()
    {
        Log.Info("game over");
        gamePause = true;
        Board.CancelRemoval();
        int from = Board.score;
        pausePanel?.SetScore(from, from + timeScore * time);
        pausePanel?.ShowPause(PausePanel.Kind.GameOver);
        Save();
    }

    /// <summary>Keeps the board's score as the best when it is higher than the stored one.</summary>
    public void Save()
    {
        var record = KvUserInfo.Instance;
        if (record.BestScoreClassic >= Board.score)
        {
            Sound.Play_SoundResource("end", 6);
            return;
        }
        record.BestScoreClassic = Board.score;
        pausePanel?.ShowNewBestScore();
        Sound.Play_SoundResource("end_newbestScore");
    }

    // ---- buttons -----------------------------------------------------------------------------------------

    public void Pause()
    {
        Sound.Play_SoundResource(ButtonSound);
        Log.Info("pause");
        gamePause = true;
        pausePanel?.SetScore(Board.score, Board.score);
        pausePanel?.ShowPause(PausePanel.Kind.Pause);
    }

    public void Back() => Pause();

    public void Resume()
    {
        Sound.Play_SoundResource(ButtonSound);
        Log.Info("resume");
        gamePause = false;
        pausePanel?.Hide();
        timeRun = true;
    }

    public void Restart()
    {
        Sound.Play_SoundResource(ButtonSound);
        pausePanel?.Hide();
        gamePause = false;
        numHint = 3;
        numCanRescue = 3;
        numCanRescueTime = 3;
        Board.Reset(false);
    }

    public void NextLevel()
    {
        Sound.Play_SoundResource(ButtonSound);
        pausePanel?.Hide();
        gamePause = false;
        Board.Reset(true);
    }

    public void Home()
    {
        Sound.Play_SoundResource(ButtonSound);
        Save();
        GAMEPLAY.sceneToLoad = (GAMEPLAY.isHDGame ? "HD" : "HDOrigin") + "StartGame";
        SceneManager.LoadScene(GAMEPLAY.isHDGame ? "LoadingSceneMidGame" : "LoadingSceneOriginMidGame");
    }

    /// <summary>No leaderboard of its own: the button only sounds.</summary>
    public void ShowLeaderBoard() => Sound.Play_SoundResource(ButtonSound);

    /// <summary>The sound toggle: on silences the music, off brings it back.</summary>
    public void SoundClick()
    {
        Sound.Play_SoundResource(ButtonSound);
        bool on = soundToggle?.isOn ?? false;
        if (Sound.audioMusic is not null) Sound.audioMusic.volume = on ? 0f : 1f;
    }

    public void StartCountTime() => timeRun = true;
}
