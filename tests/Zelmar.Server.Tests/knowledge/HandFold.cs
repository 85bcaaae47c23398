namespace Zelmar.Server.Tests.Knowledge;

/// <summary>
/// Follows the four hands through the round's steps from one body of knowledge (all a device heard, or
/// only what its player may see), and says what can be known of each seat after the last step. The card a
/// seat passes links two hands: when the passer's hand tells which card left, the receiver's hand knows
/// what came. Steps come in the room's order; a later hearing of an earlier step re-runs the fold from
/// there (the states before each step are kept).
/// </summary>
internal sealed class HandFold
{
    public enum StepKind { Out, In, Reveal }

    /// <summary>One step: a pass leaves a seat (slot and card as far as known), a card arrives, or the room shows the hands.</summary>
    public sealed record Step(StepKind Kind, int Seat, int? Slot, int? Card, int Pass, HeardRound.Shown? Shown);

    public sealed record State(HandWorlds[] Hands, int[] SkipIn, int[] SkipOut, IReadOnlyDictionary<int, int> PassKinds);

    private readonly List<Step> _steps = [];
    private readonly List<State> _before = [];
    private int?[] _deal = new int?[16];
    private readonly ISet<string> _notes;

    public HandFold(ISet<string> notes) => _notes = notes;

    public State Now { get; private set; } = Start(new int?[16]);

    /// <summary>Folds the steps from this deal knowledge, re-running only from the first step that differs from the last run.</summary>
    public State Run(int?[] deal, IReadOnlyList<Step> steps)
    {
        var from = 0;
        if (deal.SequenceEqual(_deal))
        {
            while (from < steps.Count && from < _steps.Count && steps[from] == _steps[from])
                from++;
            if (from == steps.Count && from == _steps.Count)
                return Now;
        }
        else
            _deal = (int?[])deal.Clone();
        _steps.RemoveRange(from, _steps.Count - from);
        _before.RemoveRange(Math.Min(from, _before.Count), _before.Count - Math.Min(from, _before.Count));
        var state = from == 0 ? Start(_deal) : Apply(_before[from - 1], _steps[from - 1]);
        for (var i = from; i < steps.Count; i++)
        {
            _steps.Add(steps[i]);
            _before.Add(state);
            state = Apply(state, steps[i]);
        }
        Now = state;
        return state;
    }

    private static State Start(int?[] deal) => new(
        Enumerable.Range(0, 4).Select(seat => HandWorlds.Dealt(deal.Skip(seat * 4).Take(4).ToArray())).ToArray(),
        new int[4], new int[4], new Dictionary<int, int>());

    private State Apply(State state, Step step)
    {
        var hands = (HandWorlds[])state.Hands.Clone();
        var skipIn = (int[])state.SkipIn.Clone();
        var skipOut = (int[])state.SkipOut.Clone();
        var kinds = new Dictionary<int, int>(state.PassKinds);
        var seat = step.Seat;
        switch (step.Kind)
        {
            case StepKind.Out:
                if (skipOut[seat] > 0)
                {
                    // The room had taken this card away already when it showed the hands.
                    skipOut[seat]--;
                    kinds[step.Pass] = Bit(step.Card);
                    break;
                }
                var (after, left) = hands[seat].PassOut(step.Slot, step.Card);
                if (after.IsEmpty)
                {
                    _notes.Add($"pass {step.Pass}: seat {seat} cannot pass from slot {Show(step.Slot)} a card {Show(step.Card)} with the hand heard so far");
                    after = HandWorlds.AnyOf(Math.Max(0, hands[seat].Cards - 1));
                    left = Bit(step.Card);
                }
                hands[seat] = after;
                kinds[step.Pass] = left;
                break;
            case StepKind.In:
                if (skipIn[seat] > 0)
                {
                    skipIn[seat]--;
                    break;
                }
                var card = step.Card is { } known ? 1 << known : kinds.GetValueOrDefault(step.Pass, 0b1111);
                var received = hands[seat].Receive(card, seatZero: seat == 0);
                if (received.IsEmpty)
                {
                    _notes.Add($"pass {step.Pass}: seat {seat} cannot receive card {Show(step.Card)}");
                    received = HandWorlds.AnyOf(Math.Min(HandWorlds.Slots, hands[seat].Cards + 1));
                }
                hands[seat] = received;
                break;
            case StepKind.Reveal:
                var shown = step.Shown!;
                for (var s = 0; s < 4; s++)
                {
                    var slots = shown.Slots.Skip(s * 5).Take(5).Select(v => v is >= 0 and <= 3 ? v : HandWorlds.Empty).ToArray();
                    var held = slots.Count(v => v != HandWorlds.Empty);
                    var followed = hands[s].Cards;
                    // A card in flight when the room showed the hands: one side of the pass had happened at the room already.
                    if (held == followed + 1)
                        skipIn[s]++;
                    else if (held == followed - 1)
                        skipOut[s]++;
                    else if (held != followed)
                        _notes.Add($"message #{shown.Index}: the room shows seat {s} with {held} cards, the passes heard leave {followed}");
                    hands[s] = HandWorlds.Exactly(slots);
                }
                break;
        }
        return new State(hands, skipIn, skipOut, kinds);
    }

    private static int Bit(int? card) => card is { } known ? 1 << known : 0b1111;

    private static string Show(int? value) => value?.ToString() ?? "?";
}
