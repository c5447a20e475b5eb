using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The mother meter of stomped games: landings left before the next stamp. What stands here
/// holds the meter's values; the gauge drawing and the warning flash come with stomped mode.
/// </summary>
public class Manameter : Behaviour
{
    public int mMamaMeter;
    public int mMamaMeterTop;
    public int mDesiredMamaMeterLevel;
    public int realManameter;

    /// <summary>The gauge level shown.</summary>
    public int mMamaMeterLevel
    {
        get => realManameter;
        set => realManameter = value;
    }
}
