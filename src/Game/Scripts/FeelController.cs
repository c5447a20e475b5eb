using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The play field's haptics hook. Desktops have no vibration, so a pulse plays nothing; the
/// remote switch is still read once, after the online start-up.
/// </summary>
public static class FeelController
{
    public static bool inited;
    public static bool enableFeel;

    public static void PlayHapticPreset() => Init();

    public static void Init()
    {
        if (inited) return;
        inited = true;
        FirebaseHelper.RegisterActionAfterFirebaseInit(() => enableFeel = FirebaseHelper.InitBoolValueFirebase("USE_FEEL_INGAME", true));
    }
}
