using System.Collections;
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>A cell of the hint list with the kind it held when it was hinted.</summary>
public sealed class HintCell(MyVec2 pos, int kind)
{
    public MyVec2 pos = pos;
    public int kind = kind;
}

/// <summary>
/// The pet-pair board controller of the "BallConnectGame" scene: it owns the board and its
/// tiles, the selection, the removal of joined pairs, the slide rule, the stuck check and the
/// hint glow, and reports to the heads-up display.
/// </summary>
public partial class GamePlay : Singleton<GamePlay>
{
    public const float RemovalSeconds = 0.25f;
    public const int TimeBonusPerPair = 4;

    // ---- scene references ----
    public RectTransform[] fourPoint = [];
    public RectTransform? petTemplate;
    /// <summary>Makes one tile under the tile panel (the scene's tile template).</summary>
    public Func<Transform, PetItem>? makeTile;
    public Transform? petPanel;
    public RectTransform? cursor;
    public LineManage? lineManager;
    public UIPanel? gameUI;
    public Transform? glowParent;
    public Transform? gameContainer;
    /// <summary>Other pieces of the board that follow the tiles' scale (the backing).</summary>
    public List<PetScale> scaledWithTiles = new();

    // ---- board ----
    public int[,] petMatrix = new int[matrixHeight, matrixWidth];
    public List<List<PetItem?>> petObjectMatrix = new();
    public float petW, petH;
    public Vector3 topLeftPos;
    public Vector3 petScale = Vector3.One;
    public Caculator caculator = new();
    public List<Sprite?> lstSpritePet = new();
    public SpritesHolder? petVer;
    public int petVerControl;
    public List<Color> lstColor =
    [
        Color.FromBytes(255, 255, 255), Color.FromBytes(186, 249, 255), Color.FromBytes(161, 223, 187),
        Color.FromBytes(195, 192, 135), Color.FromBytes(135, 195, 150), Color.FromBytes(135, 193, 195),
    ];
    public int colorChoose;

    // ---- selection and play ----
    public int firstPet = -1, secondPet = -1;
    public MyVec2 firstPos = new(-1, -1), secondPos = new(-1, -1);
    public List<HintCell> hintArray = new();
    public LevelInfo lvi = new();
    public int currentscore;
    public bool inited, matrixInited, isWaitingConnect;
    public bool isLandScape = true;
    public bool isLandscape;
    /// <summary>Set when a stuck board could not be made playable; the run ends.</summary>
    public bool noMovePossible;
    private Coroutine? _removal;

    public int score
    {
        get => currentscore;
        set { currentscore = value; gameUI?.UpdateScore(); }
    }

    protected override void Start()
    {
        if (!inited) Init();
        Reset(false);
    }

    /// <summary>The one-time set-up: art set, sizes, the board and the container's scale.</summary>
    public void Init()
    {
        inited = true;
        FirebaseHelper.InitIntValueFirebase(ref petVerControl, "PET_USE", 0);
        float s = 1f;
        if (petTemplate is not null)
        {
            var ps = petTemplate.gameObject.GetComponent<PetScale>();
            if (ps is not null) { ps.ScalePet(); s = ps.scale; }
            petW = petTemplate.sizeDelta.X * s;
            petH = petTemplate.sizeDelta.Y * s;
        }
        petScale = new Vector3(s, s, 1);
        if (fourPoint.Length >= 3)
            topLeftPos = new Vector3(fourPoint[0].anchoredPosition.X, fourPoint[2].anchoredPosition.Y, 0);
        caculator = new Caculator();
        cursor?.gameObject.GetComponent<PetScale>()?.ScalePet();
        foreach (var extra in scaledWithTiles) extra.ScalePet();
        petMatrix = new int[matrixHeight, matrixWidth];
        LoadPetArt();
        if (gameContainer is not null && Screen.height > 0)
        {
            float k = ContainerScale(Screen.width, Screen.height);
            gameContainer.localScale = new Vector3(k, k, 1);
        }
        KVSound.Instance.playMusicResource("Music_main");
    }

    /// <summary>The board container's scale for a screen: its shape against a tall phone's, at most 0.73.</summary>
    public static float ContainerScale(float width, float height) => MathF.Min(width / height / 0.47368422f * 0.5f, 0.73f);

