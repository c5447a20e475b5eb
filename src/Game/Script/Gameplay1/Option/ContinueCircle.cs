using System.Collections;
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The hourglass of the continue offer: the sand runs from the upper bulb into the lower one over
/// the countdown, the clock character sounds its alert at four fifths of the time, and the end of
/// the sand ends the offer.
/// </summary>
public sealed class ContinueCircle : Behaviour
{
    public const string RunningState = "KronkeyNew";
    public const string AlertState = "KroneyanouceNew";
    public const string OriginState = "KroneyNoEvent";
    private static readonly Vector3 Empty = new(1, 0, 1);
    private static readonly Vector3 Full = new(1, 1, 1);

    public float timeCountDown = 5f;
    public Transform? topSandPivot;
    public Transform? botSandPivot;
    public Text? lbCountDown;
    /// <summary>The badge behind the label; shown only while seconds are counted.</summary>
    public GameObject? countBadge;
    public Action? onEndCountDownAction;
    public Animator? kronkey;
    public Coroutine? alert;
    public bool isRunning;
    public float timeCount;
    public bool isOriginKroney;
    public Transform? topSandPivotOrigin;
    public Transform? botSandPivotOrigin;
    public Animator? kronkeyOrigin;

    /// <summary>Starts the countdown; a positive time replaces <see cref="timeCountDown"/>.</summary>
    public void StartCounting(float time)
    {
        isRunning = true;
        if (time > 0) timeCountDown = time;
        if (countBadge != null) countBadge.SetActive(true);
        if (lbCountDown != null)
        {
            timeCount = timeCountDown;
            lbCountDown.text = ShownSeconds(timeCount);
        }
        Play(kronkey, RunningState);
        if (alert is not null) StopCoroutine(alert);
        alert = isActiveAndEnabled ? StartCoroutine(Alert(timeCountDown * 0.8f)) : null;

        if (topSandPivot != null)
        {
            topSandPivot.localScale = Empty;
            Tween.Scale(topSandPivot, Full, timeCountDown).SetEase(Ease.Linear).OnComplete(OnTimeOut);
        }
        if (botSandPivot != null)
        {
            botSandPivot.localScale = Full;
            Tween.Scale(botSandPivot, Empty, timeCountDown).SetEase(Ease.Linear).OnUpdate(_ => updateTimeCountDown());
        }
        if (isOriginKroney)
        {
            Play(kronkeyOrigin, OriginState);
            if (topSandPivotOrigin != null)
            {
                topSandPivotOrigin.localScale = Full;
                Tween.Scale(topSandPivotOrigin, Empty, timeCountDown).SetEase(Ease.Linear).OnComplete(OnTimeOut);
            }
            if (botSandPivotOrigin != null)
            {
                botSandPivotOrigin.localScale = Full;
                Tween.Scale(botSandPivotOrigin, Empty, timeCountDown).SetEase(Ease.Linear);
            }
        }
    }

    private IEnumerator Alert(float after)
    {
        yield return new WaitForSeconds(after);
        alert = null;
        Play(kronkey, AlertState);
    }

    /// <summary>Every step of the running sand: the label counts down.</summary>
    public void updateTimeCountDown()
    {
        timeCount -= Time.deltaTime;
        if (lbCountDown != null) lbCountDown.text = ShownSeconds(timeCount);
    }

    /// <summary>The first end of the sand ends the countdown; a later one only stops what still runs.</summary>
    public void OnTimeOut()
    {
        if (isRunning)
        {
            var end = onEndCountDownAction;
            isRunning = false;
            try { end?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "the end of the countdown"); }
            Log.Info("time out end game");
        }
        else
        {
            StopSand();
        }
    }

    public void StopCountDown()
    {
        isRunning = false;
        if (alert is not null)
        {
            StopCoroutine(alert);
            alert = null;
        }
        StopSand();
    }

    public void HideCounting()
    {
        if (lbCountDown != null) lbCountDown.text = "";
        if (countBadge != null) countBadge.SetActive(false);
    }

    private void StopSand()
    {
        foreach (var pivot in new[] { topSandPivot, botSandPivot, topSandPivotOrigin, botSandPivotOrigin })
            if (pivot != null) Tween.Kill(pivot);
    }

    /// <summary>Whole seconds, halves to the even number.</summary>
    public static string ShownSeconds(float seconds) => Math.Round(Math.Max(0f, seconds), MidpointRounding.ToEven).ToString("0");

    private static void Play(Animator? animator, string state)
    {
        if (animator != null && animator.HasState(state)) animator.Play(state);
    }
}
