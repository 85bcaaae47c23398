using Zelmar.Engine;
using Zelmar.Profile;

namespace Zelmar.Bots;

/// <summary>
/// The bot table's controller: it makes the four seats one after another, the local player first, and hands
/// each bot its name, picture, coins, record and card design through the process-wide hand-over values,
/// which the seat reads when it starts (in the frame it is made, before the next step runs).
///
/// Two modes, chosen by a stored key: "OnlineGame" (the bots look like people who join a room: drawn names,
/// pictures and records, arriving 2, 2.5 and 2.5 s apart) and "OfflineGame" (openly robots, a second apart).
/// With both keys the online-looking mode wins; with neither no seat is made.
/// </summary>
public sealed class GameControllerOffline : Behaviour
{
    /// <summary>Seconds from the table's opening to the first seat.</summary>
    public const float FirstSeatDelay = 2f;

    /// <summary>Seconds between the seats, in the online-looking mode (after seats 0, 1 and 2).</summary>
    public static readonly IReadOnlyList<float> OnlineGaps = [2f, 2.5f, 2.5f];

    /// <summary>Seconds between the seats, in the robots mode.</summary>
    public const float OfflineGap = 1f;

    /// <summary>The overlay hidden as each seat arrives.</summary>
    public Node? LoadingConnected;

    /// <summary>The seat template.</summary>
    public Func<Node>? Players;

    public string[] NameBoy = BotRoster.NameBoy;
    public int[] PicBoy = BotRoster.PicBoy;
    public int[] Who = BotRoster.Who;
    public string[] NameGirl = BotRoster.NameGirl;
    public int[] PicGirl = BotRoster.PicGirl;
    public int[] Coins = BotRoster.Coins;
    public int[] BronzeWin = BotRoster.BronzeWin, SilverWin = BotRoster.SilverWin, GoldWin = BotRoster.GoldWin,
        EmeraldWin = BotRoster.EmeraldWin, DiamondWin = BotRoster.DiamondWin, BlackDiamondWin = BotRoster.BlackDiamondWin;
    public int[] Loss = BotRoster.Loss;

    /// <summary>The card design drawn last.</summary>
    public int NumCard;

    public int[] NumCards = BotRoster.NumCards;

    private GameControllerOfflineValues Handed => Game.Shared<ProcessValues>().GameControllerOffline;

    protected internal override void Start()
    {
        // The table keeps the screen awake from its opening, not only when the entry page led here.
        Game.Services.ScreenAwake.KeepAwake();
        var store = Game.Store;
        if (Keys.OnlineGame.Has(store))
        {
            Handed.OnlineGame1 = store.GetInt(Keys.OnlineGame.Name);
            Invoke(nameof(FirstPlayer), FirstSeatDelay);
        }
        else if (Keys.OfflineGame.Has(store))
        {
            Handed.OfflineGame1 = store.GetInt(Keys.OfflineGame.Name);
            Invoke(nameof(FirstPlayerOffline), FirstSeatDelay);
        }
    }

    public void FirstPlayer()
    {
        MakeLocalSeat();
        Invoke(nameof(SecondPlayer), OnlineGaps[0]);
    }

    public void SecondPlayer()
    {
        MakeLookingOnlineBot(1);
        Invoke(nameof(ThirdPlayer), OnlineGaps[1]);
    }

    public void ThirdPlayer()
    {
        MakeLookingOnlineBot(2);
        Invoke(nameof(FourthPlayer), OnlineGaps[2]);
    }

    public void FourthPlayer() => MakeLookingOnlineBot(3);

    public void FirstPlayerOffline()
    {
        MakeLocalSeat();
        Invoke(nameof(SecondPlayerOffline), OfflineGap);
    }

    public void SecondPlayerOffline()
    {
        MakeRobot(1);
        Invoke(nameof(ThirdPlayerOffline), OfflineGap);
    }

    public void ThirdPlayerOffline()
    {
        MakeRobot(2);
        Invoke(nameof(FourthPlayerOffline), OfflineGap);
    }

    public void FourthPlayerOffline() => MakeRobot(3);

    private void MakeLocalSeat()
    {
        Handed.PlayerIds = 0;
        Spawn();
    }

    /// <summary>A bot that looks like a person: a name and a picture from one roster, coins, a record and a card design.</summary>
    private void MakeLookingOnlineBot(int seat)
    {
        var store = Game.Store;
        var handed = Handed;
        handed.PlayerIds = seat;
        if (Draw(Who) == 1)
        {
            handed.NameNoPlayer = Draw(NameBoy);
            handed.PicNoPlayer = Draw(PicBoy);
        }
        else
        {
            handed.NameNoPlayer = Draw(NameGirl);
            handed.PicNoPlayer = Draw(PicGirl);
        }
        var keys = Keys.BotSeat(seat);
        handed.CoinsNum = Draw(Coins);
        keys.Coins.Set(store, handed.CoinsNum);
        if (WinTableOfLastLevel() is { } wins)
        {
            handed.WinNum = Draw(wins);
            keys.Wins.Set(store, handed.WinNum);
            handed.LossNum = Draw(Loss);
            keys.Losses.Set(store, handed.LossNum);
            handed.PlayerNum = handed.WinNum + handed.LossNum;
            keys.Played.Set(store, handed.PlayerNum);
        }
        NumCard = Draw(NumCards);
        Keys.NumCard.Set(store, NumCard);
        Spawn();
    }

    /// <summary>An openly robot seat: a fixed name and picture, drawn coins and losses, the wins drawn last.</summary>
    private void MakeRobot(int seat)
    {
        var store = Game.Store;
        var handed = Handed;
        handed.PlayerIds = seat;
        handed.NameNoPlayer = BotRoster.RobotNames[seat - 1];
        handed.PicNoPlayer = BotRoster.RobotPictures[seat - 1];
        var keys = Keys.BotSeat(seat);
        handed.CoinsNum = Draw(Coins);
        keys.Coins.Set(store, handed.CoinsNum);
        keys.Wins.Set(store, handed.WinNum);
        handed.LossNum = Draw(Loss);
        keys.Losses.Set(store, handed.LossNum);
        handed.PlayerNum = handed.WinNum + handed.LossNum;
        keys.Played.Set(store, handed.PlayerNum);
        Spawn();
    }

    /// <summary>The win table of the first level-choice marker present, Bronze first; none without a marker.</summary>
    private int[]? WinTableOfLastLevel()
    {
        int[][] tables = [BronzeWin, SilverWin, GoldWin, EmeraldWin, DiamondWin, BlackDiamondWin];
        for (var i = 0; i < Keys.LevelChoices.Count; i++)
            if (Keys.LevelChoices[i].Has(Game.Store))
                return tables[i];
        return null;
    }

    private T Draw<T>(T[] entries) => entries[Game.Random.Range(entries.Length)];

    private void Spawn()
    {
        if (Players is null)
            throw new InvalidOperationException("the bot table has no seat template");
        Node.Scene!.Add(Players());
        LoadingConnected?.SetActive(false);
    }
}
