namespace Zelmar.Rules;

public sealed partial class Round
{
    /// <summary>The magic cards a seat owns at this table (the player's profile holds the lasting counts).</summary>
    public void GiveMagicCards(int seat, int extraTime, int detection)
    {
        _seats[seat].ExtraTimeCards = Math.Max(0, extraTime);
        _seats[seat].DetectionCards = Math.Max(0, detection);
    }

    /// <summary>
    /// The seat plays an extra-time card: its turn is 20 s long, from now if it is on turn, else from its
    /// next turn. The next pass (any, also one refused) brings the plain length back. Refused with no card
    /// owned or once the round is over.
    /// </summary>
    public bool PlayExtraTime(int seat)
    {
        var hand = _seats[seat];
        if (IsOver || hand.ExtraTimeCards <= 0)
            return false;
        hand.ExtraTimeCards--;
        hand.TimeToPlay = hand.TimeLeft = Settings.ExtraTimeSeconds;
        Report(new RoundEvent(RoundEventKind.ExtraTimePlayed, seat));
        return true;
    }

    /// <summary>The seat plays a detection card: the table shows the others' cards for a while.</summary>
    public bool PlayDetection(int seat)
    {
        var hand = _seats[seat];
        if (IsOver || hand.DetectionCards <= 0)
            return false;
        hand.DetectionCards--;
        Report(new RoundEvent(RoundEventKind.DetectionPlayed, seat));
        return true;
    }
}
