using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// The field's record in a save slot.
public partial class EggMatrix
{
    /// <summary>Rebuilds the whole field from save slot <paramref name="slot"/>.</summary>
    public void LoadMyStage(int slot)
    {
        Log.Warning("saved games are not in this build yet; slot " + slot + " is not read");
    }
}
