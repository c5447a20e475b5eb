using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The fossil progress panel: between two fossil rounds it slides in over the field with one
/// picture per fossil, each revealed a layer per freed piece, and its button loads the next round.
/// </summary>
public sealed class FosilShowPanel : Behaviour
{
    public const float MOVE_SECONDS = 0.5f;
    public const float HIDE_SECONDS = 1f;

    /// <summary>Not used by the panel.</summary>
    public int rescueTime;
    /// <summary>Where the panel waits off screen.</summary>
    public Vector3 initPos;
    /// <summary>The field's final score when the panel was last shown.</summary>
    public int runTimeScoreFosil;
    /// <summary>One effect per fossil, in list order.</summary>
    public LearnShaderEffect[] lsPieceEffect = [];
    public ScrollRectSnapItem? snapScroll;
    /// <summary>The continue button's area, in world units around <see cref="btnContinue"/>.</summary>
    public Transform? btnContinue;
    public Vector2 buttonSize = new(2.4f, 0.8f);

    private Coroutine? _deactivate;
    private Tweener? _move;
    private bool _hiding;
    private bool _pressedOnButton;

    /// <summary>The list index shown by the last <see cref="ShowUI"/>.</summary>
    public int ShownIndex { get; private set; }
    public bool IsHiding => _hiding;

    protected override void Start()
    {
        initPos = transform.position;
        _deactivate = RunnerHelper.DoDelayActionRunner(this, HIDE_SECONDS, () => gameObject.SetActive(false));
    }

    /// <summary>Shows the panel for a round of the variant (1 to 46): the fossils so far, the newest layer fading in.</summary>
    public void ShowUI(int round)
    {
        gameObject.SetActive(true);
        if (_deactivate != null) StopCoroutine(_deactivate);
        _deactivate = null;
        _hiding = false;
        runTimeScoreFosil = EggMatrix.Instance.GetFinalScore();
        _move?.Kill();
        var p = transform.position;
        _move = Tween.Move(transform, new Vector3(0f, 0f, p.Z), MOVE_SECONDS);

        int k = Math.Max(0, round - 1);
        int piece = k / 3, step = k % 3;
        int index = Math.Max(0, step > 0 ? piece : piece - 1);
        ShownIndex = index;
        Log.Error(k + " _ " + index);
        snapScroll?.ScrollToIndex(index);
        for (int i = 0; i < lsPieceEffect.Length; i++)
        {
            var effect = lsPieceEffect[i];
            if (effect == null) continue;
            int stage = i > piece ? 0 : i == piece ? step : (i == piece - 1 && step == 0 ? 3 : 4);
            effect.InitStage(stage);
        }
    }

    /// <summary>The button: the next round, then the panel hides. A tap while it hides is ignored.</summary>
    public void LoadNextFosilPiece()
    {
        if (_hiding || !gameObject.activeInHierarchy) return;
        KVSound.Instance.Play_click();
        EggMatrix.Instance.NextFosilPieceRound();
        HideUI();
    }

    public void HideUI()
    {
        if (_hiding) return;
        _hiding = true;
        _move?.Kill();
        _move = Tween.Move(transform, initPos, MOVE_SECONDS);
        var field = EggMatrix.RecordedInstance;
        if (field != null) field.isShowLstFosil = false;
        if (_deactivate != null) StopCoroutine(_deactivate);
        _deactivate = RunnerHelper.DoDelayActionRunner(this, HIDE_SECONDS, () =>
        {
            _hiding = false;
            _deactivate = null;
            gameObject.SetActive(false);
        });
    }

    public int GetRuntimeFosilScore() => runTimeScoreFosil;

    protected override void Update()
    {
        if (btnContinue == null || _hiding) return;
        var cam = Camera.main;
        if (cam == null) return;
        var p = cam.ScreenToWorldPoint(new Vector3(Input.pointerPosition, 0)).XY();
        var c = btnContinue.position.XY();
        bool over = MathF.Abs(p.X - c.X) <= buttonSize.X / 2 && MathF.Abs(p.Y - c.Y) <= buttonSize.Y / 2;
        if (Input.GetMouseButtonDown(0)) _pressedOnButton = over;
        if (Input.GetMouseButtonUp(0))
        {
            if (_pressedOnButton && over) LoadNextFosilPiece();
            _pressedOnButton = false;
        }
    }
}
