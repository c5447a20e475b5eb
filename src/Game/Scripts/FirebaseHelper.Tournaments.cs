using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Tournaments. What stands here is the submission the profile makes for a new period best;
// a submission needs a signed-in player, and until sign-in is in the build nobody is.
public partial class FirebaseHelper
{
    /// <summary>Writes the signed-in player's entry of the current period of that tournament type.</summary>
    public void AddTournamentScore(int score, int tournamentType, string modeGame) =>
        Log.Info($"tournament {tournamentType} ({modeGame}): score {score} not submitted, no player is signed in");
}
