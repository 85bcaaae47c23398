using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zelmar.Platform.Web;

/// <summary>The bodies the local responder serves, one per address of the game.</summary>
public sealed record LocalTexts(string ProbePage, string Update, string Server, string OnlineSwitch, string FriendsSwitch, string TreasureBox)
{
    /// <summary>
    /// The texts that make a game with these settings behave as a fresh install should: no update
    /// required, the server open (a returning player goes home), real online play, play with friends
    /// offered, and the treasure box offered until it is collected.
    /// </summary>
    public static LocalTexts For(GameSettings settings) => new(
        ProbePage: "<!doctype html><html><head><title>Zelmar</title></head><body>Zelmar is online.</body></html>",
        Update: settings.BuiltInUpdateText,
        Server: Unlike("open", settings.BuiltInServerText),
        OnlineSwitch: Unlike("rooms", settings.BuiltInOnlineSwitchText),
        FriendsSwitch: settings.BuiltInFriendsSwitchText,
        TreasureBox: settings.BuiltInTreasureBoxText);

    private static string Unlike(string wanted, string builtIn) => wanted == builtIn ? wanted + "!" : wanted;
}

/// <summary>
/// A small HTTP responder on 127.0.0.1 only, serving the probe page and the five remote texts at the
/// paths of <see cref="GameSettings"/> until the room server serves them itself. It answers GET and
/// HEAD with a fixed body and closes every connection after one answer; anything else gets 404 or
/// 405. It never listens on another interface.
/// </summary>
public sealed class LocalTextResponder : IDisposable
{
    private const int MaxRequestHeadBytes = 8 * 1024;
    private static readonly TimeSpan RequestReadLimit = TimeSpan.FromSeconds(5);

    private readonly Dictionary<string, (string Body, string ContentType)> _routes;
    private readonly CancellationTokenSource _stopping = new();
    private TcpListener? _listener;
    private Task? _acceptLoop;

    public LocalTextResponder(LocalTexts texts)
    {
        Texts = texts;
        const string plain = "text/plain; charset=utf-8";
        _routes = new Dictionary<string, (string, string)>(StringComparer.Ordinal)
        {
            [GameSettings.ProbePath] = (texts.ProbePage, "text/html; charset=utf-8"),
            [GameSettings.UpdateTextPath] = (texts.Update, plain),
            [GameSettings.ServerTextPath] = (texts.Server, plain),
            [GameSettings.OnlineSwitchPath] = (texts.OnlineSwitch, plain),
            [GameSettings.FriendsSwitchPath] = (texts.FriendsSwitch, plain),
            [GameSettings.TreasureBoxPath] = (texts.TreasureBox, plain),
        };
    }

    public LocalTexts Texts { get; }

    /// <summary>The port listened on, once started.</summary>
    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:PORT", once started.</summary>
    public string BaseAddress => $"http://127.0.0.1:{Port}";

    public bool IsRunning => _listener is not null && !_stopping.IsCancellationRequested;

