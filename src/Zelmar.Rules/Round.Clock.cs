namespace Zelmar.Rules;

public sealed partial class Round
{
    /// <summary>
    /// Time passes: while the round runs, the clock of the seat on turn counts down, and when the table's
    /// settings call for it a card is passed for the seat (one at most per tick, however long the tick). A
    /// seat that never passes by itself has its clock held full. A device that shows a seat it does not run
    /// (online) leaves its clock alone: it does not call Tick while that seat is on turn.
    /// </summary>
    public void Tick(float seconds)
    {
        if (IsOver || !AllPresent)
            return;
        var seat = Turn;
        var hand = _seats[seat];
        hand.TimeLeft -= seconds;
        if (Settings.PassAtTimeLeft[seat] is null)
        {
            if (hand.TimeLeft <= Settings.TurnSeconds)
                hand.TimeLeft = hand.TimeToPlay;
            return;
        }
        if (!Bots.PassDue(Settings, seat, hand))
            return;
        Pass(seat, Bots.ChooseSlot(Settings, _random), automatic: true);
        hand.TimeLeft = hand.TimeToPlay;
    }

    /// <summary>The seat's clock starts its full turn again (the table's contact with a seat does this).</summary>
    public void RestartClock(int seat)
    {
        if (!IsOver && TableShape.IsSeat(seat))
            _seats[seat].TimeLeft = _seats[seat].TimeToPlay;
    }

    /// <summary>Seconds until the clock of the seat on turn makes its automatic pass, or null if it never does.</summary>
    public float? SecondsToAutoPass()
    {
        if (IsOver || !AllPresent || Settings.PassAtTimeLeft[Turn] is not { } at)
            return null;
        return Math.Max(0f, _seats[Turn].TimeLeft - at);
    }
}
