namespace Zelmar.Server.Tests.Knowledge;

/// <summary>
/// The round's passes as one device heard them, in the room's order: who passed to whom, the slot and
/// the card as far as anything it heard carried them, and where the card left and arrived. A pass whose
/// "CmdActivation" the device did not hear (its own, or one it made for a seat it drives: the room does
/// not send a device its own buffered calls) is known from the receives that follow it.
/// </summary>
internal static class PassLine
{
    public sealed record Pass(int Index, int Passer, int Receiver, long OutKey, long? InKey, int? Slot, int? Card);

    private sealed class Building(int passer, long outKey)
    {
        public int Passer { get; } = passer;
        public int Receiver => (Passer + 1) % 4;
        public long OutKey { get; } = outKey;
        public long? InKey;
        public int? Slot;
        public int? Card;
    }

    public static List<Pass> Build(HeardRound heard, ISet<string> notes)
    {
        var passes = new List<Building>();
        var heardInOrder = heard.Acts.Select(a => (a.Seq, Act: (HeardRound.Act?)a, Got: (HeardRound.Got?)null))
            .Concat(heard.Gots.Where(g => !g.Answer || g.Card is not null).Select(g => (g.Seq, Act: (HeardRound.Act?)null, Got: (HeardRound.Got?)g)))
            .OrderBy(e => e.Seq);
        foreach (var (seq, act, got) in heardInOrder)
        {
            if (act is not null)
            {
                passes.Add(new Building(act.Seat, seq) { Slot = act.Slot, Card = act.Card });
                continue;
            }
            var receiver = got!.Seat;
            var last = passes.LastOrDefault();
            var passedFromHere = (last is null || last.Receiver == (receiver + 3) % 4 && last.InKey is not null) && (got.Driven & 1 << (receiver + 3) % 4) != 0;
            if (got.Answer)
            {
                // An answer with the card told, for a card the last pass to the seat did not carry, is the first
                // this device hears of a pass it made itself (another device answering its own receive); any
                // other answer is placed below.
                if (passedFromHere && passes.LastOrDefault(p => p.Receiver == receiver)?.Card != got.Card)
                    passes.Add(new Building((receiver + 3) % 4, seq) { InKey = seq, Card = got.Card });
                continue;
            }
            Building target;
            if (last is not null && last.Receiver == receiver)
                target = last;
            else if (passedFromHere)
            {
                // The turn came round (the seat before has its card) to a pass the room does not send this
                // device: its own, or one it made for a seat it drives.
                target = new Building((receiver + 3) % 4, seq);
                passes.Add(target);
            }
            else if (passes.LastOrDefault(p => p.Receiver == receiver) is { } earlier)
                target = earlier; // a slow device's carrier reaching the seat after the round moved on
            else
            {
                notes.Add($"a receive of seat {receiver} (call #{seq}) follows no pass to it");
                target = new Building((receiver + 3) % 4, seq);
                passes.Add(target);
            }
            target.InKey ??= seq;
            Attach(target, got.Card, seq, notes);
        }
        // The answers ("RpcUpdateRecivedCard") can come passes after the card arrived, and also before the
        // first receive this device hears (another device answering this device's own): each belongs to a
        // pass to its seat that had left before it, the latest with the same card when the card is told,
        // otherwise the latest that has arrived.
        foreach (var answer in heard.Gots.Where(g => g.Answer).OrderBy(g => g.Seq))
        {
            var left = passes.Where(p => p.Receiver == answer.Seat && p.OutKey <= answer.Seq).ToList();
            var target = answer.Card is { } card
                ? left.LastOrDefault(p => p.Card == card) ?? left.LastOrDefault(p => p.Card is null) ?? left.LastOrDefault()
                : left.LastOrDefault(p => p.InKey < answer.Seq) ?? left.LastOrDefault();
            if (target is null)
                continue;
            target.InKey ??= answer.Seq;
            Attach(target, answer.Card, answer.Seq, notes);
        }
        foreach (var click in heard.Clicks.OrderBy(c => c.Seq))
        {
            var pass = passes.Where(p => p.Passer == click.Seat && p.OutKey > click.Seq).MinBy(p => p.OutKey);
            if (pass is null || click.Slot is not { } slot)
                continue;
            if (pass.Slot is { } before && before != slot)
                notes.Add($"seat {click.Seat}'s pass was heard from slot {before} and from slot {slot} (call #{click.Seq})");
            pass.Slot ??= slot;
        }
        for (var i = 0; i < passes.Count; i++)
            if (passes[i].Passer != i % 4)
                notes.Add($"pass {i} was heard from seat {passes[i].Passer}, not seat {i % 4}");
        return passes.Select((p, i) => new Pass(i, p.Passer, p.Receiver, p.OutKey, p.InKey, p.Slot, p.Card)).ToList();
    }

    private static void Attach(Building pass, int? card, long seq, ISet<string> notes)
    {
        if (card is not { } told)
            return;
        if (pass.Card is { } before && before != told)
            notes.Add($"the card passed to seat {pass.Receiver} was heard as {before} and as {told} (call #{seq})");
        pass.Card ??= told;
    }
}
