using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Stomped mode. The round data, the mother meter's stamps and the cleared pause come with the
// stomped rounds; what stands here lets a stomped scene start and run.
public partial class EggMatrix
{
    /// <summary>Set in the round designer's scene.</summary>
    public bool isStompedDesign;

    /// <summary>The stomped step of the per-frame driver.</summary>
    public void SpeedControlStomped() { }

    /// <summary>The mother meter's answer to every landed egg; only stomped games react.</summary>
    public void EggLandResponse()
    {
        if (!GAMEPLAY.isGameStombed()) return;
    }

    /// <summary>Starts the next stomped round.</summary>
    public void NextRound()
    {
        Log.Info("stomped rounds are not in this build yet; the field stays empty");
    }

    /// <summary>The round designer's blank field.</summary>
    private void BuildDesignField() { }
}
