/*
 * Runs each exchange with the backup server as a coroutine: start a request, wait for it with a
 * time limit, then sort the reply into an outcome for the player. A restore is two requests in a
 * row, since the id and password check starts the file download itself once the server agrees.
 * Upload, check and download end in one success or failure call on the outcomes receiver, while
 * the final download confirmation is only logged. Addresses and the secret must be in place before
 * the first request, which Awake sees to.
 */
using System.Collections;
using System.Text;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>
/// The backup server's four exchanges. Outcomes go to the backup screen's controller on this scene object.
/// </summary>
public sealed class WebWwwMgr : Behaviour
{
    /// <summary>
    /// The download address is a bare prefix that gets the id and ".txt" appended; the other three
    /// get a query string starting with "?", so they must not carry one already.
    /// </summary>
    public string uploadDataURL = "";
    public string downloadDataURL = "";
    public string dataidcheckURL = "";
    public string downloadcheckURL = "";
    public string secretKey = "";
    /// <summary>
    /// Seconds of real time allowed for fetching the file itself; the other requests use the longer
    /// limit below.
    /// </summary>
    public float timeOut = 5f;
    /// <summary>Upload and id check have no limit of their own; this keeps a host that never answers from holding the busy screen for ever.</summary>
    public float requestLimit = 30f;

    /// <summary>
    /// Settings fill only the fields that are still empty, so a value assigned beforehand wins.
    /// </summary>
    protected internal override void Awake()
    {
        var s = Settings.Current;
        if (uploadDataURL.Length == 0) uploadDataURL = s.Get("Backup:UploadUrl");
        if (downloadDataURL.Length == 0) downloadDataURL = s.Get("Backup:DownloadUrl");
        if (dataidcheckURL.Length == 0) dataidcheckURL = s.Get("Backup:IdCheckUrl");
        if (downloadcheckURL.Length == 0) downloadcheckURL = s.Get("Backup:DownloadCheckUrl");
        if (secretKey.Length == 0) secretKey = s.Get("Backup:SharedSecret");
    }

    /// <summary>
    /// Depends on the id and the secret alone, so all requests for one id carry the same hash.
    /// </summary>
    string Hash(string id) => BackupProtocol.RequestHash(id, secretKey);

    /// <summary>
    /// Looked up on first use and then kept. While nothing is found the field stays null, so each
    /// later use searches and logs again.
    /// </summary>
    IBackupOutcomes? _outcomes;
    /// <summary>Whoever hears the outcomes: the backup screen's controller on this object.</summary>
    IBackupOutcomes? Outcomes
    {
        get
        {
            if ((_outcomes ??= GetComponent<IBackupOutcomes>()) == null)
                Log.Error($"The backup outcomes of \"{name}\" have no receiver: no backup screen on the object");
            return _outcomes;
        }
    }

    /// <summary>
    /// These return at once; the result arrives in a later call on the receiver.
    /// </summary>
    public void UploadUserData(string id, string pw, string text) => StartCoroutine(Upload(id, pw, text));
    public void DownloadUserData(string id, string pw) => StartCoroutine(IdCheck(id, pw));
    public void DownloadDataFile(string id) => StartCoroutine(FileDownload(id));
    public void DownloadCheck(string id) => StartCoroutine(Confirm(id));

    IEnumerator Upload(string id, string pw, string text)
    {
        // Ids and passwords go into the address unencoded, so one that breaks the rule is never sent.
        if (!BackupProtocol.FollowsIdRule(id) || !BackupProtocol.FollowsIdRule(pw))
        {
            Log.Warn("Upload refused: the id or password breaks the id rule");
            SaveResult(TextId.UploadFailedPleaseTryAgain, saved: false);
            yield break;
        }
        var url = $"{uploadDataURL}?saveid={id}&savepw={pw}&filename={id}.txt&hash={Hash(id)}";
        // The form has no plain fields: the id, password and hash travel in the address, and the
        // body holds just the file as UTF-8.
        var request = WebRequest.PostForm(url, [], [("file", id + ".txt", Encoding.UTF8.GetBytes(text))]);
        Log.Info("Start Upload");
        yield return Await(request, requestLimit);
        // Must come before the general failure test, which also counts status 429 as an error and
        // would hide the waiting time. The wait is rounded up to whole minutes: 90 seconds is
        // shown as 2.
        if (TooManyTries(request) is { } wait)
        {
            Log.Warn("Upload refused for now: " + wait);
            SaveResult(wait, saved: false);
        }
        else if (Failure(request) is { } error)
        {
            Log.Warn($"Upload failed: {error}");
            SaveResult(TextId.UploadFailedPleaseTryAgain, saved: false);
        }
        else if (request.text == BackupProtocol.Uploaded)
        {
            // The reply body has to equal the expected word exactly; any other text under a
            // success status ends as a failed upload.
            Log.Info("Upload Success");
            SaveResult(TextId.UploadComplete, saved: true);
        }
        else if (request.text == BackupProtocol.AlreadyName)
        {
            Log.Info("The Id has already been used.");
            SaveResult(TextId.ThisIDIsAlreadyTaken, saved: false);
        }
        else SaveResult(TextId.UploadFailedPleaseTryAgain, saved: false);
    }