    /// <summary>Starts listening on 127.0.0.1 at <paramref name="port"/>; 0 picks a free port. Throws when the port is taken.</summary>
    public void Start(int port)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        ObjectDisposedException.ThrowIf(_stopping.IsCancellationRequested, this);
        if (_listener is not null)
            throw new InvalidOperationException($"already listening on {BaseAddress}");
        var listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            listener.Start();
        }
        catch (SocketException e)
        {
            listener.Dispose();
            throw new InvalidOperationException($"cannot listen on 127.0.0.1:{port}: {e.Message}", e);
        }
        _listener = listener;
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoopAsync);
    }

    public void Dispose()
    {
        if (_stopping.IsCancellationRequested)
            return;
        _stopping.Cancel();
        _listener?.Stop();
        try
        {
            _acceptLoop?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
            // The loop ends with the listener; how it ended does not matter here.
        }
        _listener?.Dispose();
        _stopping.Dispose();
    }

    /// <summary>
    /// True when something accepts a connection at the host and port of <paramref name="address"/>
    /// (http, https, ws or wss) within <paramref name="timeout"/> (1 s unless told). Never throws.
    /// </summary>
    public static bool IsAnswering(string address, TimeSpan? timeout = null)
    {
        if (!TryHostAndPort(address, out var host, out var port))
            return false;
        try
        {
            using var client = new TcpClient();
            using var deadline = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(1));
            client.ConnectAsync(host, port, deadline.Token).AsTask().GetAwaiter().GetResult();
            return client.Connected;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Starts a responder at the probe address of <paramref name="settings"/> when that address is on
    /// 127.0.0.1 and nothing answers there yet; otherwise returns null. <paramref name="note"/> says
    /// what happened, for the log. Never throws.
    /// </summary>
    public static LocalTextResponder? StartIfNothingAnswers(GameSettings settings, out string note)
    {
        if (!TryHostAndPort(settings.ProbeAddress, out var host, out var port)
            || !IPAddress.TryParse(host, out var ip) || !ip.Equals(IPAddress.Loopback))
        {
            note = $"the probe address '{settings.ProbeAddress}' is not on 127.0.0.1; no local responder started";
            return null;
        }
        if (IsAnswering(settings.ProbeAddress))
        {
            note = $"something already answers at 127.0.0.1:{port}; no local responder started";
            return null;
        }
        var responder = new LocalTextResponder(LocalTexts.For(settings));
        try
        {
            responder.Start(port);
        }
        catch (Exception e)
        {
            responder.Dispose();
            note = $"no local responder: {e.Message}";
            return null;
        }
        note = $"serving the probe page and the remote texts on {responder.BaseAddress}";
        return responder;
    }

    private static bool TryHostAndPort(string address, out string host, out int port)
    {
        host = "";
        port = 0;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Host.Length == 0)
            return false;
        port = uri.IsDefaultPort || uri.Port < 0
            ? uri.Scheme switch
            {
                "http" or "ws" => 80,
                "https" or "wss" => 443,
                _ => -1,
            }
            : uri.Port;
        host = uri.IdnHost;
        return port > 0;
    }

    private async Task AcceptLoopAsync()
    {
        var listener = _listener!;
        while (!_stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(_stopping.Token).ConfigureAwait(false);
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => AnswerAsync(client));
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        using var _ = client;
        try
        {
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token);
            limit.CancelAfter(RequestReadLimit);
            var stream = client.GetStream();
            var head = await ReadHeadAsync(stream, limit.Token).ConfigureAwait(false);
            if (head is null)
                return;
            var answer = Answer(head);
            await stream.WriteAsync(answer, limit.Token).ConfigureAwait(false);
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception)
        {
            // A client that goes away or stays silent gets no answer.
        }
    }

    /// <summary>The request line and headers, up to the blank line; null when the client sends too much or stops early.</summary>
    private static async Task<string?> ReadHeadAsync(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[MaxRequestHeadBytes];
        var filled = 0;
        while (filled < buffer.Length)
        {
            var n = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
            if (n == 0)
                return null;
            filled += n;
            var end = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8);
            if (end >= 0)
                return Encoding.ASCII.GetString(buffer, 0, end);
        }
        return null;
    }

    private byte[] Answer(string head)
    {
        var requestLine = head.Split("\r\n", 2)[0].Split(' ');
        if (requestLine.Length != 3 || !requestLine[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
            return Reply(400, "Bad Request", "", "text/plain; charset=utf-8", withBody: true);
        var method = requestLine[0];
        var target = requestLine[1];
        var query = target.IndexOf('?');
        var path = query >= 0 ? target[..query] : target;
        if (!_routes.TryGetValue(path, out var route))
            return Reply(404, "Not Found", "", "text/plain; charset=utf-8", withBody: method != "HEAD");
        return method switch
        {
            "GET" => Reply(200, "OK", route.Body, route.ContentType, withBody: true),
            "HEAD" => Reply(200, "OK", route.Body, route.ContentType, withBody: false),
            _ => Reply(405, "Method Not Allowed", "", "text/plain; charset=utf-8", withBody: true),
        };
    }

    private static byte[] Reply(int status, string reason, string body, string contentType, bool withBody)
    {
        var bodyBytes = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status} {reason}\r\n"
            + $"Content-Type: {contentType}\r\n"
            + $"Content-Length: {bodyBytes.Length}\r\n"
            + "Cache-Control: no-store\r\n"
            + "Connection: close\r\n\r\n";
        var headBytes = Encoding.ASCII.GetBytes(head);
        return withBody ? [.. headBytes, .. bodyBytes] : headBytes;
    }
}
