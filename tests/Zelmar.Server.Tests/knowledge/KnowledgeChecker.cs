using Zelmar.Protocol;

namespace Zelmar.Server.Tests.Knowledge;

/// <summary>
/// Reads one device's recording message by message and, after each, works out what the device could
/// know of every other seat's hand: once from everything it heard (the deal values of the streams; the
/// slots and card ids of "DoCardClick", "CmdActivation", "CmdActiveRecievedCard" and
/// "RpcUpdateRecivedCard", with what follows from them, such as a real slot and a known card in it telling
/// which card left; the hands the room showed), and once from only what its player may see: its own
/// seat's deal and passes, the cards passed to its seat, the cards its seat passed, the hands the room
/// shows for the round's end (after the claim) and for its own first detection card. Whenever the first
/// rules out a hand the second leaves possible, or names a card in flight between two other seats, the
/// device knew too much: a breach, with the message after which it knew it. Nothing is checked once the
/// round's end has uncovered the hands.
///
/// The knowledge of a seat is the set of hands (cards of each kind, places forgotten) that fit what was
/// heard; hands are followed seat by seat, with the passed card linking passer and receiver. It does not
/// count cards across seats (the deck's four of each kind), which gives both sides the same deductions.
/// </summary>
public static class KnowledgeChecker
{
    public static KnowledgeReport Check(DeviceRecording recording)
    {
        var messages = recording.Messages;
        var own = recording.Seat;
        var allowedReveals = AllowedReveals(messages, own);
        var heard = new HeardRound();
        var notes = new SortedSet<string>(StringComparer.Ordinal);
        var everything = new HandFold(notes);
        var permitted = new HandFold(notes);
        var breaches = new List<Breach>();
        var lastExcess = new string?[4];
        var namedCards = new HashSet<int>();
        var followed = 0;
        for (var index = 0; index < messages.Count && !heard.Uncovered; index++)
        {
            if (!heard.Hear(index, messages[index], allowedReveals.Contains) || heard.Uncovered)
                continue;
            if (heard.SeatActors.Length > 0 && heard.LocalActor > 0 && heard.SeatOf(heard.LocalActor) is var seated && seated != own)
                throw new InvalidOperationException($"{recording.Device} was recorded as seat {own}, but the room seats its actor {heard.LocalActor} at {seated}");
            var passes = PassLine.Build(heard, notes);
            followed = passes.Count;
            var known = everything.Run(heard.Deal, Steps(heard, passes, own, onlyWhatItMaySee: false));
            var allowed = permitted.Run(AllowedDeal(heard.Deal, own), Steps(heard, passes, own, onlyWhatItMaySee: true));
            var cause = Describe(messages[index], heard);
            for (var seat = 0; seat < 4; seat++)
            {
                if (seat == own)
                    continue;
                var excess = Excess(known.Hands[seat], allowed.Hands[seat]);
                if (excess is not null && excess != lastExcess[seat])
                    breaches.Add(new Breach(index, seat, excess + ", after " + cause));
                lastExcess[seat] = excess;
            }
            if (RoomReveal.TryRead(messages[index], out var shown, out var forDetection) && !allowedReveals.Contains(index))
                for (var seat = 0; seat < 4; seat++)
                    if (seat != own && !breaches.Any(b => b.MessageIndex == index && b.Seat == seat))
                        breaches.Add(new Breach(index, seat, $"was shown the hand {string.Join(",", shown.Skip(seat * 5).Take(5))} unasked ({RoomReveal.MessageName}, forDetection: {forDetection})"));
            foreach (var pass in passes)
            {
                if (pass.Passer == own || pass.Receiver == own || namedCards.Contains(pass.Index))
                    continue;
                var card = Kinds(pass.Card, known, pass.Index);
                if (Single(card) is { } named && Single(Kinds(null, allowed, pass.Index)) is null)
                {
                    namedCards.Add(pass.Index);
                    breaches.Add(new Breach(index, pass.Receiver, $"knows that the card seat {pass.Passer} passed to seat {pass.Receiver} (pass {pass.Index}) is {named}, after {cause}"));
                }
            }
        }
        return new KnowledgeReport(recording.Device, own, breaches, notes.ToList(), followed);
    }

    /// <summary>The steps of the round in the room's order, from all that was heard or from what the player may see.</summary>
    private static List<HandFold.Step> Steps(HeardRound heard, List<PassLine.Pass> passes, int own, bool onlyWhatItMaySee)
    {
        var steps = new List<(long Key, int Order, int Tie, HandFold.Step Step)>();
        foreach (var pass in passes)
        {
            var slot = !onlyWhatItMaySee || pass.Passer == own ? pass.Slot : null;
            var card = !onlyWhatItMaySee || pass.Passer == own || pass.Receiver == own ? pass.Card : null;
            steps.Add((pass.OutKey, 0, pass.Index, new HandFold.Step(HandFold.StepKind.Out, pass.Passer, slot, card, pass.Index, null)));
            if (pass.InKey is { } arrived)
                steps.Add((arrived, 1, pass.Index, new HandFold.Step(HandFold.StepKind.In, pass.Receiver, null, card, pass.Index, null)));
        }
        foreach (var shown in heard.Reveals.Where(r => !onlyWhatItMaySee || r.Allowed))
            steps.Add((shown.AfterSeq, 2, shown.Index, new HandFold.Step(HandFold.StepKind.Reveal, -1, null, null, -1, shown)));
        return steps.OrderBy(s => s.Key).ThenBy(s => s.Order).ThenBy(s => s.Tie).Select(s => s.Step).ToList();
    }

