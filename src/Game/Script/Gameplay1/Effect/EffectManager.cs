using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play scene's break effects: shell pieces in the egg's colour, egg white, a yolk or a
/// hatched baby, an explosion for dynamite, stars while a score multiplier runs, and the
/// floating score texts. Every piece is pooled; pools grow when a break finds no free piece
/// and never shrink. Counts the babies hatched and (in timer games) the eggs broken.
/// </summary>
public sealed class EffectManager : Singleton<EffectManager>
{
    public const string RecordName = "EffectManager";
    public const int COLOUR_COUNT = 17;
    public const int BOMB_ID = 1000;
    /// <summary>Shell pieces drawn per broken egg, one sprite each.</summary>
    public const int SHELL_PIECES = 4;
    public const int EGG_WHITES = 4;
    public const int STARS = 10;
    public const int BABIES_FOR_ACHIEVEMENT = 10;

    public List<GameObject> explodeList = new(), yolkList = new(), babyList = new(), eggWhiteList = new(),
        crack0List = new(), crack1List = new(), crack2List = new(), crack3List = new(), scoreTextList = new(), starList = new();

    public Prefab? explodeTemp, yolkTemp, babyTemp, eggWhiteTemp, crack0Temp, crack1Temp, crack2Temp, crack3Temp, scoreTextTemp, starTemp;

    public List<Sprite> yolkSprite = new(), starSprite = new(), BabySprite = new();
    /// <summary>Crack sprites by colour id; null until that colour is loaded.</summary>
    public readonly Sprite[]?[] crackSpriteMatrix = new Sprite[]?[COLOUR_COUNT];
    public Transform? desPosTran;
    public float desPos = -6f;
    public int babyHatched;
    public int eggBroken;
    public SpritesHolder?[] eggCrackListHolder = new SpritesHolder?[COLOUR_COUNT];
    public SpritesHolder? yorkHolder, babyHolder, starHolder;

    protected override void Awake()
    {
        // Own creation step: found through the accessor's search, never recorded by the base.
        yolkSprite = SpritesOf(yorkHolder);
        starSprite = SpritesOf(starHolder);
        BabySprite = SpritesOf(babyHolder);
        if (!GAMEPLAY.isGameStombed())
        {
            GetCrack0(false);
            GetCrack1(false);
            GetCrack2(false);
            GetCrack3(false);
        }
    }

    protected override void Start()
    {
        if (GAMEPLAY.isLoadFromSavedGame) LoadMyStage(GAMEPLAY.slotLoading);
        else if (desPosTran != null) desPos = desPosTran.position.Y;
    }

    private static List<Sprite> SpritesOf(SpritesHolder? holder) => holder != null ? holder.lstHolder.Where(s => s is not null).ToList() : new();

    public int GetBabyHatched() => babyHatched;
    public int GetEggBroken() => eggBroken;

    // ---- pools ------------------------------------------------------------------------------

    /// <summary>Each pool's pieces that have gone back (turned off) since they were last taken: taking one is constant time.</summary>
    private readonly Dictionary<List<GameObject>, Stack<GameObject>> _returned = new(ReferenceEqualityComparer.Instance);

    private GameObject? Take(List<GameObject> pool, Prefab? template, bool keepScale = false)
    {
        if (!_returned.TryGetValue(pool, out var returned)) _returned[pool] = returned = new Stack<GameObject>();
        while (returned.Count > 0)
        {
            var o = returned.Pop();
            // Turned on again by someone else, or gone with its scene, since it came back.
            if (o != null && !o.activeSelf) return o;
        }
        // None came back: a piece may still be free that never went through the return (one
        // made off, or taken and left off); then a new piece.
        pool.RemoveAll(o => o == null);
        foreach (var o in pool)
            if (!o.activeSelf) return o;
        if (template is null)
        {
            Log.Error("EffectManager: a pool has no template");
            return null;
        }
        var made = template.Instantiate(transform);
        if (!keepScale) made.transform.localScale = System.Numerics.Vector3.One;
        made.AddComponent<PooledPiece>().returnTo = returned;
        pool.Add(made);
        return made;
    }

