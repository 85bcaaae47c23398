using Zelmar.Engine;
using Zelmar.Platform;
using Zelmar.Profile;
using Zelmar.Shell;

namespace Zelmar.Matchmaking.Online;

/// <summary>
/// The lobby's connection to the room service: probe, connect with the table's rates, join the default
/// lobby once connected, and announce the stored name as the nickname once in it. Without a connection
/// it shows the cancel button and the message, and nothing retries by itself.
/// </summary>
public sealed class NetworkController : Behaviour, IRoomCallbacks
{
    public const int SendRate = 20;
    public const int StreamingRate = 10;

    public Node? LoadingConnected;
    public Node LoadingCancel = null!;
    public Node Message = null!;
    public Node LoadingText = null!;

    /// <summary>The nickname last announced.</summary>
    public string name = "";

    private RoomService? Rooms => Game.Services.Rooms;

    protected internal override void Start()
    {
        if (LoadingConnected is null)
            return;
        var probe = new ConnectivityProbe(Game.Services.Web, Game.Services.Settings);
        if (!probe.IsOnline() || Rooms is not { } rooms)
        {
            Game.Log.Write("Connection Not Found");
            LoadingCancel.SetActive(true);
            Message.SetActive(true);
            LoadingText.SetActive(false);
            Game.Log.Write("You not have connected try again");
            return;
        }
        // The lobby can open again while the connection of an earlier visit is still up.
        if (rooms.InLobby)
            OnJoinedLobby();
        else if (rooms.State == RoomClientState.ConnectedToMaster)
            OnConnectedToMaster();
        else
            rooms.Connect();
        rooms.SendRate = SendRate;
        rooms.SerializationRate = StreamingRate;
    }

    public void OnConnectedToMaster()
    {
        var rooms = Rooms!;
        rooms.AutomaticallySyncScene = true;
        Game.Log.Write("We are now connected to the " + rooms.RegionName + " server!");
        if (!rooms.InLobby)
            rooms.JoinLobby();
    }

    public void OnJoinedLobby()
    {
        Game.Log.Write("Joined Lobby");
        LoadingConnected?.SetActive(false);
        name = Keys.PlayerName.Get(Game.Store);
        Rooms!.NickName = name;
    }
}