    private static int?[] AllowedDeal(int?[] deal, int own) =>
        deal.Select((card, i) => i / 4 == own ? card : null).ToArray();

    private static int Kinds(int? card, HandFold.State state, int pass) =>
        card is { } known ? 1 << known : state.PassKinds.GetValueOrDefault(pass, 0b1111);

    private static int? Single(int kinds) => kinds is 1 or 2 or 4 or 8 ? System.Numerics.BitOperations.Log2((uint)kinds) : null;

    /// <summary>What the device knows of a hand beyond what its player may, in words; null when nothing.</summary>
    private static string? Excess(HandWorlds known, HandWorlds allowed)
    {
        var knownHands = known.Hands();
        var allowedHands = allowed.Hands();
        var ruledOut = allowedHands.Where(h => !knownHands.Contains(h)).ToList();
        if (ruledOut.Count == 0 || knownHands.Count == 0)
            return null;
        if (knownHands.Count == 1)
            return $"knows the hand: {HandWorlds.DescribeHand(knownHands.Single())}" + (known.Known is { } slots ? $" (slots {string.Join(",", slots)})" : "");
        var atLeast = Enumerable.Range(0, 4)
            .Select(kind => (kind, known: knownHands.Min(h => HandWorlds.CountIn(h, kind)), allowed: allowedHands.Min(h => HandWorlds.CountIn(h, kind))))
            .Where(k => k.known > k.allowed)
            .Select(k => $"at least {k.known} of card {k.kind}")
            .ToList();
        return atLeast.Count > 0
            ? "knows the hand holds " + string.Join(" and ", atLeast)
            : $"rules out {ruledOut.Count} of the {allowedHands.Count} hands its player cannot tell apart";
    }

    private static string Describe(ServerMessage message, HeardRound heard) => message switch
    {
        StreamDelivered s => $"the stream of seat {heard.SeatOfView(s.ViewId)} (values 7-22: {string.Join(",", s.Values.Skip(6).Take(16).Select(v => v.Kind == WireKind.Int ? v.AsInt.ToString() : "?"))})",
        CallDelivered c => $"\"{c.Name}\"({string.Join(", ", c.Args.Select(a => a.ToObject()))}) on seat {heard.SeatOfView(c.ViewId)} (call #{c.Seq})",
        _ when RoomReveal.TryRead(message, out var slots, out var detection) => $"{RoomReveal.MessageName}(forDetection: {detection}, {string.Join(",", slots)})",
        _ => message.GetType().Name,
    };

    /// <summary>
    /// Which of the room's `HandsShown` the device may have: one for the round's end, once a claim was
    /// heard or with the round's first "CmdDisHiders" right after it; and one for its detection card, the first its seat used in the round, which the room sends
    /// just before it relays that "ATMagicCard2" back to the device. Any other is unasked.
    /// </summary>
    private static HashSet<int> AllowedReveals(IReadOnlyList<ServerMessage> messages, int own)
    {
        var allowed = new HashSet<int>();
        int[] seats = [];
        var local = 0;
        var claimed = false;
        var detectionGranted = false;
        var ownDetections = new List<(int Index, long Seq)>();
        var reveals = new List<(int Index, bool ForDetection)>();
        for (var i = 0; i < messages.Count; i++)
        {
            switch (messages[i])
            {
                case JoinedRoom joined:
                    local = joined.LocalActor;
                    if (joined.SeatActors is { Length: > 0 } fixedSeats)
                        seats = fixedSeats;
                    break;
                case SceneLoad { SeatActors: { Length: > 0 } loaded }:
                    seats = loaded;
                    break;
                case CallDelivered { Name: RemoteCallTable.ClaimCall }:
                    claimed = true;
                    break;
                case CallDelivered { Name: "ATMagicCard2" } call when call.Sender == local
                    && TableSeats.SeatOf(seats, ViewIds.ActorOf(call.ViewId)) == own:
                    if (ownDetections.All(d => d.Seq != call.Seq))
                        ownDetections.Add((i, call.Seq));
                    break;
                default:
                    if (RoomReveal.TryRead(messages[i], out _, out var forDetection))
                    {
                        reveals.Add((i, forDetection));
                        // The claimer's device does not hear its own claim: its first "CmdDisHiders" comes right after.
                        if (!forDetection && (claimed || messages.Skip(i + 1).OfType<CallDelivered>().FirstOrDefault() is { Name: "CmdDisHiders" }))
                            allowed.Add(i);
                    }
                    break;
            }
        }
        var firstDetection = ownDetections.Count > 0 ? ownDetections.MinBy(d => d.Seq) : default((int Index, long Seq)?);
        foreach (var (index, _) in reveals.Where(r => r.ForDetection))
        {
            if (detectionGranted || firstDetection is not { } first || first.Index < index)
                continue;
            var between = reveals.Any(r => r.ForDetection && r.Index > index && r.Index < first.Index);
            if (!between)
            {
                allowed.Add(index);
                detectionGranted = true;
            }
        }
        return allowed;
    }
}
