/*
 * Shows one picture from the word sheet held by AlertSystem and pops whenever its object is
 * enabled. ShowText does the picking, and the named methods only hand it a fixed index. The pop
 * belongs to activation, so a new word on an already active balloon appears without it.
 */
using System.Numerics;
using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>One word balloon: shows one word picture of the alert system's sheet, with a small pop.</summary>
public sealed class TextBalloon : Behaviour
{
    public SpriteRenderer? renderText;

    protected override void Awake() => renderText ??= GetComponentInChildren<SpriteRenderer>(true);

    protected override void OnEnable()
    {
        transform.localScale = new Vector3(0.6f, 0.6f, 1f);
        // A tween left from an earlier activation would keep writing the scale, so it goes before
        // the new one starts.
        Tween.Kill(transform);
        Tween.Scale(transform, Vector3.One, 0.2f).SetEase(Ease.OutBack);
    }

    public void ShowText(int pos)
    {
        var sheet = AlertSystem.Words;
        if (sheet.Length == 0) return;
        if (pos < 0 || pos >= sheet.Length)
        {
            Log.Warning($"TextBalloon: no word {pos} in a sheet of {sheet.Length}");
            return;
        }
        if (renderText != null) renderText.sprite = sheet[pos];
    }

    public void ShowWhimly() => ShowText(AlertSystem.WORD_WHIMLY);
    public void ShowFireInTheHole() => ShowText(AlertSystem.WORD_FIRE_IN_THE_HOLE);
    public void ShowCharge() => ShowText(AlertSystem.WORD_CHARGE);
    public void ShowKaboom() => ShowText(AlertSystem.WORD_KABOOM);
    public void ShowBlastIt() => ShowText(AlertSystem.WORD_BLAST_IT);
    public void ShowTimeOut() => ShowText(AlertSystem.WORD_TIME_OUT);
    public void ShowTimeRunOut() => ShowText(AlertSystem.WORD_TIME_OUT);
}
