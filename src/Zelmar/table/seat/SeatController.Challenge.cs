using System.Globalization;
using Zelmar.Economy.Stake;
using Zelmar.Engine;
using Zelmar.Profile;
using Zelmar.Shell;
using Zelmar.Flow;

namespace Zelmar.Table;

public abstract partial class SeatController
{
    /// <summary>Seconds left in a challenge round; every load of the table starts again from the full time.</summary>
    public float timer = TableRules.ChallengeSeconds;

    /// <summary>The challenge countdown runs (from round start).</summary>
    public bool isActive;

    /// <summary>The challenge countdown; shown when the seat starts while a challenge runs.</summary>
    public Text? TimerTxt;

    /// <summary>The separator between minutes and seconds.</summary>
    public char charactor = ':';

    /// <summary>The notice shown when the challenge time runs out.</summary>
    public Node? FinishChallange;

    /// <summary>Whether this table kind plays challenge rounds; only the bot table does, at the local seat.</summary>
    protected virtual bool PlaysChallenge => false;

    private void StartChallengeClock()
    {
        // The countdown belongs to the local seat; the bots leave the table's label alone.
        if (!PlaysChallenge || !IsLocalSeat)
            return;
        var challenge = Keys.StartChallange.Has(Game.Store);
        TimerTxt?.Node.SetActive(challenge);
        if (challenge)
            UpdateTxt();
    }

    /// <summary>Tick step 5: while a challenge runs, the local seat counts the round's time down.</summary>
    private void ChallengeCountdown(float deltaTime)
    {
        if (!PlaysChallenge || !IsLocalSeat || !isActive || !Keys.StartChallange.Has(Game.Store))
            return;
        timer -= deltaTime;
        if (timer < 0)
        {
            // The round is over for everyone: no pass, claim or bot's hand in the three seconds before home
            // may book a second result beside the loss the time-out books.
            Round.Stop();
            FinishChallange?.SetActive(true);
            Game.Audio.MasterVolume = 0f;
            Veteran.DestroyCurrent(Game);
            Invoke(nameof(BackToHome), TableRules.ChallengeHomeDelaySeconds);
            Keys.StartChallange.Delete(Game.Store);
        }
        UpdateTxt();
    }

    /// <summary>Writes the countdown as minutes, the separator and seconds, two digits each; it never shows below zero.</summary>
    public void UpdateTxt()
    {
        if (TimerTxt is null)
            return;
        TimerTxt.Content = CountdownText(timer, charactor);
    }

    /// <summary>
    /// The countdown text of <paramref name="seconds"/> left: 75.4 s reads "01:15". Both parts are whole
    /// numbers rounded down, so it reads 01:59, 01:00, 00:59 and never ":60" (rounding the seconds apart
    /// from the minutes showed "01:60" in the half second before each whole minute).
    /// </summary>
    public static string CountdownText(float seconds, char separator)
    {
        var whole = (int)MathF.Floor(Math.Max(0f, seconds));
        var minutes = whole / 60 % 60;
        var rest = whole % 60;
        return minutes.ToString("00", CultureInfo.InvariantCulture) + separator + rest.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Three seconds after the challenge ran out: the round is booked as lost and the player goes home.</summary>
    public void BackToHome()
    {
        if (IsLocalSeat && !RoundBooked)
        {
            var store = Game.Store;
            MarkRoundBooked();
            Keys.TotalPlayed.Set(store, Keys.TotalPlayed.Get(store) + 1);
            BookLoss();
        }
        Game.Report(Outcome.ChallengeTimedOut);
    }
}
