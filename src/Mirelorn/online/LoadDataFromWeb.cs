using System.Collections;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Online;

/// <summary>Downloads the posts document when the lobby starts and hands it to the posts manager.</summary>
public sealed class LoadDataFromWeb : Behaviour
{
    public string path = "";
    public float timeOut = 5f;
    public string _dataText = "";
    public string _loadLog = "";

    protected internal override void Awake()
    {
        if (path.Length == 0) path = PostsAddress(Settings.Current.Get("Posts:Url"), Keys.UserId.Get());
    }

    protected internal override void Start() => StartCoroutine(DataLoadTimeOut());

    /// <summary>The server serves a player's own posts only when the request names the player; the id is escaped, as it is the profile's text.</summary>
    public static string PostsAddress(string url, string userId) =>
        url.Length == 0 || userId.Length == 0 ? url : url + (url.Contains('?') ? "&" : "?") + "UserId=" + Uri.EscapeDataString(userId);

    IEnumerator DataLoadTimeOut()
    {
        var request = WebRequest.Get(path);
        float timer = 0;
        while (!request.isDone)
        {
            if (timer > timeOut)
            {
                Log.Warn("Posts: no answer within " + timeOut.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s");
                Log.Warn(LoadDataFromWebB.FailText);
                request.Dispose();
                _loadLog = LoadDataFromWebB.FailText;
                yield break;
            }
            timer += Time.deltaTime;
            yield return null;
        }
        _dataText = request.error == null && request.responseCode is >= 200 and < 300 ? request.text : "";
        if (LoadDataFromWebB.HasXmlMark(_dataText))
        {
            Log.Info(LoadDataFromWebB.SuccessText);
            _loadLog = _dataText;
            PostMgr._postMgr?.CallPost(_dataText);
        }
        else
        {
            Log.Warn($"{LoadDataFromWebB.NoFileText} (posts: {request.error ?? "HTTP " + request.responseCode})");
            _loadLog = LoadDataFromWebB.NoFileText;
        }
    }
}
