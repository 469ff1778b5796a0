using System.Collections;
using System.Globalization;
using Mirelorn.Platform;

namespace Mirelorn.Core;

/// <summary>
/// The start-up scene: creates the profile on the first run, brings in newer published word data,
/// then opens the story (first run) or the lobby.
/// </summary>
public sealed class InstallMgr : Behaviour
{
    /// <summary>The scene's objects; none when the manager only seeds a profile.</summary>
    public InstallView? view;
    public PreLoading? _goIntro => view?.GoIntro;
    public PreLoading? _goStroy => view?.GoStory;
    public bool _isFirstPlay;
    public Label? _labelLoadingInfo => view?.LoadingInfo;
    public LoadDataFromWebB? _loadDataFromWebB => view?.Downloader;
    public string _defaultWordDataTxt = "";
    public bool _onInstall;
    public bool _onWebData;
    public bool _onComplete;
    public int _tempVersion;

    protected internal override void Awake()
    {
        _isFirstPlay = false;
        _onInstall = _onWebData = _onComplete = false;
    }

    protected internal override void Start() => StartCoroutine(Sequence());

    IEnumerator Sequence()
    {
        yield return Wait.Seconds(0.1f);
        if (!Profile.HasKey("Install"))
        {
            SetLabel(128);
            FirstDataCreat();
            _onInstall = true;
            _isFirstPlay = true;
            StartWordDataCheck();
            yield break;
        }
        _onInstall = true;
        _isFirstPlay = false;
        yield return Wait.Seconds(0.1f);
        StartWordDataCheck();
    }

    void SetLabel(int textId)
    {
        if (_labelLoadingInfo != null) _labelLoadingInfo.text = LanguageDataLoad.Text(textId);
    }

    void StartWordDataCheck()
    {
        SetLabel(126);
        if (_loadDataFromWebB is not { } downloader)
        {
            Log.Error("No word-data downloader in the start-up scene");
            _onWebData = true;
            return;
        }
        downloader.enabled = true;
        downloader.StartCheckDataVersion();
    }

    /// <summary>The first values of a new profile. "Install" is written last, so an interrupted run seeds again.</summary>
    public void FirstDataCreat()
    {
        Profile.SetInt("WordDataVersion", 0);
        Profile.SetString("WordData", _defaultWordDataTxt);
        for (int n = 0; n < 500; n++) Profile.SetInt("Stage_" + n, -1);
        for (int k = 0; k < 4; k++) Profile.SetInt("Stage_10000" + k, -1);
        for (int k = 0; k < 4; k++) Profile.SetInt("Stage_10000" + k + "_Score", 0);
        for (int h = 0; h < 9; h++) Profile.SetInt("Hero_" + h, 0);
        Profile.SetInt("Hero_0", 1);
        Profile.SetInt("SelectHero", 0);
        Profile.SetInt("Stage_0", 0);
        Profile.SetInt("SelectStageNum", 0);
        foreach (var n in new[] { 31, 63, 91 }) Profile.SetInt("Stage_" + n, 0);
        for (int g = 0; g < 3; g++) Profile.SetInt("StageGroupLock_" + g, 0);
        Profile.SetInt("MyGold", 0);
        Profile.SetInt("MyRuby", 0);
        Profile.SetInt("UserAp", 5);
        Profile.SetInt("UserApMax", 5);
        Profile.SetString("LastPlayTime", "03/17/2016 22:37:44");
        Profile.SetString("LastChargeTime", "0");
        var now = Device.Now();
        Profile.SetString("UserId", "Player" + Device.Random.Range(2000, 9999) + now.Day + now.Month);
        Profile.SetString("RecDate", "0");
        for (int i = 0; i < 5; i++) Profile.SetInt("DailyAchieve" + i, 0);
        // The first battle explains itself once; profiles from before have played and have no key.
        Profile.SetInt("BattleGuide", 0);
        Profile.SetString("Install", "1");
    }

    /// <summary>The published version number: the second "_"-separated field of the version file.</summary>
    public static int? ParseVersion(string text) => PublishedFile.ParseVersion(text);

    public void CheckStateDataVersion(string text)
    {
        if (ParseVersion(text) is not int v)
        {
            Log.Warn("Published version file has no version number; keeping the stored word data");
            NotReadStateData();
            return;
        }
        if (v != Profile.GetInt("WordDataVersion"))
        {
            Log.Info("Need Update!!!!!!");
            _tempVersion = v;
            SetLabel(127);
            _loadDataFromWebB?.ReadStateDataFromWeb();
        }
        else
        {
            Log.Info("Last Version!!");
            _onWebData = true;
        }
    }

    public void NewStateDateSave(string text)
    {
        // A broken upload must not leave every battle without words: keep what is stored.
        if (WordDocument.Problem(text) is { } why)
        {
            Log.Warn($"Published word document not stored, it is incomplete: {why}");
            NotReadStateData();
            return;
        }
        Profile.SetString("WordData", text);
        Profile.SetInt("WordDataVersion", _tempVersion);
        Log.Info("New data save complete.");
        _onWebData = true;
    }

    public void NotReadStateData() => _onWebData = true;

    /// <summary>The title stays at least this long, so it can be read; a tap or Enter once ready moves on sooner.</summary>
    public float _titleSeconds = 2.5f;
    float _shownFor;

    protected internal override void Update()
    {
        _shownFor += Time.unscaledDeltaTime;
        if (_onComplete || !_onInstall || !_onWebData) return;
        bool hurried = Input.pointerReleased || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space);
        if (_shownFor < _titleSeconds && !hurried)
        {
            // Ready: the title waits out its time, or a tap.
            SetLabel(228);
            return;
        }
        _onComplete = true;
        var loader = _isFirstPlay ? _goStroy : _goIntro;
        if (loader == null) Log.Error("The start-up scene has no loader for the next scene");
        else loader.enabled = true;
    }
}
