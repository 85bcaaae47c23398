using Zelmar.Engine;

namespace Zelmar.Tests.Engine;

public class TimerTests
{
    private sealed class Clocked(List<string> journal) : Recorder(journal, "r")
    {
        public void First() => Journal.Add("first");
        public void Second() => Journal.Add("second");
        public void Third() => Journal.Add("third");
        public void Chain() { Journal.Add("chain"); Invoke(nameof(Third), 0f); }
        protected internal override void Tick(float deltaTime) { }
    }

    private static (Game Game, Clocked Owner, List<string> Journal) Setup()
    {
        var journal = new List<string>();
        Clocked? owner = null;
        var game = TestGames.WithScene(s => owner = s.Add(new Node("owner")).Add(new Clocked(journal)));
        journal.Clear();
        return (game, owner!, journal);
    }

    [Fact]
    public void Due_timers_run_by_due_time_and_ties_in_scheduling_order()
    {
        var (game, owner, journal) = Setup();
        owner.Invoke(nameof(Clocked.Second), 0.5f);
        owner.Invoke(nameof(Clocked.Third), 0.5f);
        owner.Invoke(nameof(Clocked.First), 0.2f);

        game.RunFrame(0.1f);
        Assert.Empty(journal);
        game.RunFrame(1f); // one long frame: all three are due
        Assert.Equal(["first", "second", "third"], journal);
        game.RunSeconds(2);
        Assert.Equal(3, journal.Count);
    }

    [Fact]
    public void Cancelled_and_destroyed_owners_timers_never_run()
    {
        var (game, owner, journal) = Setup();
        owner.Invoke(nameof(Clocked.First), 1f);
        owner.Invoke(nameof(Clocked.Second), 1f);
        owner.CancelInvoke(nameof(Clocked.First));
        Assert.False(owner.IsInvoking(nameof(Clocked.First)));
        Assert.True(owner.IsInvoking(nameof(Clocked.Second)));
        game.RunSeconds(1.5);
        Assert.Equal(["second"], journal);

        owner.InvokeRepeating(nameof(Clocked.Third), 0.1f, 0.1f);
        game.RunSeconds(0.35);
        var runs = journal.Count(j => j == "third");
        Assert.InRange(runs, 3, 4);
        owner.Node.Destroy();
        game.RunSeconds(1);
        Assert.Equal(runs, journal.Count(j => j == "third"));
        Assert.Equal(0, game.Timers.Count);
    }

    [Fact]
    public void A_repeating_timer_keeps_its_rhythm_and_a_long_frame_runs_it_once()
    {
        var (game, owner, journal) = Setup();
        owner.InvokeRepeating(nameof(Clocked.First), 1f, 1f);
        for (var i = 0; i < 5 * 60; i++)
            game.RunFrame(1f / 60f);
        Assert.Equal(5, journal.Count);

        journal.Clear();
        game.RunFrame(10f); // a frame of ten seconds runs it once; the missed runs are dropped
        Assert.Single(journal);
        game.RunFrame(0f);
        Assert.Single(journal);
        game.RunSeconds(1.0);
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void A_timer_scheduled_by_a_timer_with_no_delay_waits_for_the_next_frame()
    {
        var (game, owner, journal) = Setup();
        owner.Invoke(nameof(Clocked.Chain), 0f);
        game.RunFrame(0.01f);
        Assert.Equal(["chain"], journal);
        game.RunFrame(0.01f);
        Assert.Equal(["chain", "third"], journal);
    }

    [Fact]
    public void An_unknown_operation_is_refused_when_scheduled()
    {
        var (_, owner, _) = Setup();
        var error = Assert.Throws<ArgumentException>(() => owner.Invoke("NoSuchOperation", 1f));
        Assert.Contains("NoSuchOperation", error.Message);
    }
}
