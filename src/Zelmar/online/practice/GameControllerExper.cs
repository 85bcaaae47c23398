using Zelmar.Engine;
using Zelmar.Profile;

namespace Zelmar.Online.Practice;

/// <summary>
/// The practice table's controller: it makes the four seats a second apart after a two-second start, the
/// player first under the guest name the login drew, then "Player 1" to "Player 3", all with picture 0.
/// </summary>
public sealed class GameControllerExper : Behaviour
{
    public const float FirstSeatDelay = 2f, SeatGap = 1f;

    /// <summary>The names of the three scripted seats.</summary>
    public static readonly IReadOnlyList<string> ScriptedNames = ["Player 1", "Player 2", "Player 3"];

    public Node? LoadingConnected;

    /// <summary>The practice seat template.</summary>
    public Func<Node>? Players;

    protected internal override void Start()
    {
        // The practice table keeps the screen awake from its opening, as every table does.
        Game.Services.ScreenAwake.KeepAwake();
        Invoke(nameof(FirstPlayerExper), FirstSeatDelay);
    }

    public void FirstPlayerExper()
    {
        MakeSeat(0, Game.Shared<ProcessValues>().LoginPage.PlayerName);
        Invoke(nameof(SecondPlayerExper), SeatGap);
    }

    public void SecondPlayerExper()
    {
        MakeSeat(1, ScriptedNames[0]);
        Invoke(nameof(ThirdPlayerExper), SeatGap);
    }

    public void ThirdPlayerExper()
    {
        MakeSeat(2, ScriptedNames[1]);
        Invoke(nameof(FourthPlayerExper), SeatGap);
    }

    public void FourthPlayerExper() => MakeSeat(3, ScriptedNames[2]);

    private void MakeSeat(int id, string name)
    {
        var handed = Game.Shared<PracticeHandOver>();
        handed.PlayerIds = id;
        handed.NameNoPlayer = name;
        if (Players is null)
            throw new InvalidOperationException("the practice table has no seat template");
        Node.Scene!.Add(Players());
        LoadingConnected?.SetActive(false);
    }
}
