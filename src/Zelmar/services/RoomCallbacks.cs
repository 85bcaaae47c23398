namespace Zelmar.Services;

/// <summary>
/// The room service's reports, all delivered on the game's thread at the start of a frame. Every enabled
/// behaviour of an active node that implements this interface receives them (like any other event of
/// the frame), and so does every target added with <see cref="RoomService.AddCallbackTarget"/>.
/// Implement only the reports of interest; the rest do nothing.
/// </summary>
public interface RoomCallbacks
{
    /// <summary>Connected and ready (after connecting, and again after leaving a room).</summary>
    void OnConnectedToMaster() { }

    void OnJoinedLobby() { }

    void OnLeftLobby() { }

    /// <summary>The lobby's rooms: the whole list after joining it, then the changes, each with its removed flag.</summary>
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }

    /// <summary>This device is in a room (created, joined or rejoined).</summary>
    void OnJoinedRoom() { }

    void OnLeftRoom() { }

    void OnCreateRoomFailed(RoomFailureCode returnCode, string message) { }

    void OnJoinRoomFailed(RoomFailureCode returnCode, string message) { }

    /// <summary>Another member came into the room, or came back within its time-to-live.</summary>
    void OnPlayerEnteredRoom(RoomPlayer player) { }

    /// <summary>
    /// Another member left: once when it stops being active (<see cref="RoomPlayer.IsInactive"/> tells
    /// whether its place is kept), and once more if a kept place runs out.
    /// </summary>
    void OnPlayerLeftRoom(RoomPlayer player) { }

    /// <summary>The master client changed; null while no member is active.</summary>
    void OnMasterClientSwitched(RoomPlayer? newMaster) { }

    /// <summary>The connection ended: asked for, lost, or closed by the server (the cause says which).</summary>
    void OnDisconnected(string cause) { }

    /// <summary>
    /// A room that hides the hands uncovers them (<see cref="CurrentRoom.HandsHidden"/>): at the round's end,
    /// before the first "CmdDisHiders", to every member; or, <paramref name="forDetection"/>, to this device
    /// alone, the answer to its player's detection card. <paramref name="slots"/>: twenty values, slots A..E of
    /// seat 0, then of seats 1, 2 and 3, each a card id 0..3 or -1 for an empty slot.
    /// </summary>
    void OnHandsShown(IReadOnlyList<int> slots, bool forDetection) { }
}