    private void LoadPetArt()
    {
        var sprites = Resources.LoadAllSprites("Pet/PetV" + petVerControl);
        if (sprites.Length < Data.totalPet)
        {
            Log.Warning($"pet art set {petVerControl} has {sprites.Length} pictures; using set 0");
            petVerControl = 0;
            sprites = Resources.LoadAllSprites("Pet/PetV0");
        }
        petVer ??= gameObject.AddComponent<SpritesHolder>();
        petVer.eggCrackLoad = false;
        petVer.lstHolder = sprites;
        var left = Enumerable.Range(0, sprites.Length).ToList();
        lstSpritePet = new List<Sprite?>();
        for (int i = 0; i < Data.totalPet; i++)
        {
            if (left.Count == 0) { lstSpritePet.Add(null); continue; }
            int at = Rand.Range(0, left.Count);
            Log.Debug("pet picture " + left[at]);
            lstSpritePet.Add(sprites[left[at]]);
            left.RemoveAt(at);
        }
    }

    public Sprite? GetSpritePet(int id) => id >= 0 && id < lstSpritePet.Count ? lstSpritePet[id] : null;

    /// <summary>The top-left corner of a cell's tile in the tile panel.</summary>
    public Vector3 GetPosInMatrix(MyVec2 cell) =>
        new(petW * (cell.y - 1) + topLeftPos.X, petH * (1 - cell.x) + topLeftPos.Y, 0);

    /// <summary>The centre of a cell in the tile panel (ring cells lie one tile outside).</summary>
    public Vector3 GetCenPosInMatrix(MyVec2 cell) => GetPosInMatrix(cell) + new Vector3(petW / 2, -petH / 2, 0);

    // ---- level start --------------------------------------------------------------------------

    public void ReStart() => Reset(false);
    public void NextLevel() => Reset(true);

    /// <summary>Starts a level: the next one after a cleared level, else the difficulty's first with the score 0.</summary>
    public void Reset(bool isNewLevel)
    {
        CancelPending();
        if (!isNewLevel) score = 0;
        noMovePossible = false;
        lvi = ChooseLevel(isNewLevel);
        colorChoose = Rand.Range(0, lstColor.Count);
        hintArray.Clear();
        ClearBoard(petMatrix);
        var lstPetGen = caculator.GetPicGenArray(caculator.GetPicToUseArray(lvi.picNumber));
        if (lvi.minPairs >= 0) caculator.SetConnectPicArray(petMatrix, lstPetGen, lvi.minPairs);
        Log.Info("reset timer");
        gameUI?.InitInfo(gameUI.numHint);
        if (gameUI is not null) gameUI.timeScore = lvi.prizeScore;
        GenPet(lstPetGen);
        if (petPanel is not null) petPanel.localEulerZ = -90;
    }

    /// <summary>Drops a pending removal, every tile's pending puff, the selection, the cursor and the lines.</summary>
    private void CancelPending()
    {
        if (_removal is not null) StopCoroutine(_removal);
        _removal = null;
        isWaitingConnect = false;
        ClearSelection();
        lineManager?.HideAll();
        foreach (var row in petObjectMatrix)
            foreach (var tile in row) tile?.CancelBlur();
    }

    /// <summary>Fills the board from the list and makes the tiles on the first fill, re-skins them after.</summary>
    public void GenPet(List<int> lstPetGen)
    {
        FillBoard(petMatrix, lstPetGen);
        if (!matrixInited) MakeTiles();
        ReDrawItem();
    }

    private void MakeTiles()
    {
        matrixInited = true;
        petObjectMatrix = new List<List<PetItem?>>();
        for (int r = 0; r < matrixHeight; r++)
        {
            var row = new List<PetItem?>();
            for (int c = 0; c < matrixWidth; c++)
            {
                bool ring = r == 0 || c == 0 || r == matrixHeight - 1 || c == matrixWidth - 1;
                if (ring || makeTile is null || petPanel is null) { row.Add(null); continue; }
                var tile = makeTile(petPanel);
                tile.pos = new MyVec2(r, c);
                tile.gameObject.name = "Pet " + r + "-" + c;
                var rt = tile.gameObject.GetComponent<RectTransform>();
                if (rt is not null) rt.anchoredPosition = GetPosInMatrix(tile.pos).XY();
                tile.transform.localScale = petScale;
                row.Add(tile);
            }
            petObjectMatrix.Add(row);
        }
        // Lines and the cursor are drawn over the tiles.
        lineManager?.transform.SetAsLastSibling();
        cursor?.transform.SetAsLastSibling();
    }

