using DinoHatchery.Engine;
using DinoHatchery.Services;

namespace DinoHatchery.Game;

// The heartbeat, the one room write that is sent again when it fails. Without that, a server out
// of reach for a few seconds just as the heartbeat went out left the seat looking gone to the
// others 45 s later. Every other write goes once, whatever its outcome.
public partial class OnlineMatching
{
    /// <summary>The room whose last heartbeat did not reach the store; empty when none is owed.</summary>
    private string heartbeatOwedTo = "";

    /// <summary>Whether a failed heartbeat waits for the next status check to be sent again.</summary>
    public bool HeartbeatOwed => heartbeatOwedTo.Length > 0 && heartbeatOwedTo == myRoomID;

    /// <summary>Writes the own seat's heartbeat; a failure leaves it owed until one is stored.</summary>
    private void SendHeartbeat()
    {
        if (string.IsNullOrEmpty(myRoomID) || myPlayerPos < 1) return;
        string room = myRoomID;
        int seat = myPlayerPos;
        heartbeatOwedTo = "";
        FirebaseHelper.Instance.OBRoomUpdate(room, new Dictionary<string, object> { ["liveStatus" + seat] = ServerTimestamp.Placeholder }, (stored, reason) =>
        {
            if (stored || room != myRoomID || seat != myPlayerPos || !isInRoom) return;
            Log.Warning($"the heartbeat did not reach {room} ({reason}); it goes again at the next status check");
            heartbeatOwedTo = room;
        });
    }

    /// <summary>At a status check: the owed heartbeat goes again (one at a time).</summary>
    private void SendOwedHeartbeat()
    {
        if (HeartbeatOwed && isInRoom) SendHeartbeat();
    }
}
