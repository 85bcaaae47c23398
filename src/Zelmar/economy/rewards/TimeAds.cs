using Zelmar.Engine;
using Zelmar.Localization;
using Zelmar.Profile;
using Zelmar.Shell;
using Zelmar.UI;

namespace Zelmar.Economy.Rewards;

/// <summary>
/// The watch-ads button's timer: after a press it waits 10 seconds before it can be pressed again. It
/// shares "LastChestOpen" with the slot chest, so a press also moves the moment the chest counts from
/// when the slot page next opens.
/// </summary>
public sealed class TimeAds : Behaviour
{
    public const float WaitMs = 10_000f;
    public static readonly Phrase ReadyText = Strings.SlotWatchReady;

    public float msToWaitAds = WaitMs;
    public ulong lastChestOpen;
    /// <summary>The ad button's moment keeper; made when the timer starts unless one is given.</summary>
    public MomentKeeper? TimeMaster1;

    public Node WatchBtn = null!, Timer = null!, MessageConnect = null!, Add250 = null!;

    private Button Watch => WatchBtn.Button!;

    private MomentKeeper Keeper => TimeMaster1 ??= MomentKeeper.ForAds(Game.Store, Game.Calendar, Game.Log);

    protected internal override void Start()
    {
        Add250.SetActive(false);
        msToWaitAds = WaitMs - Keeper.CheckDate();
        lastChestOpen = StoredMoments.ParseTicks(Keys.LastChestOpen.Get(Game.Store));
        if (IsChestReadyAds())
            Watch.Interactable = false;
    }

    public float RemainingSeconds() =>
        TimerMath.RemainingSeconds(msToWaitAds, (ulong)Game.Calendar.LocalNow.Ticks, lastChestOpen);

    public bool IsChestReadyAds()
    {
        if (!TimerMath.IsOver(RemainingSeconds()))
            return false;
        Panels.SetText(Timer, new Localizer(Game.Store)[ReadyText]);
        Add250.SetActive(false);
        return true;
    }

    protected internal override void Tick(float deltaTime)
    {
        if (Watch.Interactable)
            return;
        if (IsChestReadyAds())
        {
            Watch.Interactable = true;
            return;
        }
        msToWaitAds -= deltaTime;
        Panels.SetText(Timer, TimerMath.Countdown(RemainingSeconds(), new Localizer(Game.Store).Current));
    }

    /// <summary>The press: answers whether it went through (online, and the button was ready).</summary>
    public bool WatchAds()
    {
        var probe = new ConnectivityProbe(Game.Services.Web, Game.Services.Settings);
        if (!probe.IsOnline())
        {
            MessageConnect.SetActive(true);
            return false;
        }
        if (!Watch.Interactable)
            return false;
        Keeper.SaveData();
        msToWaitAds = WaitMs - Keeper.CheckDate();
        var now = Game.Calendar.LocalNow;
        lastChestOpen = (ulong)now.Ticks;
        Keys.LastChestOpen.Set(Game.Store, StoredMoments.FormatTicks(now));
        Watch.Interactable = false;
        MessageConnect.SetActive(false);
        Add250.SetActive(true);
        return true;
    }
}