    /// <summary>Every cell with a kind shows it on its tile with the level's tint; empty cells hide theirs.</summary>
    public void ReDrawItem()
    {
        for (int r = 0; r < matrixHeight; r++)
            for (int c = 0; c < matrixWidth; c++) RedrawCell(r, c);
    }

    private void RedrawCell(int r, int c)
    {
        var tile = TileAt(r, c);
        if (tile is null) return;
        int kind = petMatrix[r, c];
        if (kind >= 0) tile.Skin(kind, GetSpritePet(kind), lstColor[colorChoose]);
        else
        {
            tile.CancelBlur();
            tile.id = -1;
            tile.gameObject.SetActive(false);
        }
    }

    public PetItem? TileAt(int r, int c) =>
        r >= 0 && r < petObjectMatrix.Count && c >= 0 && c < petObjectMatrix[r].Count ? petObjectMatrix[r][c] : null;

    // ---- selecting and joining ------------------------------------------------------------------

    /// <summary>A tile was touched. The board's own value at the cell decides, not the tile's copy.</summary>
    public void ClickPetHandler(int id, MyVec2 pos)
    {
        if (isWaitingConnect) return;
        if (pos.x < 0 || pos.x >= matrixHeight || pos.y < 0 || pos.y >= matrixWidth) return;
        int kind = petMatrix[pos.x, pos.y];
        if (kind < 0) return;
        KVSound.Instance.Play_SoundResource("sound 83 (selectTile)");
        Log.Debug("pet " + kind + " at " + pos.x + "-" + pos.y);
        if (firstPet < 0)
        {
            firstPet = kind;
            firstPos = pos.Clone();
            if (cursor is not null)
            {
                cursor.anchoredPosition = GetCenPosInMatrix(firstPos).XY();
                cursor.gameObject.SetActive(true);
            }
            return;
        }
        if (secondPet >= 0) return;
        if (firstPos.Equals(pos))
        {
            Log.Debug("same pet click");
            return;
        }
        secondPet = kind;
        secondPos = pos.Clone();
        CheckConnect();
    }

    /// <summary>A touch beside the tiles drops the selection.</summary>
    public void OuterClick() => ClearSelection();

    private void ClearSelection()
    {
        firstPet = secondPet = -1;
        firstPos = new MyVec2(-1, -1);
        secondPos = new MyVec2(-1, -1);
        cursor?.gameObject.SetActive(false);
    }

    private void CheckConnect()
    {
        if (firstPet != secondPet)
        {
            KVSound.Instance.Play_SoundResource("die", 10);
            Log.Debug("Wrong pet id");
        }
        else if (isWaitingConnect)
        {
            Log.Error("waiting for line connected done");
        }
        else
        {
            var path = caculator.IsConnected(petMatrix, firstPos.Clone(), secondPos.Clone());
            if (path is not null) StartRemoval(firstPos.Clone(), secondPos.Clone(), path);
            else
            {
                KVSound.Instance.Play_SoundResource("die", 10);
                Log.Debug("no line up connect pet");
            }
        }
        ClearSelection();
    }

    private void StartRemoval(MyVec2 one, MyVec2 two, List<MyVec2> path)
    {
        isWaitingConnect = true;
        _removal = StartCoroutine(RemoveAfterWait(one, two));
        TileAt(one.x, one.y)?.BlurMe();
        TileAt(two.x, two.y)?.BlurMe();
        lineManager?.ShowPath(path);
    }

    private IEnumerator RemoveAfterWait(MyVec2 one, MyVec2 two)
    {
        yield return new WaitForSeconds(RemovalSeconds);
        _removal = null;
        PetConnected(one, two);
    }

    /// <summary>The joined pair leaves the board: score, time and energy unless it was the hinted pair; then the slide and the stuck check.</summary>
    private void PetConnected(MyVec2 one, MyVec2 two)
    {
        Log.Debug("pet connected");
        DropStaleHints();
        bool hintedOne = IsHinted(one), hintedTwo = IsHinted(two);
        if (!(hintedOne && hintedTwo))
        {
            int multiplier = gameUI?.energyExtract ?? 1;
            score = currentscore + lvi.prizeScore * multiplier;
            KVSound.Instance.Play_SoundResource("sound 82 (clearTile)");
            if (gameUI is not null)
            {
                gameUI.time = Math.Min(gameUI.time + TimeBonusPerPair, gameUI.limitTime);
                gameUI.UpdateTimer();
                gameUI.PlusEnergy();
            }
        }
        else
        {
            KVSound.Instance.Play_SoundResource("sound 82 (clearTile)");
            hintArray.RemoveAll(h => h.pos.Equals(one) || h.pos.Equals(two));
        }
        petMatrix[one.x, one.y] = -1;
        petMatrix[two.x, two.y] = -1;
        TileAt(one.x, one.y)?.gameObject.SetActive(false);
        TileAt(two.x, two.y)?.gameObject.SetActive(false);
        CheckReTract(one, two);
        isWaitingConnect = false;
        CheckResetMatrix(false);
    }

