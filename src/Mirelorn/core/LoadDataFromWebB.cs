using System.Collections;
using Mirelorn.Platform;

namespace Mirelorn.Core;

/// <summary>Downloads the published word-data version file and word document for the start-up scene.</summary>
public sealed class LoadDataFromWebB : Behaviour
{
    /// <summary>Who hears how the refresh went: the start-up scene's manager.</summary>
    public InstallMgr? installMgr;
    public string _versionPath = "";
    public string _dataPath = "";
    /// <summary>Seconds of frame time for the whole refresh, version file and document together.</summary>
    public float timeOut = 3f;
    public string _dataText = "";
    public string _loadLog = "";
    /// <summary>Frame time the refresh has waited so far, over both of its downloads.</summary>
    public float _waitedTime;

    public const string FailText = "다운로드 실패";
    public const string NoFileText = "파일 없음. 다운로드 실패";
    public const string SuccessText = "다운로드 성공";

    protected internal override void Awake()
    {
        if (_versionPath.Length == 0) _versionPath = Settings.Current.Get("WordData:VersionUrl");
        if (_dataPath.Length == 0) _dataPath = Settings.Current.Get("WordData:DocumentUrl");
    }

    public void StartCheckDataVersion()
    {
        // One deadline for the refresh: a slow version file leaves the document only what is left of it.
        _waitedTime = 0;
        StartCoroutine(Download(_versionPath, 0));
    }

    public void ReadStateDataFromWeb() => StartCoroutine(Download(_dataPath, 1));

    /// <summary>The "?xml" mark at the second character that a published file must carry.</summary>
    public static bool HasXmlMark(string text) => PublishedFile.HasXmlMark(text);

    /// <summary>The download under way, or the last one.</summary>
    internal WebRequest? Request { get; private set; }

    IEnumerator Download(string path, int purpose)
    {
        var request = Request = WebRequest.Get(path);
        while (true)
        {
            if (request.isDone) break;
            if (_waitedTime > timeOut)
            {
                Fail(request, "no answer within " + timeOut.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s");
                yield break;
            }
            _waitedTime += Time.deltaTime;
            yield return null;
        }
        if (request.error != null)
        {
            Fail(request, request.error);
            yield break;
        }
        _dataText = request.text;
        // An error page may carry a whole document (a proxy's stale copy, a half-broken host): only a plain 200 counts.
        if (request.responseCode != 200 || !HasXmlMark(_dataText))
        {
            Log.Warn($"{NoFileText} ({path}: HTTP {request.responseCode}, {_dataText.Length} characters)");
            _loadLog = NoFileText;
            Tell(m => m.NotReadStateData());
            yield break;
        }
        Log.Info(SuccessText);
        _loadLog = _dataText;
        if (purpose == 0) Tell(m => m.CheckStateDataVersion(_dataText));
        else Tell(m => m.NewStateDateSave(_dataText));
    }

    void Fail(WebRequest request, string why)
    {
        Log.Warn($"{request.url}: {why}");
        Log.Warn(FailText);
        request.Dispose();
        _loadLog = FailText;
        Tell(m => m.NotReadStateData());
    }

    void Tell(Action<InstallMgr> outcome)
    {
        if (installMgr is { IsAlive: true } m) outcome(m);
        else Log.Error($"The word refresh of \"{name}\" has no receiver: no start-up manager");
    }
}
