using DinoHatchery.Engine;

namespace DinoHatchery.Game;

// Player documents. What stands here are the two writes the profile makes after a new best;
// until sign-in is in the build nobody is signed in, so each write is logged and dropped, as a
// signed-out write always is.
public partial class FirebaseHelper
{
    /// <summary>Replaces the signed-in player's document in "users" with <paramref name="data"/>.</summary>
    public void UserAddOrReplaceNewData(Dictionary<string, object> data) => SignedOutWrite(userCollection, data);

    /// <summary>Updates the named fields of the signed-in player's lifetime-leaderboard entry.</summary>
    public void LDLifeTimeUpdateNewData(Dictionary<string, object> data) => SignedOutWrite(leaderboardCollection, data);

    private static void SignedOutWrite(string collection, Dictionary<string, object> data)
    {
        _ = collection;
        _ = data;
        Log.Error("user not login how to start adding data???");
    }
}