    private bool IsHinted(MyVec2 cell) => hintArray.Any(h => h.pos.Equals(cell));

    /// <summary>Hinted cells whose kind has changed since (a slide, a reshuffle, a removal) leave the list.</summary>
    private void DropStaleHints() => hintArray.RemoveAll(h => petMatrix[h.pos.x, h.pos.y] != h.kind);

    /// <summary>Runs the level's slide rule after a removal and redraws the cells whose values changed.</summary>
    public void CheckReTract(MyVec2 one, MyVec2 two)
    {
        if (lvi.vAlign == -1 && lvi.hAlign == -1) return;
        var before = (int[,])petMatrix.Clone();
        Slide(petMatrix, one, two, lvi.vAlign, lvi.hAlign);
        for (int r = 0; r < matrixHeight; r++)
            for (int c = 0; c < matrixWidth; c++)
                if (before[r, c] != petMatrix[r, c]) RedrawCell(r, c);
    }

    // ---- stuck board, cleared board, hints ------------------------------------------------------

    public void ShowHint() => CheckResetMatrix(true);

    /// <summary>Reshuffles a stuck board, reports a cleared one, and on a hint request makes the found pair glow.</summary>
    public void CheckResetMatrix(bool isHint)
    {
        var hint = caculator.GetHintResult(petMatrix);
        if (hint is null)
        {
            ReSetMatrix();
            return;
        }
        if (hint.Count == 0)
        {
            KVSound.Instance.Play_SoundResource("levelClear", 3);
            gameUI?.LevelCleared();
            return;
        }
        if (!isHint) return;
        DropStaleHints();
        foreach (var end in new[] { hint[0], hint[^1] })
        {
            if (!IsHinted(end)) hintArray.Add(new HintCell(end.Clone(), petMatrix[end.x, end.y]));
            TileAt(end.x, end.y)?.Glow();
        }
    }

    /// <summary>A stuck board: the failure sound, a heart lost, reshuffles until a pair joins, then every tile redrawn.</summary>
    public void ReSetMatrix()
    {
        KVSound.Instance.Play_SoundResource("die", 10);
        gameUI?.SubTractLife();
        var outcome = ReshuffleUntilMove(caculator, petMatrix);
        ReDrawItem();
        if (outcome == StuckOutcome.NoMovePossible)
        {
            noMovePossible = true;
            gameUI?.NoMovePossible();
        }
    }

    /// <summary>Removes the pair at the ends of a hint path as if the player had chosen them.</summary>
    public void RemoveHintPair(List<MyVec2>? path)
    {
        if (path is null || path.Count < 2)
        {
            Log.Debug("no more pair");
            return;
        }
        if (isWaitingConnect) return;
        ClearSelection();
        StartRemoval(path[0].Clone(), path[^1].Clone(), path);
    }

    public void TimeOver() => Log.Info("time over");

    /// <summary>Stops a pending removal (the run ended): no score and no cleared level after it.</summary>
    public void CancelRemoval() => CancelPending();

    // ---- layout switch ----------------------------------------------------------------------------

    public void RotatePet()
    {
        bool wasSet = isLandscape;
        isLandscape = !isLandscape;
        if (wasSet) Portrait(); else Landscape();
    }

    private void Landscape()
    {
        if (isLandScape) return;
        Log.Debug("land");
        isLandScape = true;
        TurnPets(0);
    }

    private void Portrait()
    {
        if (!isLandScape) return;
        Log.Debug("portrait");
        isLandScape = false;
        TurnPets(90);
    }

    private void TurnPets(float degrees)
    {
        foreach (var row in petObjectMatrix)
            foreach (var tile in row)
                if (tile?.imgPet is not null) tile.imgPet.transform.localEulerZ = degrees;
    }
}
