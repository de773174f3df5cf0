using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Whisk.Game.Tests.Support;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 standing in for the AI proxy. It records every request byte for byte and
/// answers each with the next queued <see cref="ScriptedReply"/> (or <see cref="DefaultReply"/>), one request
/// per connection.
/// </summary>
public sealed class ProxyStandIn : IDisposable
{
    private const int MaxHeadBytes = 64 * 1024;

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<ScriptedReply> _replies = new();
    private readonly List<RecordedRequest> _requests = [];
    private readonly SemaphoreSlim _arrived = new(0);
    private readonly Task _acceptLoop;
    private int _disposed;

    private ProxyStandIn()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = Task.Run(AcceptLoopAsync);
    }

    public int Port { get; }

    /// <summary>The address to configure as the proxy's base URL.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}";

    public Uri ChatUrl => new(BaseUrl + "/chatGPT");

    /// <summary>Answer for requests when nothing is queued.</summary>
    public ScriptedReply DefaultReply { get; set; } = ScriptedReply.Answers("Hello from the stand-in.");

    /// <summary>When nothing is queued: a reply chosen by what was asked (null for <see cref="DefaultReply"/>); called off the main thread.</summary>
    public Func<RecordedRequest, ScriptedReply?>? Respond { get; set; }

    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (_requests)
            {
                return _requests.ToArray();
            }
        }
    }

    public static ProxyStandIn Start() => new();

    public void Enqueue(params ScriptedReply[] replies)
    {
        foreach (var r in replies)
        {
            _replies.Enqueue(r);
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        _stop.Cancel();
        _listener.Stop();
        try
        {
            _acceptLoop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The loop ends by the listener being stopped under it.
        }

        _stop.Dispose();
        _arrived.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                if (request is null)
                {
                    return;
                }

                lock (_requests)
                {
                    _requests.Add(request);
                }

                _arrived.Release();
                var reply = _replies.TryDequeue(out var queued) ? queued : Respond?.Invoke(request) ?? DefaultReply;
                if (reply.Gate is not null)
                {
                    await reply.Gate.WaitAsync(_stop.Token);
                }

                if (reply.Delay > TimeSpan.Zero)
                {
                    await Task.Delay(reply.Delay, _stop.Token);
                }

                if (reply.Drop && reply.StopAfter is null)
                {
                    client.Client.Close(0);
                    return;
                }

                client.NoDelay = true;
                await WriteReplyAsync(stream, reply);
                if (reply.StopAfter is not null)
                {
                    if (reply.Drop)
                    {
                        client.Client.Close(0);
                        return;
                    }

                    await Task.Delay(Timeout.Infinite, _stop.Token);
                }
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The game side went away (or the test ended); nothing to answer.
            }
        }
    }

    private async Task<RecordedRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var head = new MemoryStream();
        var one = new byte[1];
        while (head.Length < MaxHeadBytes)
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0)
            {
                return null;
            }

            head.WriteByte(one[0]);
            var b = head.GetBuffer();
            var n = (int)head.Length;
            if (n >= 4 && b[n - 4] == '\r' && b[n - 3] == '\n' && b[n - 2] == '\r' && b[n - 1] == '\n')
            {
                break;
            }
        }

        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = lines.Skip(1)
            .Select(l => l.Split(':', 2))
            .Select(p => new KeyValuePair<string, string>(p[0], p.Length > 1 ? p[1].Trim() : string.Empty))
            .ToArray();
        var length = headers.Where(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(h => int.Parse(h.Value, CultureInfo.InvariantCulture))
            .FirstOrDefault();
        var body = new byte[length];
        var filled = 0;
        while (filled < length)
        {
            var read = await stream.ReadAsync(body.AsMemory(filled), _stop.Token);
            if (read == 0)
            {
                break;
            }

            filled += read;
        }

        return new RecordedRequest(start[0], start.Length > 1 ? start[1] : string.Empty, headers, body[..filled]);
    }

    private async Task WriteReplyAsync(NetworkStream stream, ScriptedReply reply)
    {
        var head = new StringBuilder()
            .Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {reply.Status} {reply.Reason}\r\n")
            .Append(CultureInfo.InvariantCulture, $"Content-Type: {reply.ContentType}\r\n")
            .Append("Connection: close\r\n");
        if (!reply.OmitLength)
        {
            head.Append(CultureInfo.InvariantCulture, $"Content-Length: {reply.Body.Length}\r\n");
        }

        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token);
        var body = reply.Body.AsMemory(0, Math.Min(reply.Body.Length, reply.StopAfter ?? int.MaxValue));
        if (!reply.ByteByByte)
        {
            await stream.WriteAsync(body, _stop.Token);
            await stream.FlushAsync(_stop.Token);
            return;
        }

        for (var n = 0; n < body.Length; n++)
        {
            await stream.WriteAsync(body.Slice(n, 1), _stop.Token);
            await stream.FlushAsync(_stop.Token);

            // A breath between bytes, so each one reaches the game in a read of its own.
            await Task.Delay(1, _stop.Token);
        }
    }

    /// <summary>Blocks until at least <paramref name="count"/> requests have arrived in all, or the time is up.</summary>
    public bool WaitForRequests(int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (Requests.Count < count)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !_arrived.Wait(left))
            {
                return Requests.Count >= count;
            }
        }

        return true;
    }
}
