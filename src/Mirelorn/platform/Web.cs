using System.Net;
using System.Text;

namespace Mirelorn.Platform;

/// <summary>
/// One HTTP request, polled once per frame by a timed sequence. The body is read with a size cap
/// and never held whole past it.
/// </summary>
public sealed class WebRequest : IDisposable
{
    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        AutomaticDecompression = DecompressionMethods.All,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    readonly CancellationTokenSource _cancel = new();
    volatile bool _isDone;

    public string url { get; }
    public bool isDone => _isDone;
    /// <summary>Null on success; the reason otherwise (refused, too large, cancelled ...).</summary>
    public string? error { get; private set; }
    public int responseCode { get; private set; }
    public string text { get; private set; } = "";

    public static int MaxResponseBytes => Settings.Current.GetInt("Web:MaxResponseBytes", 4 * 1024 * 1024);

    WebRequest(string url) => this.url = url;

    /// <summary>
    /// Makes one throw-away request to a listener of our own on loopback, off the main loop, so the
    /// first real request does not spend a frame budget on loading the HTTP stack.
    /// </summary>
    public static void Warm()
    {
        var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        try
        {
            listener.Start();
            int port = ((IPEndPoint)listener.LocalEndpoint).Port;
            using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(1));
            var request = Client.GetAsync($"http://127.0.0.1:{port}/", cancel.Token);
            using (var accepted = listener.AcceptSocket())
            {
                accepted.ReceiveTimeout = 1000;
                accepted.Receive(new byte[4096]);
                accepted.Send("HTTP/1.1 204 No Content\r\nConnection: close\r\n\r\n"u8.ToArray());
                accepted.Shutdown(System.Net.Sockets.SocketShutdown.Both);
            }
            request.ContinueWith(t => t.Exception, TaskScheduler.Default).Wait(1000);
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or AggregateException or HttpRequestException or OperationCanceledException)
        {
        }
        finally
        {
            listener.Stop();
        }
    }

    public static WebRequest Get(string url)
    {
        var r = new WebRequest(url);
        _ = r.Run(() => new HttpRequestMessage(HttpMethod.Get, url));
        return r;
    }

    /// <summary>A multipart form POST of text fields and files (name, file name, bytes).</summary>
    public static WebRequest PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields,
        IEnumerable<(string field, string fileName, byte[] data)>? files = null)
    {
        var fieldList = fields.ToList();
        var fileList = files?.ToList() ?? new();
        var r = new WebRequest(url);
        _ = r.Run(() =>
        {
            var form = new MultipartFormDataContent();
            foreach (var (k, v) in fieldList) form.Add(new StringContent(v, Encoding.UTF8), k);
            foreach (var (field, fileName, data) in fileList) form.Add(new ByteArrayContent(data), field, fileName);
            return new HttpRequestMessage(HttpMethod.Post, url) { Content = form };
        });
        return r;
    }

    async Task Run(Func<HttpRequestMessage> make)
    {
        try
        {
            using var req = make();
            using var resp = await Client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
            responseCode = (int)resp.StatusCode;
            int max = MaxResponseBytes;
            if (resp.Content.Headers.ContentLength is long len && len > max)
                throw new InvalidDataException($"response of {len} bytes is larger than the limit of {max}");
            await using var stream = await resp.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16384];
            int n;
            while ((n = await stream.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > max)
                    throw new InvalidDataException($"response is larger than the limit of {max} bytes");
                buffer.Write(chunk, 0, n);
            }
            buffer.Position = 0;
            // The byte order mark is not part of the text.
            using var reader = new StreamReader(buffer, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = await reader.ReadToEndAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            error = "request cancelled";
        }
        catch (Exception e)
        {
            // Any failure of the exchange (refused, reset, bad address, oversize) ends as an error, never a crash.
            error = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
        }
        finally
        {
            _isDone = true;
        }
    }

    /// <summary>Gives up the request; a late answer is dropped.</summary>
    public void Dispose()
    {
        if (!_isDone) _cancel.Cancel();
    }
}
