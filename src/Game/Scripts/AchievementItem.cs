using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// One achievement badge: its board, icon, lock cover and ribbon, and an animator whose
/// "showup" clip brings it in. In the strip the clip's events play the two sounds and, at its
/// end, hide the badge again; in the panel the clip has no end event, so the badge stays.
/// </summary>
public class AchievementItem : Behaviour
{
    public Image? bg;
    public Image? icon;
    public Image? cover;
    public Image? bangRon;
    public Animator? animator;

    public const string ShowUpState = "showup";

    /// <summary>Shows the badge unlocked (cover off, icon on, when it has a cover) and plays its show-up.</summary>
    public void ShowUp()
    {
        gameObject.SetActive(true);
        if (cover != null)
        {
            cover.gameObject.SetActive(false);
            if (icon != null) icon.gameObject.SetActive(true);
        }
        if (animator != null) animator.Play(ShowUpState);
    }

    /// <summary>The end of the strip's show-up: the badge goes away again.</summary>
    public void onEndShowUp() => gameObject.SetActive(false);

    public void PlayShowUpSound() => PlaySound("Award1");

    public void PlayShowUnlockSound() => PlaySound("Beep1");

    public void UnlockInPanel() { }

    /// <summary>Whether the badge shows unlocked: its object on and, with a cover, the cover off.</summary>
    public bool IsShownUnlocked => gameObject.activeSelf && (cover == null || !cover.gameObject.activeSelf);

    private static void PlaySound(string name)
    {
        try { KVSound.Instance.Play_SoundResource(name); }
        catch (Exception ex) { Log.Exception(ex, "playing " + name); }
    }
}