    IEnumerator IdCheck(string id, string pw)
    {
        if (!BackupProtocol.FollowsIdRule(id) || !BackupProtocol.FollowsIdRule(pw))
        {
            Log.Warn("Id check refused: the id or password breaks the id rule");
            LoadResult(TextId.DownloadFailedPleaseTryAgain);
            yield break;
        }
        var request = WebRequest.Get($"{dataidcheckURL}?saveid={id}&savepw={pw}&hash={Hash(id)}");
        yield return Await(request, requestLimit);
        if (TooManyTries(request) is { } wait)
        {
            Log.Warn("Id check refused for now: " + wait);
            LoadResult(wait);
            yield break;
        }
        if (Failure(request) is { } error)
        {
            Log.Warn("There was an error " + error);
            LoadResult(TextId.DownloadFailedPleaseTryAgain);
            yield break;
        }
        var body = request.text;
        // Only the first 200 characters are logged, so an unexpected long page does not flood the
        // log.
        Log.Info(body.Length > 200 ? body[..200] + "..." : body);
        switch (body)
        {
            case BackupProtocol.DownloadOk:
                Log.Info("download start ok");
                // Nothing is reported here, because the download started now delivers the outcome.
                DownloadDataFile(id);
                break;
            case BackupProtocol.AlreadyUsed: LoadResult(TextId.ThisBackupHasAlreadyBeen); break;
            case BackupProtocol.WrongPassword: LoadResult(TextId.WrongPassword); break;
            case BackupProtocol.NoData: LoadResult(TextId.NoBackupFoundForThis); break;
            default: LoadResult(TextId.DownloadFailedPleaseTryAgain); break;
        }
    }

    IEnumerator FileDownload(string id)
    {
        // The rule is checked again because this can also be started directly, without the id
        // check.
        if (!BackupProtocol.FollowsIdRule(id))
        {
            LoadResult(TextId.DownloadFailedPleaseTryAgain);
            yield break;
        }
        var url = downloadDataURL + id + ".txt";
        Log.Info(url);
        var request = WebRequest.Get(url);
        yield return Await(request, timeOut);
        if (Failure(request) is { } error)
        {
            Log.Warn(error);
            Log.Warn("download failed");
            LoadResult(TextId.DownloadFailedPleaseTryAgain);
            yield break;
        }
        var body = request.text;
        // A backup begins "<?xml", so its second character is "?". A web page beginning
        // "<!DOCTYPE" has "!" there and is taken as no file, even under a success status. The
        // length test keeps a one-character body from being indexed past its end.
        if (body.Length == 0 || (body.Length > 1 && body[1] == '!'))
        {
            Log.Warn("no file. download failed");
            LoadResult(TextId.DownloadFailedPleaseTryAgain);
            yield break;
        }
        Log.Info("download successed");
        // The text is passed on unparsed; success has no message from here, unlike a failure.
        Outcomes?.CompleteDataLoad(body);
    }

    /// <summary>
    /// Neither a bad id nor a failed request reaches the receiver.
    /// </summary>
    IEnumerator Confirm(string id)
    {
        if (!BackupProtocol.FollowsIdRule(id)) yield break;
        var request = WebRequest.Get($"{downloadcheckURL}?saveid={id}&hash={Hash(id)}");
        yield return Await(request, requestLimit);
        if (Failure(request) is { } error) Log.Warn("There was an error " + error);
        else Log.Info("download check ok");
    }

    /// <summary>Waits for the request, polled once a frame; past the limit it is given up and fails as timed out.</summary>
    static IEnumerator Await(WebRequest request, float limit)
    {
        float waited = 0;
        while (!request.isDone)
        {
            // Tested before the frame is added, so a wait of exactly the limit still goes on. With
            // a limit of 5 and half-second frames, it gives up after eleven frames, at 5.5.
            if (waited > limit)
            {
                request.Dispose();
                // Callers read the error and status straight after this returns, so the request
                // must have settled first.
                yield return Wait.Until(() => request.isDone);
                yield break;
            }
            // Unscaled time keeps the limit running when the game's time scale is 0.
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
    }

    /// <summary>The request's error; an HTTP error status counts as one, as the game's web layer has always reported them.</summary>
    static string? Failure(WebRequest request) =>
        request.error ?? (request.responseCode is >= 200 and < 300 ? null : $"HTTP {request.responseCode}");

    /// <summary>The wait to tell the player when the server refuses more tries for now (HTTP 429), else null.</summary>
    public static string? TooManyTries(WebRequest request) =>
        request.error == null && request.responseCode == 429
            ? BackupProtocol.TooManyTriesText((int)Math.Ceiling((request.retryAfter ?? TimeSpan.FromMinutes(1)).TotalMinutes))
            : null;

    void SaveResult(int text, bool saved) => SaveResult(LanguageDataLoad.Text(text), saved);

    void SaveResult(string text, bool saved)
    {
        // The message goes out before the verdict, so the receiver already has its text when it
        // handles the end of the save.
        Outcomes?.ShowSaveLogText(text);
        if (saved) Outcomes?.CompleteDataSave();
        else Outcomes?.FailDataSave();
    }

    void LoadResult(int text) => LoadResult(LanguageDataLoad.Text(text));

    void LoadResult(string text)
    {
        Outcomes?.ShowLoadLogText(text);
        Outcomes?.FailDataLoad();
    }
}
