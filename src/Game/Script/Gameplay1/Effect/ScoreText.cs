/*
 * Counts a label's life down in Update while lifting it one unit per second, then deactivates the
 * object and refills the countdown.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>Points earned, rising from where they were earned for 0.8 s.</summary>
public sealed class ScoreText : Behaviour
{
    public const float LiveTime = 0.8f;

    public TextMesh? gt;
    public bool show;
    public float liveTime = LiveTime;

    protected override void Awake() => gt ??= GetComponent<TextMesh>();

    /// <summary>
    /// A call while already showing swaps the text but keeps the remaining time; position and
    /// activation are not touched.
    /// </summary>
    public void ShowMe(string text)
    {
        if (gt != null) gt.text = text;
        show = true;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (!show || dt <= 0f) return;
        liveTime -= dt;
        transform.position += new Vector3(0f, dt, 0f);
        if (liveTime < 0f)
        {
            show = false;
            liveTime = LiveTime;
            gameObject.SetActive(false);
        }
    }
}
