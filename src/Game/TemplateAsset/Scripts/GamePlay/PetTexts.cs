using System.Globalization;

namespace DinoHatchery.Game;

/// <summary>The pet-pair puzzle's texts in the player's language, each with its English form as the fallback.</summary>
public static class PetTexts
{
    public static string Get(string key, string english) => LocallizeManage.GetText(key, english);

    /// <summary>"LEVEL 2/11".</summary>
    public static string Level(int number, int total)
    {
        const string english = "LEVEL {0}/{1}";
        try { return string.Format(CultureInfo.InvariantCulture, Get("petLevel", english), number, total); }
        catch (FormatException) { return string.Format(CultureInfo.InvariantCulture, english, number, total); }
    }
}
