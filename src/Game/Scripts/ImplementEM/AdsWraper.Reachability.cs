using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Reachability. What stands here is the least the record upload and the country lookup need:
// no network when the game runs offline, a carrier network otherwise, and a probe that sees no
// failure while there is a network. The device's own reachability and the real probe join the
// ad start-up.
public partial class AdsWraper
{
    /// <summary>0 no connection, 1 mobile carrier, 2 local network.</summary>
    public int checkTypeConnection()
    {
        if (GameBoot.Offline)
        {
            Log.Warning("No internet connection");
            return 0;
        }
        return 1;
    }

    /// <summary>The quick connectivity probe: false only when a request fails at once.</summary>
    public bool internetConnectivity() => checkTypeConnection() > 0;
}
