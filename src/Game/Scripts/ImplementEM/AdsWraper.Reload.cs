using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The reload of a missing rewarded video at each shot. What stands here is the call the
// launcher makes; the retry gate and the reload come with the rewarded videos.
public partial class AdsWraper
{
    public void CheckAllAdForReload() => Log.Debug("shot: rewarded videos would be checked for a reload");
}
