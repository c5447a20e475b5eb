using DinoHatchery.Engine;

namespace DinoHatchery.Game;

/// <summary>
/// The daily reward panel. What stands here is what the main menu calls once the remote
/// configuration is fetched: the daily check, which has nothing to check yet.
/// </summary>
public class DailyRewardPanel : Behaviour
{
    public void DailyCheck() => Log.Info("daily reward: nothing to check in this build");
}
