/*
 * Runs the backup client's upload, id check and file download against a local test server that
 * answers wrongly, slowly or not at all, and compares the messages the player gets. The
 * constructor opens a BackupScene with its four addresses pointing at the server; a test then sets
 * up replies, calls the client through _scene.Web and lets Finish return the reported events.
 * Routes contain the request hash, so the key used to build them must be the one the client holds
 * when it sends.
 */
using System.Text;
using Mirelorn.Core;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Online;

/// <summary>The backup client against hosts that misbehave: every exchange ends in its failure message, none crashes.</summary>
public sealed class BackupClientTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, which reads the server's addresses to configure
    /// the scene.
    /// </summary>
    readonly TestServer _server = new();
    readonly BackupScene _scene;

    public BackupClientTests()
    {
        _scene = new BackupScene().Open(new Dictionary<string, string?>
        {
            ["Backup:UploadUrl"] = _server.Url("/up"),
            ["Backup:DownloadUrl"] = _server.Url("/data/"),
            ["Backup:IdCheckUrl"] = _server.Url("/check"),
            ["Backup:DownloadCheckUrl"] = _server.Url("/confirm"),
        }, paced: true); // the client's time limits count frame time: unpaced frames would give up before a busy machine answers
    }

    static string Text(int n) => LanguageDataLoad.Text(n);

    public static TheoryData<string> Faults => new() { "refused", "silent", "html500", "truncated", "huge" };

    /// <summary>
    /// The refused case has no reply and falls through to null, because there the connection itself
    /// fails before any answer could be sent.
    /// </summary>
    Reply? Fault(string kind) => kind switch
    {
        "silent" => new Reply.Silent(),
        "html500" => Reply.Text("<html><body>Internal Server Error</body></html>", 500),
        "truncated" => new Reply.Truncated("Uploa", 9000),
        "huge" => new Reply.Huge(6L * 1024 * 1024),
        _ => null,
    };

    void Route(string path, string kind)
    {
        if (Fault(kind) is { } reply) _server.Route(path, reply);
    }

    /// <summary>A host that refuses: a closed port.</summary>
    void Refuse(string kind)
    {
        // Redirects the client after the scene has opened, and leaves the addresses alone for the
        // other faults.
        if (kind != "refused") return;
        _scene.Web.uploadDataURL = "http://127.0.0.1:9/up";
        _scene.Web.dataidcheckURL = "http://127.0.0.1:9/check";
        _scene.Web.downloadDataURL = "http://127.0.0.1:9/data/";
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_exchange_against_a_bad_host_ends_in_its_failure_text(string kind)
    {
        // The hash is computed with the same key that is given to the client further down. If they
        // differed, the request would miss the route and the intended fault would not be tested.
        Route("/up?saveid=ab_9&savepw=pw_1&filename=ab_9.txt&hash=" + Mirelorn.Online.BackupProtocol.RequestHash("ab_9", "m1r3"), kind);
        Route("/check?saveid=ab_9&savepw=pw_1&hash=" + Mirelorn.Online.BackupProtocol.RequestHash("ab_9", "m1r3"), kind);
        Route("/data/ab_9.txt", kind);
        Refuse(kind);
        _scene.Web.secretKey = "m1r3";
        // A host that never answers holds the busy screen for the limit, not for ever.
        _scene.Web.requestLimit = 3;

        _scene.Web.UploadUserData("ab_9", "pw_1", "<rows/>");
        // Finish returns the message first and the failure callback second, and comparing the
        // entire list also rules out any further event.
        Assert.Equal(["save: " + Text(151), "FailDataSave"], _scene.Finish());
        _scene.Web.DownloadUserData("ab_9", "pw_1");
        Assert.Equal(["load: " + Text(157), "FailDataLoad"], _scene.Finish());
        // Calls the file download directly, since the id check before it fails here and would
        // never lead to it.
        _scene.Web.DownloadDataFile("ab_9");
        Assert.Equal(["load: " + Text(157), "FailDataLoad"], _scene.Finish());
    }

    [Theory]
    [InlineData("download_ok ", 157)]
    [InlineData("It is already used data.", 154)]
    [InlineData("The password is incorrect.", 155)]
    [InlineData("There is no data.", 156)]
    [InlineData("<html>There is no data.</html>", 157)]
    public void The_id_check_answer_must_match_exactly(string body, int text)
    {
        // A trailing space or surrounding markup turns a known answer into the general failure
        // 157, so the client may neither trim the body nor search inside it.
        _server.Route("/check?saveid=ab_9&savepw=pw_1&hash=" + Mirelorn.Online.BackupProtocol.RequestHash("ab_9", _scene.Web.secretKey), Reply.Text(body));
        _scene.Web.DownloadUserData("ab_9", "pw_1");
        Assert.Equal(["load: " + Text(text), "FailDataLoad"], _scene.Finish());
    }

    [Theory]
    [InlineData("Retry-After: 150\r\n", "Too many tries: wait 3 minutes")]
    [InlineData("Retry-After: 20\r\n", "Too many tries: wait 1 minute")]
    [InlineData("", "Too many tries: wait 1 minute")]
    public void A_server_refusing_more_tries_for_now_is_told_with_the_minutes_to_wait(string header, string told)
    {
        // Waiting time is rounded up to whole minutes: 150 seconds is 2.5 and becomes 3, while 20
        // becomes 1. Without the header the message falls back to 1 minute.
        var reply = new Reply.Raw(429, "Content-Type: text/plain\r\n" + header, Encoding.UTF8.GetBytes("Too many tries"));
        _server.Route("/up?saveid=ab_9&savepw=pw_1&filename=ab_9.txt&hash=" + Mirelorn.Online.BackupProtocol.RequestHash("ab_9", _scene.Web.secretKey), reply);
        _server.Route("/check?saveid=ab_9&savepw=pw_1&hash=" + Mirelorn.Online.BackupProtocol.RequestHash("ab_9", _scene.Web.secretKey), reply);
        _scene.Web.UploadUserData("ab_9", "pw_1", "<rows/>");
        Assert.Equal(["save: " + told, "FailDataSave"], _scene.Finish());
        _scene.Web.DownloadUserData("ab_9", "pw_1");
        Assert.Equal(["load: " + told, "FailDataLoad"], _scene.Finish());
    }

    [Theory]
    [InlineData("")]
    [InlineData("<!DOCTYPE html><html>gone</html>")]
    public void A_stored_file_that_is_empty_or_an_error_page_counts_as_missing(string body)
    {
        // The status is 200 on purpose, so the client has to judge the body itself and cannot rely
        // on the status code.
        _server.Route("/data/ab_9.txt", new Reply.Fixed(200, Encoding.UTF8.GetBytes(body)));
        _scene.Web.DownloadDataFile("ab_9");
        Assert.Equal(["load: " + Text(157), "FailDataLoad"], _scene.Finish());
    }

    [Theory]
    [InlineData("a", "pw_1")]
    [InlineData("ab_9", "pw 1")]
    [InlineData("ab_9", "pw&x=1")]
    public void An_id_or_password_that_breaks_the_rule_is_never_sent(string id, string pw)
    {
        // The rows try a one-letter id, a password with a space and one with an ampersand, which
        // would otherwise add a parameter to the query.
        _scene.Web.UploadUserData(id, pw, "<rows/>");
        Assert.Equal(["save: " + Text(151), "FailDataSave"], _scene.Finish());
        _scene.Web.DownloadUserData(id, pw);
        Assert.Equal(["load: " + Text(157), "FailDataLoad"], _scene.Finish());
        // The failure text alone could also come from a server reply, so the empty request list is
        // what proves the check happens before sending.
        Assert.Empty(_server.Requests);
    }

    public void Dispose()
    {
        // The client goes first, so that it is not left talking to a server that has already shut
        // down.
        _scene.Dispose();
        _server.Dispose();
    }
}
