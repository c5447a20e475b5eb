using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Fossil mode. The piece data, its rounds and the two descents come with the fossil rounds;
// what stands here lets a fossil scene start and run on the field's row supply.
public partial class EggMatrix
{
    /// <summary>Fossil piece templates by object name.</summary>
    public readonly Dictionary<string, Prefab> dicFosilPieces = new(StringComparer.Ordinal);
    /// <summary>The current piece has been freed.</summary>
    public bool isFosilPieceClear;
    /// <summary>The panic variant's creep speed, units per second.</summary>
    public float fosilFallSpeed = 0.02f;
    public float fosilFallSpeedUp = 0.04f;

    /// <summary>Number of fossil piece strings (45 per variant).</summary>
    public static int FosilPieceCount => 90;

    /// <summary>Loads piece string number <paramref name="piece"/>.</summary>
    public void LoadFosillPiece(int piece)
    {
        Log.Info("fossil pieces are not in this build yet; piece " + piece + " is not loaded");
    }

    /// <summary>The clock house's round end in a fossil game; the speed-up comes with the fossil rounds.</summary>
    public void SpeedUpFosil() => Log.Info("fossil speed-up is not in this build yet");

    /// <summary>The fossil step of the per-frame driver.</summary>
    public void SpeedControlFosil() { }

    /// <summary>Puts the loaded fossil piece on a rebuilt egg.</summary>
    private void LoadPieceIntoEgg(GameObject egg) => egg.GetComponent<EggScript>()?.SetContainPiece();

    /// <summary>An egg holding the fossil piece left play; the round passes with the fossil mode.</summary>
    public void FosilPiecePassRound() => Log.Debug("fossil piece freed");
}
