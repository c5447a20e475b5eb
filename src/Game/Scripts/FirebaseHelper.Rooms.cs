using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

// The battle room's conditional write: a seat claim, a hosting, a host claim or a bot seat holds
// only while the fields its decision read are still as read, and the store's rules check the
// rest on its own clock in the same transaction. The answer comes on the main thread.
public partial class FirebaseHelper
{
    /// <summary>
    /// Updates the room only while every field of <paramref name="expected"/> still holds its value.
    /// <paramref name="onDone"/> hears (true, "") when it was written, (false, "") when a field had
    /// moved, and (false, reason) when the store refused it or it failed.
    /// </summary>
    public void OBRoomUpdateIf(string roomId, Dictionary<string, object?> expected, Dictionary<string, object> data, Action<bool, string>? onDone)
    {
        if (!CheckUserLoginStatus())
        {
            SignedOutWrite(onDone);
            return;
        }
        if (!data.ContainsKey("Timestamp")) data["Timestamp"] = ServerTimestamp.Placeholder;
        Task<bool> task;
        try
        {
            task = Documents!.UpdateIfAsync(onlineBattleCollection, roomId, CloudValues.NormalizeMap(expected), CloudValues.NormalizeMap(data));
        }
        catch (Exception ex) { task = Task.FromException<bool>(ex); }
        task.ContinueWith(t => MainThread.AddJob(() =>
        {
            if (t.IsCompletedSuccessfully)
            {
                Log.Info((t.Result ? "Updateed" : "Not updated (changed meanwhile):") + " room " + roomId);
                Complete(onDone, t.Result, "");
            }
            else
            {
                var reason = FailureText(t);
                Log.Error($"writing {onlineBattleCollection}/{roomId} failed: {reason}");
                Complete(onDone, false, reason);
            }
        }), TaskScheduler.Default);
    }
}
