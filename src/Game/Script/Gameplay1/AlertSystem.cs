using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play scene's three word balloons and the whirly-bird warning picture, with the sheet of
/// word pictures "text/TextWords2". Balloon 1 carries the whirly warning, 2 the tank's shouts,
/// 3 the fossil time warning.
/// </summary>
public sealed class AlertSystem : Singleton<AlertSystem>
{
    public const string SheetPath = "text/TextWords2";
    /// <summary>Words of the sheet, by index.</summary>
    public const int WORD_WHIMLY = 0, WORD_FIRE_IN_THE_HOLE = 1, WORD_CHARGE = 2, WORD_KABOOM = 3, WORD_BLAST_IT = 4, WORD_TIME_OUT = 5;

    private static AlertSystem? _current;

    public Sprite[] sprites = [];
    public GameObject? TextBox1, TextBox2, TextBox3;
    public GameObject? WhirmleyAlert;

    protected override void Awake()
    {
        // Own wake-up step: the scene's copy is the current one.
        _current = this;
        Init();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    /// <summary>Loads the word sheet and hides the balloons and the warning.</summary>
    public void Init()
    {
        sprites = Resources.LoadAllSprites(SheetPath);
        if (sprites.Length < 6) Log.Warning($"AlertSystem: the word sheet {SheetPath} holds {sprites.Length} pictures, 6 expected");
        Reset();
    }

    /// <summary>Hides the three balloons and the warning picture.</summary>
    public void Reset()
    {
        foreach (var o in new[] { TextBox1, TextBox2, TextBox3, WhirmleyAlert })
            if (o != null) o.SetActive(false);
    }

    private static AlertSystem? Current => _current != null ? _current : null;

    public static GameObject? GetTextBox1() => Current?.TextBox1;
    public static GameObject? GetTextBox2() => Current?.TextBox2;
    public static GameObject? GetTextBox3() => Current?.TextBox3;
    public static GameObject? GetWhirmleyAlert() => Current?.WhirmleyAlert;
    /// <summary>The current scene's word sheet (empty when the scene has none).</summary>
    public static Sprite[] Words => Current?.sprites ?? [];

    /// <summary>Hides everything of the current scene's alert system, when it has one.</summary>
    public static void HideAll() => Current?.Reset();
}
