using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The mother meter of stomped games: landings left before the next stamp. Its gauge bar grows
/// as the meter drains (longest when it is empty), and a warning flash fades out each time the
/// field warns that the stamp is near.
/// </summary>
public class Manameter : Behaviour
{
    public const string RecordName = "Manameter";
    public const int BLUR_FRAMES = 60;
    /// <summary>Alpha of the warning flash when it starts, out of 255.</summary>
    public const float WARNING_ALPHA = 175f;

    /// <summary>Landings left before the next stamp.</summary>
    public int mMamaMeter;
    /// <summary>The round's meter size, the refill value.</summary>
    public int mMamaMeterTop;
    /// <summary>Gauge level the bar moves towards, one step a frame.</summary>
    public int mDesiredMamaMeterLevel;
    /// <summary>The gauge bar, scaled vertically.</summary>
    public Transform? meter;
    /// <summary>Vertical scale of the bar at level 0.</summary>
    public float scaleMax = 22.5f;
    /// <summary>Kept in the record; no step reads it.</summary>
    public float scaleMin;
    /// <summary>Gauge level shown.</summary>
    public int realManameter;
    public bool showWarning;
    public SpriteRenderer? spriteWarning;
    public int countDownBlur = BLUR_FRAMES;

    /// <summary>The gauge level shown; setting it redraws the bar.</summary>
    public int mMamaMeterLevel
    {
        get => realManameter;
        set
        {
            realManameter = value;
            if (meter == null) return;
            float y = Math.Max(0, 100 - value) / 100f * scaleMax;
            meter.localScale = new Vector3(1f, y, 1f);
        }
    }

    /// <summary>
    /// The gauge level of a meter: trunc(meter / (size - 1) x 97), the quotient in single and the
    /// product in double precision. A full meter reads above 97. A size below 2 reads as 2.
    /// </summary>
    public static int GaugeLevel(int meterLeft, int size)
    {
        float quotient = meterLeft / (float)Math.Max(1, size - 1);
        return (int)Math.Truncate(quotient * 97.0);
    }

    protected override void Start()
    {
        if (GAMEPLAY.isLoadFromSavedGame) LoadMyStage(GAMEPLAY.slotLoading);
    }

    protected override void Update()
    {
        if (!showWarning || Time.timeScale <= 0f) return;
        countDownBlur--;
        SetWarningAlpha(countDownBlur * WARNING_ALPHA / BLUR_FRAMES / 255f);
        if (countDownBlur > 0) return;
        countDownBlur = BLUR_FRAMES;
        showWarning = false;
    }

    /// <summary>Starts the warning flash at full strength.</summary>
    public void ShowWarningNow()
    {
        showWarning = true;
        SetWarningAlpha(WARNING_ALPHA / 255f);
    }

    private void SetWarningAlpha(float alpha)
    {
        if (spriteWarning != null) spriteWarning.color = new Color(1f, 1f, 1f, Math.Clamp(alpha, 0f, 1f));
    }

    public void SaveMyStage(int slot)
    {
        var rec = new JSONObject();
        rec["mMamaMeter"].AsInt = mMamaMeter;
        rec["mMamaMeterTop"].AsInt = mMamaMeterTop;
        rec["mDesiredMamaMeterLevel"].AsInt = mDesiredMamaMeterLevel;
        rec["scaleMax"].AsFloat = scaleMax;
        rec["scaleMin"].AsFloat = scaleMin;
        rec["realManameter"].AsInt = realManameter;
        rec["showWarning"].AsBool = showWarning;
        rec["countDownBlur"].AsInt = countDownBlur;
        StageRecord.Write(slot, RecordName, rec);
    }

    public void LoadMyStage(int slot)
    {
        var rec = StageRecord.Read(slot, RecordName);
        if (rec is null) return;
        mMamaMeterTop = Math.Max(RoundString.MIN_METER, rec["mMamaMeterTop"].AsInt);
        mMamaMeter = Math.Clamp(rec["mMamaMeter"].AsInt, 0, mMamaMeterTop);
        mDesiredMamaMeterLevel = rec["mDesiredMamaMeterLevel"].AsInt;
        scaleMax = StageRecord.Finite(rec["scaleMax"].AsFloat, scaleMax);
        scaleMin = StageRecord.Finite(rec["scaleMin"].AsFloat, scaleMin);
        realManameter = rec["realManameter"].AsInt;
        showWarning = rec["showWarning"].AsBool;
        countDownBlur = Math.Clamp(rec["countDownBlur"].AsInt, 0, BLUR_FRAMES);
        mMamaMeterLevel = realManameter;
    }
}