    private GameObject? TakeShell(List<GameObject> pool, Prefab? template, bool state)
    {
        int before = pool.Count;
        var o = Take(pool, template);
        if (o != null && pool.Count > before) o.SetActive(state);
        return o;
    }

    public GameObject? GetCrack0(bool state) => TakeShell(crack0List, crack0Temp, state);
    public GameObject? GetCrack1(bool state) => TakeShell(crack1List, crack1Temp, state);
    public GameObject? GetCrack2(bool state) => TakeShell(crack2List, crack2Temp, state);
    public GameObject? GetCrack3(bool state) => TakeShell(crack3List, crack3Temp, state);
    public GameObject? GetEggWhite() => Take(eggWhiteList, eggWhiteTemp);
    public GameObject? GetYolk() => Take(yolkList, yolkTemp);
    public GameObject? GetBaby() => Take(babyList, babyTemp);
    public GameObject? GetExplode() => Take(explodeList, explodeTemp);
    public GameObject? GetStar() => Take(starList, starTemp);
    public GameObject? GetScoreText() => Take(scoreTextList, scoreTextTemp, keepScale: true);

    // ---- crack sprites ----------------------------------------------------------------------

    /// <summary>Makes a colour's crack sprites available (once per colour).</summary>
    public void LoadCrackSpriteById(int id)
    {
        if (id < 0 || id >= COLOUR_COUNT || crackSpriteMatrix[id] is not null) return;
        var holder = eggCrackListHolder[id];
        var sprites = holder != null ? holder.lstHolder.Where(s => s is not null).ToArray() : [];
        if (sprites.Length == 0)
        {
            // The holder loads its folder at its start; a colour asked for before that loads it here.
            sprites = Resources.LoadAllSprites(CrackFolder(id));
        }
        if (sprites.Length < SHELL_PIECES)
        {
            Log.Error($"EffectManager: {CrackFolder(id)} holds {sprites.Length} crack sprites, {SHELL_PIECES} needed; colour {id} breaks without pieces");
            return;
        }
        crackSpriteMatrix[id] = sprites;
    }

    public static string CrackFolder(int id) => "EggCrack/" + id + "/";

    public bool IsCrackLoaded(int id) => id >= 0 && id < COLOUR_COUNT && crackSpriteMatrix[id] is not null;

    // ---- the break effect -------------------------------------------------------------------

    /// <summary>The break effect of one egg at a world position, with its dynamite mark and whether it was shaking (a baby).</summary>
    public void Explode(System.Numerics.Vector3 pos, bool hasDynamite, int id, bool isShaking) =>
        Explode(pos.X, pos.Y, pos.Z, hasDynamite, id, isShaking);

    public void Explode(float x, float y, float z, bool hasBomb, int eggId, bool hasBaby)
    {
        if (eggId == -1) return;
        if (eggId < -1)
        {
            Log.Warning("wrong eggiD: " + eggId);
            return;
        }
        if (GAMEPLAY.isGameTimer()) eggBroken += 1;
        if (eggId == BOMB_ID)
        {
            ShowExplosion(x, y, z);
            return;
        }
        if (eggId >= COLOUR_COUNT)
        {
            Log.Warning("wrong eggiD: " + eggId);
            return;
        }
        var crack = crackSpriteMatrix[eggId];
        if (crack is null)
        {
            Log.Error($"EffectManager: crack sprites of colour {eggId} are not loaded");
            return;
        }

        var shells = new[] { GetCrack0(true), GetCrack1(true), GetCrack2(true), GetCrack3(true) };
        for (int i = 0; i < shells.Length; i++)
        {
            if (shells[i] == null) continue;
            shells[i]!.SetActive(true);
            SetSprite(shells[i], crack[i]);
        }

        if (StarsRun())
        {
            for (int k = 0; k < STARS; k++)
            {
                var star = GetStar();
                if (star == null) continue;
                star.SetActive(true);
                if (starSprite.Count > 0) SetSprite(star, starSprite[k % Math.Min(4, starSprite.Count)]);
                star.GetComponent<EggWhite>()?.StartDrop(x, y, z, desPos);
            }
        }

        var whites = new GameObject?[EGG_WHITES];
        for (int i = 0; i < EGG_WHITES; i++)
        {
            whites[i] = GetEggWhite();
            whites[i]?.SetActive(true);
        }

        GameObject? drop;
        if (!hasBaby)
        {
            drop = GetYolk();
            int r = Rand.Range(0, 2);
            drop?.SetActive(true);
            if (yolkSprite.Count > 0) SetSprite(drop, yolkSprite[r % yolkSprite.Count]);
        }
        else
        {
            babyHatched += 1;
            drop = GetBaby();
            int r = Rand.Range(0, 3);
            drop?.SetActive(true);
            if (BabySprite.Count > 0) SetSprite(drop, BabySprite[r % BabySprite.Count]);
            if (Rand.Range(0, 2) == 0) KVSound.Instance.Play_mama2(-1);
            else KVSound.Instance.Play_mama1(-1);
            if (babyHatched == BABIES_FOR_ACHIEVEMENT) Achievements.Unlock(AchievementType.eggBreaker);
        }

        if (hasBomb) ShowExplosion(x, y, z);

        foreach (var s in shells) s?.GetComponent<CrackMove>()?.StartDrop(x, y, z, desPos);
        drop?.GetComponent<YolkDrop>()?.StartDrop(x, y, z, desPos);
        foreach (var w in whites) w?.GetComponent<EggWhite>()?.StartDrop(x, y, z, desPos);
    }

