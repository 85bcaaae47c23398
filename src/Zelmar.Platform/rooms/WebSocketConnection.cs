using System.Buffers;
using System.Diagnostics;
using System.Net.WebSockets;
using Zelmar.Protocol;
using Zelmar.Services;

namespace Zelmar.Platform.Rooms;

/// <summary>
/// One WebSocket to the room server, without any game around it: messages to send are encoded at once,
/// straight into a pooled buffer, and wait for the next packet, which goes out at the next step of a
/// clock of <see cref="SendRate"/> steps a second with everything gathered since the last one (split
/// into frames within the size limit). The sending side sleeps while nothing waits: it wakes when a
/// message is queued, and then only at the packet's step. Received frames are decoded on the receiving
/// thread and handed over one message at a time, in order.
/// </summary>
public sealed class WebSocketConnection : RoomConnection
{
    private readonly ClientWebSocket _socket = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly object _pendingLock = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly long _clockStart = Stopwatch.GetTimestamp();
    private OutgoingBatch _pending = new();
    private OutgoingBatch _sending = new();
    // True from the first message queued after a packet until the next packet takes it.
    private bool _woken;
    private Task _receiving = Task.CompletedTask;
    private Task _flushing = Task.CompletedTask;
    private int _sendRate;
    private int _closed;

    /// <param name="trusted">Authorities trusted beside the system's for wss:// (<see cref="Tls.TrustedCertificates"/>).</param>
    public WebSocketConnection(Uri address, int sendRate = 20, Tls.TrustedCertificates? trusted = null)
    {
        Address = address;
        SendRate = sendRate;
        if (trusted is not null)
            _socket.Options.RemoteCertificateValidationCallback = trusted.Validate;
        _socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(5);
        _socket.Options.KeepAliveTimeout = TimeSpan.FromSeconds(15);
    }

    public Uri Address { get; }

    /// <summary>Packets a second (1..100).</summary>
    public int SendRate
    {
        get => _sendRate;
        set => _sendRate = Math.Clamp(value, 1, 100);
    }

    /// <summary>Each message received, on the receiving thread.</summary>
    public event Action<ServerMessage>? Received;

    /// <summary>The connection ended, once, with the cause; on whichever thread saw it end.</summary>
    public event Action<string>? Closed;

    /// <summary>A packet went out: how many messages it held and when it started to leave (Stopwatch ticks).</summary>
    public event Action<int, long>? Flushed;

    public bool IsOpen => _socket.State == WebSocketState.Open && Volatile.Read(ref _closed) == 0;

