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
        // Redirects are followed by hand, and only on the same host.
        AllowAutoRedirect = false,
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    readonly CancellationTokenSource _cancel = new();
    volatile bool _isDone;

    public string url { get; }
    public bool isDone => _isDone;
    /// <summary>Null on success; the reason otherwise (refused, too large, cancelled ...).</summary>
    public string? error { get; private set; }
    public int responseCode { get; private set; }
    /// <summary>How long the server asks to wait before trying again (its Retry-After), when it says.</summary>
    public TimeSpan? retryAfter { get; private set; }
    public string text { get; private set; } = "";

    public const int MaxRedirects = 5;

    static WebRequest() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public static int MaxResponseBytes => Settings.Current.GetInt("Web:MaxResponseBytes", 4 * 1024 * 1024, 1, int.MaxValue);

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

    /// <summary>A GET that carries a bearer token in its header, where it stays out of addresses and logs.</summary>
    public static WebRequest GetWithToken(string url, string token) => WithToken(HttpMethod.Get, url, token);

    /// <summary>A DELETE with a bearer token.</summary>
    public static WebRequest DeleteWithToken(string url, string token) => WithToken(HttpMethod.Delete, url, token);

    static WebRequest WithToken(HttpMethod method, string url, string token)
    {
        var r = new WebRequest(url);
        _ = r.Run(() =>
        {
            var m = new HttpRequestMessage(method, url);
            m.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            return m;
        });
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
        HttpRequestMessage? req = null;
        HttpResponseMessage? resp = null;
        try
        {
            req = make();
            var origin = req.RequestUri!;
            for (int hops = 0; ; hops++)
            {
                resp = await Client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
                int status = (int)resp.StatusCode;
                if (status is not (301 or 302 or 303 or 307 or 308) || resp.Headers.Location is not { } location) break;
                var target = location.IsAbsoluteUri ? location : new Uri(req.RequestUri!, location);
                if (!SameHost(origin, target))
                    throw new InvalidDataException($"redirected to another host ({target.GetLeftPart(UriPartial.Authority)}); not followed");
                if (hops >= MaxRedirects) throw new InvalidDataException($"more than {MaxRedirects} redirects");
                // As browsers do: 303, and 301/302 after a POST, continue with a GET; 307/308 repeat the request.
                bool toGet = status == 303 || (status is 301 or 302 && req.Method == HttpMethod.Post);
                var next = toGet ? new HttpRequestMessage(HttpMethod.Get, target) : make();
                next.RequestUri = target;
                resp.Dispose();
                req.Dispose();
                req = next;
            }
            responseCode = (int)resp.StatusCode;
            retryAfter = resp.Headers.RetryAfter is { } ra ? ra.Delta ?? (ra.Date is { } at ? at - DateTimeOffset.UtcNow : null) : null;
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
            text = Decode(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), resp.Content.Headers.ContentType?.CharSet);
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
            resp?.Dispose();
            req?.Dispose();
            _isDone = true;
        }
    }

    /// <summary>The same host name; a move from HTTPS down to plain HTTP does not count.</summary>
    static bool SameHost(Uri origin, Uri target) =>
        string.Equals(origin.IdnHost, target.IdnHost, StringComparison.OrdinalIgnoreCase)
        && (target.Scheme == Uri.UriSchemeHttps || (target.Scheme == Uri.UriSchemeHttp && origin.Scheme == Uri.UriSchemeHttp));

    /// <summary>
    /// The body as text in the encoding it declares: a byte order mark, else the charset of the
    /// reply, else the encoding of an XML declaration, else UTF-8. Bytes that are not valid in that
    /// encoding fail the request instead of turning into replacement characters, and so does a reply
    /// whose charset and XML declaration name different encodings: one of them is wrong, and reading
    /// by the wrong one garbles every word beyond ASCII.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> body, string? charset)
    {
        string name;
        if (body.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) { name = "utf-8"; body = body[3..]; }
        else if (body.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) { name = "utf-16LE"; body = body[2..]; }
        else if (body.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) { name = "utf-16BE"; body = body[2..]; }
        else if (charset?.Trim('"', '\'', ' ') is { Length: > 0 } c)
        {
            name = c;
            if (XmlDeclaredEncoding(body) is { } declared && !SameEncoding(c, declared))
                throw new InvalidDataException($"the reply's charset {c} contradicts the document's own declaration of {declared}");
        }
        else name = XmlDeclaredEncoding(body) ?? "utf-8";
        var encoding = EncodingOf(name);
        try
        {
            return encoding.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException($"the response is not valid {encoding.WebName} text");
        }
    }

    static Encoding EncodingOf(string name)
    {
        try
        {
            return Encoding.GetEncoding(name, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        }
        catch (ArgumentException)
        {
            throw new InvalidDataException($"the response is in an unknown text encoding \"{name}\"");
        }
    }

    static bool SameEncoding(string a, string b) =>
        string.Equals(a, b, StringComparison.OrdinalIgnoreCase) || EncodingOf(a).CodePage == EncodingOf(b).CodePage;

    static readonly System.Text.RegularExpressions.Regex EncodingAttribute =
        new(@"^<\?xml[^>]*?\sencoding\s*=\s*[""']([A-Za-z][A-Za-z0-9._-]*)[""']", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The encoding named in a leading XML declaration, read as ASCII; null when there is none.</summary>
    static string? XmlDeclaredEncoding(ReadOnlySpan<byte> body)
    {
        if (!body.StartsWith("<?xml"u8)) return null;
        var head = body[..Math.Min(body.Length, 256)];
        int end = head.IndexOf("?>"u8);
        if (end < 0) return null;
        var declaration = Encoding.ASCII.GetString(head[..end]);
        var m = EncodingAttribute.Match(declaration);
        return m.Success ? m.Groups[1].Value : null;
    }

    /// <summary>Gives up the request; a late answer is dropped.</summary>
    public void Dispose()
    {
        if (!_isDone) _cancel.Cancel();
    }
}
