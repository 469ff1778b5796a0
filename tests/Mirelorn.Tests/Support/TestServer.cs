/*
 * Serves HTTP on a loopback port with replies looked up by path, so web code can be tried against
 * real sockets, including stalled, cut-off and very long answers. The constructor starts an accept
 * loop, which hands each connection to its own unawaited task; that task reads one request,
 * records its path, finds the route and sends the reply. The routes and the request log are shared
 * between those tasks and the test, hence the concurrent collections. Dispose cancels the token
 * that the waits observe, which ends the loop and releases replies still held open.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Mirelorn.Tests.Support;

/// <summary>What the server does with a request for one path.</summary>
public abstract record Reply
{
    public static Reply Text(string body, int status = 200) => new Fixed(status, Encoding.UTF8.GetBytes(body));
    public sealed record Fixed(int Status, byte[] Body) : Reply;
    /// <summary>Holds the request open until the gate opens, then sends the inner reply.</summary>
    public sealed record Gated(SemaphoreSlim Gate, Reply Then) : Reply;
    /// <summary>A reply with these header lines (each ending in CRLF) and no others but its length.</summary>
    public sealed record Raw(int Status, string Headers, byte[] Body) : Reply;
    /// <summary>Never answers.</summary>
    public sealed record Silent : Reply;
    /// <summary>Promises more bytes than it sends, then closes.</summary>
    public sealed record Truncated(string Start, int PromisedLength) : Reply;
    /// <summary>Streams this many bytes of filler without a length.</summary>
    public sealed record Huge(long Bytes) : Reply;
}

/// <summary>A real HTTP/1.1 server on 127.0.0.1 with replies set per path, for testing the web code against sockets.</summary>
public sealed class TestServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in tests running side by side do not
    /// collide; Port gives the real number.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    readonly ConcurrentDictionary<string, Reply> _routes = new();
    /// <summary>
    /// Paths in the order they were read, including those without a route. A path is added before
    /// its reply is sent, so a request held by Gated or Silent is already counted.
    /// </summary>
    public readonly ConcurrentQueue<string> Requests = new();

    public TestServer()
    {
        _listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    public void Route(string path, Reply reply) => _routes[path] = reply;
    public int Count(string path) => Requests.Count(r => r == path);

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling or stopping the listener makes the accept throw, which is how the loop
            // normally ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var reader = new StreamReader(stream, Encoding.ASCII, false, 1024, leaveOpen: true);
            var requestLine = await reader.ReadLineAsync(_stop.Token) ?? "";
            // Skips the header lines up to the blank one; a null at the end of the stream stops it
            // too.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync(_stop.Token))) { }
            // "GET /version.txt HTTP/1.1" gives "/version.txt". A query string stays part of the
            // path, so a route must include it to match.
            var path = requestLine.Split(' ').ElementAtOrDefault(1) ?? "/";
            Requests.Enqueue(path);
            var reply = _routes.TryGetValue(path, out var r) ? r : Reply.Text("<html>not found</html>", 404);
            await Send(stream, reply);
        }
        catch (Exception) { /* the client gave up; that is what some tests want */ }
    }

    async Task Send(NetworkStream stream, Reply reply)
    {
        switch (reply)
        {
            case Reply.Fixed f:
                await Write(stream, $"HTTP/1.1 {f.Status} X\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {f.Body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(f.Body, _stop.Token);
                break;
            case Reply.Raw raw:
                await Write(stream, $"HTTP/1.1 {raw.Status} X\r\n{raw.Headers}Content-Length: {raw.Body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(raw.Body, _stop.Token);
                break;
            case Reply.Gated g:
                // Each held request takes one permit, so a test must release the gate once per
                // request.
                await g.Gate.WaitAsync(_stop.Token);
                await Send(stream, g.Then);
                break;
            case Reply.Silent:
                await Task.Delay(Timeout.Infinite, _stop.Token);
                break;
            case Reply.Truncated t:
                // The missing bytes show up when Serve disposes the client: the connection ends
                // before the promised length is reached.
                await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {t.PromisedLength}\r\nConnection: close\r\n\r\n{t.Start}");
                break;
            case Reply.Huge h:
                await Write(stream, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n<?xml version=\"1.0\"?><rows>");
                var chunk = Encoding.ASCII.GetBytes(new string('x', 65536));
                // Only whole chunks are sent, so the filler rounds up: 100000 bytes asked for
                // become 131072.
                for (long sent = 0; sent < h.Bytes; sent += chunk.Length)
                    await stream.WriteAsync(chunk, _stop.Token);
                break;
        }
        await stream.FlushAsync(_stop.Token);
    }

    Task Write(NetworkStream s, string text) => s.WriteAsync(Encoding.UTF8.GetBytes(text), _stop.Token).AsTask();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
