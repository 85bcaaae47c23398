using Prometheus;
using Zelmar.Protocol;
using Zelmar.Server.Rooms;

namespace Zelmar.Server.Metrics;

/// <summary>
/// The server's figures, in a registry of its own so that two servers in one process (tests, an
/// embedded one) never mix their counts. Served at /metrics in the Prometheus text format.
/// </summary>
public sealed class ServerMetrics
{
    public ServerMetrics()
    {
        Registry = Prometheus.Metrics.NewCustomRegistry();
        var factory = Prometheus.Metrics.WithCustomRegistry(Registry);
        // No trace context travels with a relayed message, and looking for one on every count costs a lock.
        factory.ExemplarBehavior = ExemplarBehavior.NoExemplars();
        Connections = factory.CreateGauge("zelmar_connections", "Open WebSocket connections.");
        Rooms = factory.CreateGauge("zelmar_rooms", "Rooms that exist.");
        LobbyMembers = factory.CreateGauge("zelmar_lobby_members", "Connections in the lobby.");
        FramesIn = factory.CreateCounter("zelmar_frames_in_total", "Frames received.");
        MessagesIn = factory.CreateCounter("zelmar_messages_in_total", "Messages received in accepted frames.");
        MessagesOut = factory.CreateCounter("zelmar_messages_out_total", "Messages queued to connections, one per recipient.");
        FramesOut = factory.CreateCounter("zelmar_frames_out_total", "Frames sent.");
        BytesIn = factory.CreateCounter("zelmar_bytes_in_total", "Bytes of frames received.");
        BytesOut = factory.CreateCounter("zelmar_bytes_out_total", "Bytes of frames sent.");
        Refused = factory.CreateCounter("zelmar_refused_total", "Messages and frames refused, by reason.", "reason");
        Disconnected = factory.CreateCounter("zelmar_disconnected_total", "Connections the server closed, by reason.", "reason");
        StoredCallsDiscarded = factory.CreateCounter("zelmar_stored_calls_discarded_total", "Stored all-buffered calls discarded at a room's bound.");
        StoredCalls = factory.CreateGauge("zelmar_stored_calls", "Calls the rooms keep for later arrivals and returning members (all-buffered and all-via-server).");
        StoredCallBytes = factory.CreateGauge("zelmar_stored_call_bytes", "Bytes of the stored calls' wire forms.");
        StoredCallHeldBytes = factory.CreateGauge("zelmar_stored_call_held_bytes", "The memory the stored calls hold: the native blocks their wire forms are written in.");
        RoomFaults = factory.CreateCounter("zelmar_room_faults_total", "Messages whose handling failed inside a room (the room went on).");
        Redirects = factory.CreateCounter("zelmar_redirects_total", "Creates and joins sent on to the process of the cluster that holds the room.");
        // From the moment a member's frame was read to the moment what it made the room send was handed to the sockets.
        RelaySeconds = factory.CreateHistogram("zelmar_relay_seconds", "Time from reading a member's frame to handing the room's answer to the sockets.",
            new HistogramConfiguration { Buckets = [0.0005, 0.001, 0.002, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1] });
        // The runtime's and the process's own figures: collections, heap, thread pool, CPU, memory, open handles.
        DotNetStats.Register(Registry);
        RefereeRefused = factory.CreateCounter("zelmar_referee_refused_total",
            "Calls the referee refused because the rules of the round do not allow them, by rule (also counted in zelmar_refused_total as NotAllowed).", "rule");
        DealValuesStripped = factory.CreateCounter("zelmar_referee_deal_values_stripped_total",
            "Deal values of seat stream frames that differed from the known deal and were replaced by the deal's.");
    }

    public CollectorRegistry Registry { get; }
    public Gauge Connections { get; }
    public Gauge Rooms { get; }
    public Gauge LobbyMembers { get; }
    public Counter FramesIn { get; }
    public Counter MessagesIn { get; }
    public Counter MessagesOut { get; }
    public Counter FramesOut { get; }
    public Counter BytesIn { get; }
    public Counter BytesOut { get; }
    public Counter Refused { get; }
    public Counter Disconnected { get; }
    public Counter StoredCallsDiscarded { get; }
    public Counter RoomFaults { get; }
    public Gauge StoredCalls { get; }
    public Gauge StoredCallBytes { get; }
    public Gauge StoredCallHeldBytes { get; }
    public Counter Redirects { get; }
    public Histogram RelaySeconds { get; }
    public Counter RefereeRefused { get; }
    public Counter DealValuesStripped { get; }

    /// <summary>The operator's log of rooms, members and refusals (none for a server that logs nothing of them).</summary>
    public OperatorLog? Log { get; set; }

    public void Refusal(RefusalCode code)
    {
        Refused.WithLabels(code.ToString()).Inc();
        Log?.Refused(code.ToString());
    }

    /// <summary>The room events that feed the metrics and the lobby.</summary>
    public RoomEvents ForRooms(Lobby.Lobby lobby) => new RoomEventsToMetrics(this, lobby);

    private sealed class RoomEventsToMetrics(ServerMetrics metrics, Lobby.Lobby lobby) : RoomEvents
    {
        public void ListingChanged(RoomListing listing) => lobby.ListingChanged(listing);
        public void Sent(int messages) => metrics.MessagesOut.Inc(messages);
        public void Refused(RefusalCode code) { }
        public void StoredCallsDiscarded(int count) => metrics.StoredCallsDiscarded.Inc(count);
        public void Fault() => metrics.RoomFaults.Inc();
        public void Relayed(double seconds) => metrics.RelaySeconds.Observe(seconds);
        public void RefereeRefused(string rule) => metrics.RefereeRefused.WithLabels(rule).Inc();
        public void DealValuesStripped(int values) => metrics.DealValuesStripped.Inc(values);
    }
}
