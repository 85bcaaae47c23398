using System.Collections;
using Zelmar.Engine;

namespace Zelmar.Tests.Engine;

public class FrameOrderTests
{
    private sealed class Everything(List<string> journal) : Recorder(journal, "seat")
    {
        public void Timer() => Journal.Add("timer");

        public IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                Journal.Add("routine");
                yield return Wait.EndOfFrame;
                Journal.Add("end-of-frame");
            }
        }
    }

    [Fact]
    public void One_frame_runs_events_starts_contacts_timers_routines_ticks_then_end_of_frame()
    {
        var journal = new List<string>();
        Everything? seat = null;
        var game = TestGames.WithScene(s =>
        {
            var node = s.Add(new Node("seat"));
            node.Add(new Body { Receives = true });
            seat = node.Add(new Everything(journal));
        });
        seat!.StartRoutine(seat.Routine());
        seat.Invoke(nameof(Everything.Timer), 0f);
        var deck = new Node("deck");
        deck.Add(new Body());
        deck.Add(new Recorder(journal, "deck"));
        seat.Node.Scene!.Add(deck);
        game.Post(() => journal.Add("event"));
        journal.Clear();

        game.RunFrame(0.01f);

        Assert.Equal(
            ["event", "deck.start", "seat.contact:deck", "deck.contact:seat", "timer", "routine", "seat.tick", "deck.tick", "end-of-frame"],
            journal);
    }

    [Fact]
    public void A_node_added_during_a_tick_starts_before_its_first_tick()
    {
        var journal = new List<string>();
        var game = TestGames.WithScene(s => s.Add(new Node("spawner")).Add(new Spawner(journal)));
        game.RunFrame(0.01f);
        Assert.Equal(["late.start", "late.tick"], journal.Where(j => j.StartsWith("late")).Take(2));
    }

    private sealed class Spawner(List<string> journal) : Behaviour
    {
        private bool _done;

        protected internal override void Tick(float deltaTime)
        {
            if (_done)
                return;
            _done = true;
            var late = new Node("late");
            late.Add(new Recorder(journal, "late"));
            Node.Scene!.Add(late);
        }
    }
}
