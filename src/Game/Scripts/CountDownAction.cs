using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>Raises <see cref="OnTimeOut"/> once, <see cref="timeCountDown"/> seconds of scaled time after it was enabled.</summary>
public sealed class CountDownAction : Behaviour
{
    public int timeCountDown = 5;
    public UIEvent OnTimeOut { get; } = new();
    public float runTime;
    public bool ended;

    protected override void Update()
    {
        if (ended) return;
        runTime += Time.deltaTime;
        if (runTime < timeCountDown) return;
        ended = true;
        OnTimeOut.Invoke();
    }

    /// <summary>Stops the countdown and sets it back; it counts again once enabled.</summary>
    public void Reset()
    {
        enabled = false;
        runTime = 0;
        ended = false;
    }
}
