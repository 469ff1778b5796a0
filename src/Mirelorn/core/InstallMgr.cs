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
        _titleSeconds = Settings.Current.GetInt("Title:Milliseconds", 2500, 0, 60_000) / 1000f;
    }

    protected internal override void Start() => StartCoroutine(Sequence());

    IEnumerator Sequence()
    {
        yield return Wait.Seconds(0.1f);
        TellProfileMovedAside();
        if (!Keys.Install.Exists)
        {
            // Only a profile without any of the game's keys, readable or not, is new; one that lost its "Install" row
            // (a damaged row, an old seeding) keeps every value and gets only what it lacks.
            var first = FirstValues();
            bool played = first.Any(e => Profile.HasStoredRow(e.Key));
            if (played) Log.Warn("The profile has no readable \"Install\" but holds the game's keys: it is not a first start, and only its absent keys are seeded");
            SetLabel(TextId.CreatingYourProfile);
            Seed(first, played);
            _onInstall = true;
            _isFirstPlay = !played;
            StartWordDataCheck();
            yield break;
        }
        _onInstall = true;
        _isFirstPlay = false;
        yield return Wait.Seconds(0.1f);
        StartWordDataCheck();
    }

    /// <summary>The note on a damaged profile that the store moved aside at this start, with the kept file's name.</summary>
    void TellProfileMovedAside()
    {
        if (Profile.Store.MovedAside is not { } kept || view?.ProfileMoved is not { } note) return;
        if (view.ProfileMovedText is { } text) text.text = LanguageDataLoad.Text(TextId.YourSavedProgressCouldNot) + "\n" + System.IO.Path.GetFileName(kept);
        note.Open();
    }

    /// <summary>The next scene waits while the note on a moved profile is open.</summary>
    bool NoteOpen => view?.ProfileMoved is { IsOpen: true };

    void SetLabel(int textId)
    {
        if (_labelLoadingInfo != null) _labelLoadingInfo.text = LanguageDataLoad.Text(textId);
    }

    void StartWordDataCheck()
    {
        SetLabel(TextId.CheckingForNewWords);
        if (_loadDataFromWebB is not { } downloader)
        {
            Log.Error("No word-data downloader in the start-up scene");
            _onWebData = true;
            return;
        }
        downloader.enabled = true;
        downloader.StartCheckDataVersion();
    }

    /// <summary>
    /// The first values of a new profile, each written only where the key is absent, so a stored
    /// value is never written over. "Install" is written last, so an interrupted run seeds again.
    /// </summary>
    public void FirstDataCreat() => Seed(FirstValues(), played: false);

    /// <summary>The seeding; a played profile that lost its "Install" gets no first battle's guide, as profiles from before it.</summary>
    void Seed(List<ProfileEntry> first, bool played)
    {
        foreach (var e in first)
        {
            if (Profile.HasKey(e.Key) || (played && e.Key == Keys.BattleGuide.Name)) continue;
            if (e.Type == ProfileType.Int) Profile.SetInt(e.Key, e.Int);
            else Profile.SetString(e.Key, e.Text);
        }
    }

    /// <summary>The seeding table in the order it is written: each key once, with its first value.</summary>
    List<ProfileEntry> FirstValues()
    {
        var table = new List<ProfileEntry>();
        void Int(IntKey key, int value) => table.Add(new ProfileEntry(key.Name, ProfileType.Int, value, 0, ""));
        void Text(TextKey key, string value) => table.Add(new ProfileEntry(key.Name, ProfileType.Text, 0, 0, value));

        Int(Keys.WordDataVersion, 0);
        Text(Keys.WordData, _defaultWordDataTxt);
        // The first stage of each group is open from the start.
        for (int n = 0; n < 500; n++) Int(Keys.Stage(n), n is 0 or 31 or 63 or 91 ? 0 : -1);
        for (int k = 0; k < 4; k++) Int(Keys.Stage(100000 + k), -1);
        for (int k = 0; k < 4; k++) Int(Keys.StageScore(100000 + k), 0);
        for (int h = 0; h < 9; h++) Int(Keys.Hero(h), h == 0 ? 1 : 0);
        Int(Keys.SelectHero, 0);
        Int(Keys.SelectStageNum, 0);
        for (int g = 0; g < 3; g++) Int(Keys.StageGroupLock(g), 0);
        Int(Keys.MyGold, 0);
        Int(Keys.MyRuby, 0);
        Int(Keys.UserAp, 5);
        Int(Keys.UserApMax, 5);
        Text(Keys.LastPlayTime, "03/17/2016 22:37:44");
        Text(Keys.LastChargeTime, "0");
        Text(Keys.UserId, NewUserId());
        Text(Keys.RecDate, "0");
        for (int i = 0; i < 5; i++) Int(Keys.DailyAchieve(i), 0);
        // The first battle explains itself once; profiles from before have played and have no key.
        Int(Keys.BattleGuide, 0);
        Text(Keys.Install, "1");
        return table;
    }

    static string NewUserId()
    {
        var now = Device.Now();
        return "Player" + Device.Random.Range(2000, 9999) + now.Day + now.Month;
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
        if (v != Keys.WordDataVersion.Get())
        {
            Log.Info("Need Update!!!!!!");
            _tempVersion = v;
            SetLabel(TextId.DownloadingNewWords);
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
        Keys.WordData.Set(text);
        Keys.WordDataVersion.Set(_tempVersion);
        Log.Info("New data save complete.");
        _onWebData = true;
    }

    public void NotReadStateData() => _onWebData = true;

    /// <summary>The title stays at least this long (the setting Title:Milliseconds), so it can be read; a tap or Enter once ready moves on sooner.</summary>
    public float _titleSeconds = 2.5f;
    float _shownFor;

    protected internal override void Update()
    {
        _shownFor += Time.unscaledDeltaTime;
        if (_onComplete || !_onInstall || !_onWebData || NoteOpen) return;
        bool hurried = Input.pointerReleased || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space);
        if (_shownFor < _titleSeconds && !hurried)
        {
            // Ready: the title waits out its time, or a tap.
            SetLabel(TextId.TapToStart);
            return;
        }
        _onComplete = true;
        var loader = _isFirstPlay ? _goStroy : _goIntro;
        if (loader == null) Log.Error("The start-up scene has no loader for the next scene");
        else loader.enabled = true;
    }
}
