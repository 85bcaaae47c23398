using System.Collections;
using Zelmar.Economy.Stake;
using Zelmar.Engine;
using Zelmar.Flow;
using Zelmar.Profile;
using Zelmar.Shell;
using Zelmar.Table;

namespace Zelmar.Online.Table;

/// <summary>
/// The online table's leave button. Leaving in the middle of a round counts as a lost round: one more
/// played and lost, the stake off the balance. Then the stake selector goes, the device leaves the room for
/// good and the room service, and goes home; on the other devices its seat stays and the master client's
/// device plays it. The manager is kept across the change of scene to publish the booked balance once.
/// </summary>
/// <remarks>A round the local seat has booked already (its claim, or the end of the round) is not booked again.</remarks>
public sealed class UiManager : Behaviour, Bots.ITableLeave
{
    public const float LeaveButtonSeconds = 3f;

    public Node? LeaveBtn;
    public int TotalPlayed, TotalLoss;
    public float c;
    public int IsCoins;
    public int BuyCoins = Keys.UIOnlineCoins.WrittenValue;
    public float ownedCoins;
    public Veteran? vtrn;

    /// <summary>The local seat, whose round may already be booked.</summary>
    public Func<SeatController?> LocalSeat = () => null;

    private PendingChange<float> _coins = null!;

    protected internal override void Start()
    {
        vtrn = Veteran.Find(Game);
        _coins = new PendingChange<float>(Game.Store, Keys.PCoins, Keys.UIOnlineCoins,
            () => ownedCoins, v => { ownedCoins = v; c = v; IsCoins = 0; }, v =>
            {
                Game.Shared<ProcessValues>().HomePage.CoinsHomePage = v;
                c = 0;
            });
    }

    public void ShowLeaveBtn()
    {
        LeaveBtn?.SetActive(true);
        Invoke(nameof(HideLeaveBtn), LeaveButtonSeconds);
    }

    public void HideLeaveBtn() => LeaveBtn?.SetActive(false);

    public void UseLeaveButton(Node button) => LeaveBtn = button;

    /// <summary>Escape at the table: the confirming leave button, or away with it when it shows.</summary>
    public void EscapeAtTable()
    {
        if (LeaveBtn is { ActiveSelf: true })
        {
            CancelInvoke(nameof(HideLeaveBtn));
            HideLeaveBtn();
            return;
        }
        ShowLeaveBtn();
    }

    public void LeaveRoomNow()
    {
        if (LocalSeat() is not { RoundBooked: true })
        {
            var store = Game.Store;
            TotalPlayed = Keys.TotalPlayed.Get(store) + 1;
            Keys.TotalPlayed.Set(store, TotalPlayed);
            TotalLoss = Keys.TotalLoss.Get(store) + 1;
            Keys.TotalLoss.Set(store, TotalLoss);
            var stake = vtrn?.currentAmount ?? 0;
            _coins.Apply(coins => coins - stake);
            LocalSeat()?.MarkRoundBooked();
        }
        LeaveBtn?.SetActive(false);
        Node.KeepAcrossLoads();
        Veteran.DestroyCurrent(Game);
        StartRoutine(LeaveForGood());
    }

    private IEnumerator LeaveForGood()
    {
        var rooms = Game.Services.Rooms;
        rooms?.LeaveRoom(becomeInactive: false);
        while (rooms is { InRoom: true })
            yield return Wait.EndOfFrame;
        rooms?.Disconnect();
        Game.Report(Outcome.TableLeft);
    }

    protected internal override void Tick(float deltaTime)
    {
        if (_coins.Step() && ReferenceEquals(Node.Scene, Game.Scenes.Kept))
            Node.Destroy();
    }
}
