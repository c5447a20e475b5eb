/*
 * Runs a title from a countdown: ShowMeUp refills it and activates the object, then Update spends
 * it, fading the text and deactivating the object at zero.
 */
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>A round title over the field: it stands for a second and fades out over two.</summary>
public sealed class RoundText : Behaviour
{
    public const float ShowTime = 3f;
    public const float FadeFrom = 2f;

    public TextMesh? tt;
    public bool showUp;
    public float showTime = ShowTime;

    protected override void Awake() => tt ??= GetComponent<TextMesh>();

    public void ShowMeUp(string text)
    {
        if (tt != null)
        {
            tt.text = text ?? "";
            tt.color = tt.color.WithAlpha(1f);
        }
        // A call during a running title restarts the full three seconds.
        showTime = ShowTime;
        showUp = true;
        gameObject.SetActive(true);
    }

    public void HideMe()
    {
        showUp = false;
        showTime = ShowTime;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!showUp || dt <= 0f) return;
        showTime -= dt;
        // Alpha is half the seconds left, so the fade starts at 1 only while FadeFrom is 2; 1 s
        // left gives 0.5.
        if (showTime < FadeFrom && tt != null) tt.color = tt.color.WithAlpha(MathF.Max(0f, showTime * 0.5f));
        if (showTime <= 0f)
        {
            showTime = ShowTime;
            showUp = false;
            gameObject.SetActive(false);
        }
    }
}
