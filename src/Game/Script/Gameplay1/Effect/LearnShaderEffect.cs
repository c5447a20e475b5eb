using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The reveal-and-glow effect of one fossil picture in the progress panel: a material with
/// three layer alphas ("_RegAlpha", "_GreenAlpha", "_BlueAlpha", shown in that order, one per
/// freed piece) and a glow strength ("_Glow", 1 for none, up to 1.5). The material's values are
/// the effect; the picture's three layer renderers and its halo show them in the window.
/// </summary>
public sealed class LearnShaderEffect : Behaviour
{
    public const string SHADER = "LearnShader";
    public const float FADE_SECONDS = 2f;
    public const float GLOW_SECONDS = 4f;

    public SpriteRenderer? renderer;
    public Image? image;
    /// <summary>The picture's own copy of its material, made on first use.</summary>
    public Material? mat;
    public bool showAnimGlow;
    public readonly string[] alphaParams = ["_RegAlpha", "_GreenAlpha", "_BlueAlpha"];
    public bool waitSetDefaultGlow;
    public float curGlow = 1f;
    public bool isImage;
    /// <summary>The three layers of the picture, in reveal order (each follows its alpha).</summary>
    public SpriteRenderer?[] layers = new SpriteRenderer?[3];
    /// <summary>A soft halo behind the picture that follows the glow.</summary>
    public SpriteRenderer? glowHalo;

    /// <summary>The stage last shown, 0 to 4.</summary>
    public int Stage { get; private set; }

    private Coroutine? _fade;
    private Coroutine? _glowTimer;

    /// <summary>Shows the picture at a stage: 0 nothing, 1 to 3 that many layers (the newest fading in), 4 complete.</summary>
    public void InitStage(int stage)
    {
        stage = Math.Clamp(stage, 0, 4);
        if (!EnsureMaterial()) return;
        Stage = stage;
        if (_fade != null) StopCoroutine(_fade);
        _fade = null;
        Set("_Reg", 1f);
        Set("_Blue", 1f);
        Set("_Green", 1f);
        Set(alphaParams[0], stage < 2 ? 0f : 1f);
        Set(alphaParams[1], stage < 3 ? 0f : 1f);
        Set(alphaParams[2], stage < 4 ? 0f : 1f);
        Refresh();
        if (stage is < 1 or > 3) return;
        string param = alphaParams[stage - 1];
        _fade = RunnerHelper.DoTimeActionRunner(this, FADE_SECONDS, remaining =>
        {
            Set(param, Mathf.Clamp01((FADE_SECONDS - remaining) * 0.5f));
            Refresh();
            if (remaining <= 0f) GLowForAwhile();
        });
    }

    public void ShowAnimGlow() => showAnimGlow = true;

    public void HideAnimGlow()
    {
        showAnimGlow = false;
        curGlow = 1f;
        Set("_Glow", 1f);
        Refresh();
    }

    /// <summary>Glows, and settles at the next rest point after four seconds. A new glow restarts that wait.</summary>
    public void GLowForAwhile()
    {
        showAnimGlow = true;
        if (_glowTimer != null) StopCoroutine(_glowTimer);
        _glowTimer = RunnerHelper.DoDelayActionRunner(this, GLOW_SECONDS, () =>
        {
            waitSetDefaultGlow = true;
            _glowTimer = null;
        });
    }

    protected override void Update()
    {
        if (!showAnimGlow || mat is null) return;
        float t = Time.time;
        float a = t - 2f * MathF.Floor(t / 2f);
        curGlow = 1f + 0.5f * MathF.Min(MathF.Abs(1f - a), 1f);
        Set("_Glow", curGlow);
        Refresh();
        if (waitSetDefaultGlow && MathF.Abs(curGlow - 1f) < 0.01f)
        {
            showAnimGlow = false;
            curGlow = 1f;
            Set("_Glow", 1f);
            Refresh();
        }
    }

    protected override void OnDisable()
    {
        _fade = null;
        _glowTimer = null;
    }

    private bool EnsureMaterial()
    {
        if (mat is not null) return true;
        if (renderer != null)
        {
            mat = Copy(renderer.material);
            renderer.material = mat;
        }
        else if (image != null)
        {
            mat = Copy(image.material);
            image.material = mat;
            isImage = true;
        }
        return mat is not null;
    }

    private static Material Copy(Material? shared)
    {
        var m = new Material(shared?.Shader ?? SHADER);
        if (shared is not null)
            foreach (var (k, v) in shared.Floats) m.SetFloat(k, v);
        m.SetFloat("_Glow", 1f);
        return m;
    }

    private void Set(string name, float value) => mat?.SetFloat(name, value);

    /// <summary>Shows the material's values: each layer at its alpha, the halo at the glow.</summary>
    private void Refresh()
    {
        if (mat is null) return;
        for (int i = 0; i < layers.Length && i < alphaParams.Length; i++)
        {
            var layer = layers[i];
            if (layer != null) layer.color = layer.color.WithAlpha(mat.GetFloat(alphaParams[i]));
        }
        if (glowHalo != null) glowHalo.color = glowHalo.color.WithAlpha(Mathf.Clamp01((mat.GetFloat("_Glow") - 1f) * 1.6f));
        if (isImage && image != null)
        {
            image.enabled = false;
            image.enabled = true;
        }
    }
}
