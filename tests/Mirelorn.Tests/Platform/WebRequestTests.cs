/*
 * Checks how downloaded bytes become text and how redirects are handled. The encoding tables feed
 * bytes and an optional charset straight to WebRequest.Decode, with no network. The redirect tests
 * set routes on local TestServers and go through Fetch, which waits for the request to finish and
 * leaves its error, code and text to be compared.
 */
using System.Text;
using Mirelorn.Platform;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Platform;

public sealed class WebRequestTests : IDisposable
{
    readonly TestServer _server = new();
    readonly TestServer _other = new();

    /// <summary>
    /// .NET knows Shift_JIS only after this provider is registered. The static constructor runs
    /// before the tables below are first read, and they already encode Shift_JIS text.
    /// </summary>
    static WebRequestTests() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    static byte[] Bytes(string encoding, string text) => Encoding.GetEncoding(encoding).GetBytes(text);

    /// <summary>
    /// Each row holds a label for failures, the body, the reply's charset (null when it names none)
    /// and the expected text. A leading byte order mark picks the encoding and must not appear in
    /// the text. In the last row x-sjis is another name for Shift_JIS, so the two do not contradict
    /// each other.
    /// </summary>
    public static TheoryData<string, byte[], string?, string> Readable => new()
    {
        { "plain UTF-8", Encoding.UTF8.GetBytes("<?xml version=\"1.0\"?><rows a=\"日本語\"/>"), null, "<?xml version=\"1.0\"?><rows a=\"日本語\"/>" },
        { "UTF-8 with its mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("<?xml?>語")], null, "<?xml?>語" },
        { "UTF-16 with its mark", [0xFF, 0xFE, .. Encoding.Unicode.GetBytes("<?xml?>語")], null, "<?xml?>語" },
        { "Shift_JIS by its declaration", Bytes("shift_jis", "<?xml version=\"1.0\" encoding=\"Shift_JIS\"?><rows a=\"日本語\"/>"), null,
            "<?xml version=\"1.0\" encoding=\"Shift_JIS\"?><rows a=\"日本語\"/>" },
        { "Shift_JIS by the reply's charset", Bytes("shift_jis", "<?xml?>日本語"), "Shift_JIS", "<?xml?>日本語" },
        { "a charset that names the declared encoding otherwise", Bytes("shift_jis", "<?xml version=\"1.0\" encoding=\"Shift_JIS\"?>語"), "x-sjis",
            "<?xml version=\"1.0\" encoding=\"Shift_JIS\"?>語" },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void A_body_is_read_in_the_encoding_it_declares(string what, byte[] body, string? charset, string text)
    {
        Assert.True(text == WebRequest.Decode(body, charset), what);
    }

    /// <summary>
    /// The last column is a part of the expected error message. The Latin-1 row matters most: any
    /// byte can be read as Latin-1, so decoding alone would succeed with garbled text, and only
    /// comparing the charset with the document's declaration reveals the mistake.
    /// </summary>
    public static TheoryData<string, byte[], string?, string> Unreadable => new()
    {
        { "a byte UTF-8 does not have", [.. "<?xml?><rows a=\""u8, 0xFF, .. "\"/>"u8], null, "not valid utf-8 text" },
        { "Shift_JIS bytes declared as UTF-8", Bytes("shift_jis", "<?xml version=\"1.0\" encoding=\"UTF-8\"?>日本語"), null, "not valid utf-8 text" },
        { "Shift_JIS bytes in a UTF-8 reply", Bytes("shift_jis", "<?xml encoding=\"Shift_JIS\"?>日本語"), "utf-8", "contradicts the document's own declaration of Shift_JIS" },
        { "a UTF-8 document sent as Latin-1", Encoding.UTF8.GetBytes("<?xml version=\"1.0\" encoding=\"utf-8\"?><rows a=\"日本語\"/>"), "iso-8859-1",
            "the reply's charset iso-8859-1 contradicts the document's own declaration of utf-8" },
        { "an encoding nobody knows", "<?xml?>"u8.ToArray(), "x-unheard-of", "unknown text encoding" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_body_that_is_not_valid_in_its_encoding_is_refused_not_patched(string what, byte[] body, string? charset, string why)
    {
        var e = Assert.Throws<InvalidDataException>(() => WebRequest.Decode(body, charset));
        Assert.True(e.Message.Contains(why), $"{what}: {e.Message}");
    }

    /// <summary>
    /// Blocks until the request is done, for at most ten seconds. An error counts as done too, so
    /// callers must check the error themselves.
    /// </summary>
    static WebRequest Fetch(string url)
    {
        var r = WebRequest.Get(url);
        Assert.True(SpinWait.SpinUntil(() => r.isDone, 10_000), "no answer");
        return r;
    }

    [Fact]
    public void Redirects_are_followed_on_the_same_host_only()
    {
        _server.Route("/moved", new Reply.Raw(302, "Location: /here\r\n", []));
        _server.Route("/here", Reply.Text("<?xml?>arrived"));
        // The other server has a route ready for this address, so following the redirect would
        // succeed and be noticed.
        _server.Route("/away", new Reply.Raw(301, $"Location: http://localhost:{_other.Port}/here\r\n", []));
        _other.Route("/here", Reply.Text("<?xml?>elsewhere"));

        var near = Fetch(_server.Url("/moved"));
        Assert.Equal((null, 200, "<?xml?>arrived"), (near.error, near.responseCode, near.text));

        var far = Fetch(_server.Url("/away"));
        Assert.Contains("redirected to another host", far.error);
        Assert.Equal("", far.text);
        // The other server saw no request at all: the redirect is refused before connecting, not
        // after an answer.
        Assert.Empty(_other.Requests);
    }

    [Fact]
    public void A_redirect_loop_ends_as_an_error()
    {
        // The route points to itself, so only the redirect limit can end the request.
        _server.Route("/loop", new Reply.Raw(307, "Location: /loop\r\n", []));
        var r = Fetch(_server.Url("/loop"));
        Assert.Contains($"more than {WebRequest.MaxRedirects} redirects", r.error);
    }

    public void Dispose()
    {
        _server.Dispose();
        _other.Dispose();
    }
}