    public async Task ConnectAsync(TimeSpan timeout, CancellationToken token = default)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(token, _stop.Token);
        deadline.CancelAfter(timeout);
        await _socket.ConnectAsync(Address, deadline.Token).ConfigureAwait(false);
        _receiving = Task.Run(ReceiveLoopAsync);
        _flushing = Task.Run(FlushLoopAsync);
    }

    /// <summary>Queues a message for the next packet; from any thread. A message too large for any frame is thrown back.</summary>
    public void Enqueue(ClientMessage message)
    {
        var wake = false;
        lock (_pendingLock)
        {
            _pending.Add(message);
            if (!_woken)
                _woken = wake = true;
        }
        if (wake)
            _wake.Release();
    }

    /// <summary>Sends what is queued now instead of at the next packet (before closing).</summary>
    public Task FlushNowAsync() => FlushAsync();

    /// <summary>Sends what is queued, then closes the connection politely.</summary>
    public async Task CloseAsync()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
            return;
        try
        {
            await FlushAsync().ConfigureAwait(false);
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", deadline.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // Closing a connection that is already gone.
        }
        _stop.Cancel();
        Closed?.Invoke("closed by the client");
    }

    /// <summary>Cuts the connection without a word, as a lost network would (for tests and the load generator).</summary>
    public void Abort()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
            return;
        _socket.Abort();
        _stop.Cancel();
        Closed?.Invoke("connection lost");
    }

    private async Task FlushLoopAsync()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                // Asleep until something is queued, then until the packet's step of the clock.
                await _wake.WaitAsync(_stop.Token).ConfigureAwait(false);
                var due = UntilNextPacket();
                if (due > TimeSpan.Zero)
                    await Task.Delay(due, _stop.Token).ConfigureAwait(false);
                await FlushAsync().ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or InvalidOperationException)
        {
            End("connection lost: " + e.Message);
        }
    }

    /// <summary>
    /// How long until the next step of the packet clock (steps of 1/<see cref="SendRate"/> s from the
    /// connection's start) after the step of the last packet; rounded up, so that a timer never wakes
    /// in the step before.
    /// </summary>
    private TimeSpan UntilNextPacket()
    {
        var step = Stopwatch.Frequency / _sendRate;
        var elapsed = Stopwatch.GetTimestamp() - _clockStart;
        var next = Math.Max(elapsed / step + 1, _lastStep + 1);
        _lastStep = next;
        var ms = Math.Ceiling((next * step - elapsed) * 1000.0 / Stopwatch.Frequency);
        return TimeSpan.FromMilliseconds(Math.Max(0, ms));
    }

    private long _lastStep = -1;

    private readonly SemaphoreSlim _flushOne = new(1, 1);
    private Func<ReadOnlyMemory<byte>, ValueTask>? _sendFrame;

    private async Task FlushAsync()
    {
        await _flushOne.WaitAsync().ConfigureAwait(false);
        byte[]? frame = null;
        try
        {
            lock (_pendingLock)
            {
                (_pending, _sending) = (_sending, _pending);
                _woken = false;
            }
            if (_sending.Count == 0)
                return;
            var count = _sending.Count;
            frame = ArrayPool<byte>.Shared.Rent(Math.Min(WireLimits.MaxFrameBytes, _sending.Length + FrameCodec.EnvelopeBytes));
            var leaving = Stopwatch.GetTimestamp();
            await _sending.SendAsync(_sendFrame ??= bytes => _socket.SendAsync(bytes, WebSocketMessageType.Binary, endOfMessage: true, _stop.Token), frame)
                .ConfigureAwait(false);
            _sending.Clear();
            Flushed?.Invoke(count, leaving);
        }
        finally
        {
            if (frame is not null)
                ArrayPool<byte>.Shared.Return(frame);
            _flushOne.Release();
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var buffer = new byte[WireLimits.MaxFrameBytes + 1];
        var cause = "closed by the server";
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var filled = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (filled >= buffer.Length)
                    {
                        cause = "the server sent a frame over the size limit";
                        return;
                    }
                    result = await _socket.ReceiveAsync(buffer.AsMemory(filled), _stop.Token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        var said = _socket.CloseStatusDescription;
                        cause = string.IsNullOrEmpty(said) ? "closed by the server" : "closed by the server: " + said;
                        return;
                    }
                    filled += result.Count;
                }
                while (!result.EndOfMessage);
                var frame = FrameCodec.DecodeServer(buffer.AsMemory(0, filled));
                if (!frame.Ok)
                {
                    cause = "the server sent a frame this client cannot read: " + frame.Detail;
                    return;
                }
                foreach (var message in frame.Messages)
                    Received?.Invoke(message);
            }
        }
        catch (OperationCanceledException)
        {
            cause = "closed by the client";
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException)
        {
            cause = "connection lost: " + e.Message;
        }
        finally
        {
            End(cause);
        }
    }

    private void End(string cause)
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
            return;
        _stop.Cancel();
        try
        {
            _socket.Abort();
        }
        catch (ObjectDisposedException)
        {
        }
        Closed?.Invoke(cause);
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        try
        {
            await Task.WhenAll(_receiving, _flushing).WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // The loops end with the socket whatever they were doing.
        }
        _socket.Dispose();
        _stop.Dispose();
        _flushOne.Dispose();
        _wake.Dispose();
        lock (_pendingLock)
        {
            _pending.Dispose();
            _sending.Dispose();
        }
    }
}