    /// <summary>Stars burst out while a score multiplier's icon orbits the clock house.</summary>
    private static bool StarsRun()
    {
        var clock = KroneyHouse.Instance;
        return clock.IsCombo(2) || clock.IsCombo(3) || clock.IsCombo(4);
    }

    private void ShowExplosion(float x, float y, float z)
    {
        var e = GetExplode();
        if (e == null) return;
        e.SetActive(true);
        e.transform.position = new System.Numerics.Vector3(x, y, z);
    }

    private static void SetSprite(GameObject? o, Sprite sprite)
    {
        var sr = o != null ? o.GetComponent<SpriteRenderer>() : null;
        if (sr != null) sr.sprite = sprite;
    }

    /// <summary>Points floating up from where they were earned (not in timer games).</summary>
    public void ShowScore(string text, float x, float y, float z)
    {
        if (GAMEPLAY.isGameTimer()) return;
        var t = GetScoreText();
        if (t == null) return;
        t.SetActive(true);
        t.transform.position = new System.Numerics.Vector3(x, y, t.transform.position.Z);
        t.GetComponent<ScoreText>()?.ShowMe(text);
    }

    // ---- the record -----------------------------------------------------------------------

    public void SaveMyStage(int slot)
    {
        var rec = new JSONObject();
        rec["desPos"].AsFloat = desPos;
        rec["babyHatched"].AsInt = babyHatched;
        rec["eggBroken"].AsInt = eggBroken;
        int k = 0;
        for (int id = 0; id < COLOUR_COUNT; id++)
        {
            if (crackSpriteMatrix[id] is null) continue;
            rec["idCracked" + k].AsInt = id;
            k++;
        }
        rec["crackedCount"].AsInt = k;
        StageRecord.Write(slot, RecordName, rec);
    }

    public void LoadMyStage(int slot)
    {
        var rec = StageRecord.Read(slot, RecordName);
        if (rec is null)
        {
            if (desPosTran != null) desPos = desPosTran.position.Y;
            return;
        }
        desPos = StageRecord.Finite(rec["desPos"].AsFloat, desPos);
        babyHatched = Math.Max(0, rec["babyHatched"].AsInt);
        eggBroken = Math.Max(0, rec["eggBroken"].AsInt);
        int count = Math.Clamp(rec["crackedCount"].AsInt, 0, COLOUR_COUNT);
        for (int k = 0; k < count; k++) LoadCrackSpriteById(rec["idCracked" + k].AsInt);
    }
}

/// <summary>Puts a pooled effect piece back on its pool's returned stack as it turns off.</summary>
public sealed class PooledPiece : Behaviour
{
    internal Stack<GameObject>? returnTo;

    // One that dies with its scene comes back too; taking skips it.
    protected override void OnDisable() => returnTo?.Push(gameObject);
}
