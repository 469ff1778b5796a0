using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.Words;
using Mirelorn.UiKit;

namespace Mirelorn.Lobby;

/// <summary>
/// The stage map: builds the stage buttons of pages A to D from the "Stage_" keys and registers each
/// stage's five words, opens the dungeons whose group is cleared, shows the clear rates and sells
/// the locked groups. It also slides the pages in and out and turns them by button, wheel or key.
/// </summary>
public sealed class StageInfoMgr : Behaviour
{
    public static StageInfoMgr? _stageInfoMgr => Instance<StageInfoMgr>.Current;

    /// <summary>The scene's objects, handed over by the scene before the manager wakes.</summary>
    public StageMapView view = null!;

    public SceneObject? _bnstageInfoA, _bnstageInfoB, _bnstageInfoC, _bnstageInfoD;
    public SceneObject[] _infiniteDunBn = [];
    public SceneObject?[] _iconLockStage = [];
    public SceneObject[] _boxLockStage = [];
    public Label[] _labelStageClearRate = [];
    public float _stageclearCountA, _stageclearCountB, _stageclearCountC, _stageclearCountD;
    public int _i;
    public int[] _infiniteDunWordNumA = [], _infiniteDunWordNumB = [], _infiniteDunWordNumC = [], _infiniteDunWordNumD = [];
    public int[] infiniteDunUnLockPoint = [];

    public const int GroupPrice = 30;
    public const int DungeonBase = 100000;

    // The grid of a page: five buttons a row so that the forty of page D fit the screen unscrolled.
    public const float FirstX = -260, FirstY = -10, StepX = 130, MaxX = 300, StepY = 108;

    /// <summary>The page on screen (0..3 groups A..D, 4 the dungeons), or -1.</summary>
    public int _openPage = -1;
    bool _built;
    float _wheel;
    float _turnedAt = float.NegativeInfinity;

    static readonly Vector3 PageLeft = new(-2000, 0, 0), PageRight = new(2000, 0, 0);

    protected internal override void Awake()
    {
        Instance<StageInfoMgr>.Set(this);
        _infiniteDunWordNumA = [0, GameSetting.Dungeon_A_LastWordNum + 1];
        _infiniteDunWordNumB = [GameSetting.Dungeon_A_LastWordNum + 1, GameSetting.Dungeon_B_LastWordNum + 1];
        _infiniteDunWordNumC = [GameSetting.Dungeon_B_LastWordNum + 1, GameSetting.Dungeon_C_LastWordNum + 1];
        _infiniteDunWordNumD = [GameSetting.Dungeon_C_LastWordNum + 1, GameSetting.Dungeon_D_LastWordNum + 1];
        infiniteDunUnLockPoint = [30, 62, 90, 130];
        _stageclearCountA = _stageclearCountB = _stageclearCountC = _stageclearCountD = 0;

        var t = view.StageTemplates;
        (_bnstageInfoA, _bnstageInfoB, _bnstageInfoC, _bnstageInfoD) = (t[0], t[1], t[2], t[3]);
        _infiniteDunBn = view.DungeonButtons;
        _labelStageClearRate = view.ClearRates;
        for (int g = 1; g < 4; g++) _labelStageClearRate[g].gameObject.parent?.SetActive(false);
        _iconLockStage = view.LockIcons;
        _boxLockStage = view.LockBoxes;
        foreach (var box in _boxLockStage) box.SetActive(false);
    }

    /// <summary>The lobby builds the map when it starts; the map builds itself if nothing asked first.</summary>
    protected internal override void Start() => CreatStageBn();

    protected internal override void OnDestroy()
    {
        Instance<StageInfoMgr>.Clear(this);
    }

    int[] GroupRange(int g) => g switch { 0 => _infiniteDunWordNumA, 1 => _infiniteDunWordNumB, 2 => _infiniteDunWordNumC, _ => _infiniteDunWordNumD };

    /// <summary>Builds pages A to D, the dungeon page, the clear rates and the group locks, once per lobby.</summary>
    public void CreatStageBn()
    {
        // The buttons are copies made once; a second build would lay a second set over the first.
        if (_built) return;
        _built = true;

        var words = WordDataLoad._wordDataLoad;
        SceneObject?[] templates = [_bnstageInfoA, _bnstageInfoB, _bnstageInfoC, _bnstageInfoD];
        var stars = new int[4];
        for (int g = 0; g < 4; g++)
        {
            var template = templates[g];
            var range = GroupRange(g);
            float x = FirstX, y = FirstY;
            for (int w = range[0]; w < range[1]; w += 5)
            {
                int clear = StoredStage(_i);
                if (template != null)
                {
                    var copy = template.Instantiate(template.parent);
                    copy.localScale = Vector3.One;
                    copy.localPosition = new Vector3(x, y, 0);
                    if (copy.GetComponent<BN_StageInfo>() is { } info)
                    {
                        info._stageNum = _i;
                        info._stageClear = clear;
                        info._minWordNum = w;
                        info._maxWordNum = w + 4;
                    }
                    copy.name = "Bn_Stage_" + _i;
                    copy.SetActive(true);
                    copy.GetComponent<BN_StageInfo>()?.RefreshLook();
                }
                if (clear > 0) stars[g] += clear;
                words?.InputWordMinInStage(_i, w);
                words?.InputWordMaxInStage(_i, w + 4);
                _i++;
                x += StepX;
                if (x > MaxX)
                {
                    x = FirstX;
                    y -= StepY;
                }
            }
        }
        (_stageclearCountA, _stageclearCountB, _stageclearCountC, _stageclearCountD) = (stars[0], stars[1], stars[2], stars[3]);
        if (words != null) words._allStageMinMaxWordInputEnd = true;

        OpenDungeons();
        ShowClearRates(stars);
        ShowGroupLocks();
        // Until the first stage is won, the lobby points the way to it.
        bool firstRun = Keys.Stage(0).Get() <= 0;
        foreach (var hint in view.FirstStageHints) hint?.SetActive(firstRun);
    }

    /// <summary>A stage state as the buttons use it: a restore may have written anything, so it is kept to -1..3.</summary>
    static int StoredStage(int s)
    {
        int v = Keys.Stage(s).Get();
        if (v is >= -1 and <= 3) return v;
        int kept = Math.Clamp(v, -1, 3);
        Log.Warn($"Stage_{s} holds {v}, outside -1..3; the stage map uses {kept}");
        return kept;
    }

    void OpenDungeons()
    {
        for (int k = 0; k < 4; k++)
        {
            if (Keys.Stage(infiniteDunUnLockPoint[k]).Get() <= 0) continue;
            Keys.Stage(100000 + k).Set(0);
            if (_iconLockStage.Length > 3) _iconLockStage[3]?.SetActive(false);
        }
        for (int k = 0; k < 4 && k < _infiniteDunBn.Length; k++)
        {
            var info = _infiniteDunBn[k].GetComponent<BN_InfiniteDungeonInfo>();
            if (info == null) continue;
            var range = GroupRange(k);
            info._stageNum = DungeonBase + k;
            info._stageClear = Keys.Stage(100000 + k).Get();
            info._minWordNum = range[0];
            info._maxWordNum = range[1] - 1;
            info._stageScore = Keys.StageScore(100000 + k).Get();
            info.RefreshLook();
        }
    }

    /// <summary>Stars earned against stars possible, as a whole percentage with halves rounded up.</summary>
    public static string ClearRate(int stars, int stages) => Amounts.Percent(stars, 3L * stages);

    void ShowClearRates(int[] stars)
    {
        for (int g = 0; g < 4 && g < _labelStageClearRate.Length; g++)
        {
            var range = GroupRange(g);
            _labelStageClearRate[g].text = ClearRate(stars[g], (range[1] - range[0]) / 5);
        }
    }

    void ShowGroupLocks()
    {
        for (int g = 0; g < 3; g++)
            ShowGroupOpen(g, Keys.StageGroupLock(g).Get() > 0);
    }

    void ShowGroupOpen(int g, bool open)
    {
        if (g < _iconLockStage.Length) _iconLockStage[g]?.SetActive(!open);
        if (g < _boxLockStage.Length) _boxLockStage[g].SetActive(!open);
        if (g + 1 < _labelStageClearRate.Length) _labelStageClearRate[g + 1].gameObject.parent?.SetActive(open);
    }

    /// <summary>Asks before buying group g (0 = B, 1 = C, 2 = D) open for 30 rubies; too few rubies are told at once.</summary>
    public void UnLockStage(int g)
    {
        if (g is < 0 or > 2 || Keys.StageGroupLock(g).Get() > 0) return;
        if (Wallet.Rubies < GroupPrice)
        {
            Notices.Warn(LanguageDataLoad.Text(TextId.YouNeed30RubiesTo));
            return;
        }
        var question = LanguageDataLoad.Format(TextId.Spend0ToUnlock1, Amounts.Of(Purse.Rubies, GroupPrice), LanguageDataLoad.Text(TextId.MistyMountains + g));
        view.Question.Ask(question, LanguageDataLoad.Text(TextId.Unlock), () => BuyGroup(g));
    }

    /// <summary>Buys group g open: the answer yes to the question of <see cref="UnLockStage"/>.</summary>
    public void BuyGroup(int g)
    {
        if (g is < 0 or > 2) return;
        // A second tap (or a scripted press) on a group already bought must not charge again.
        if (Keys.StageGroupLock(g).Get() > 0) return;
        if (!Wallet.SpendRubies(GroupPrice))
        {
            Notices.Warn(LanguageDataLoad.Text(TextId.YouNeed30RubiesTo));
            return;
        }
        Keys.StageGroupLock(g).Set(1);
        ShowGroupOpen(g, true);
        Notices.Info(LanguageDataLoad.Text(TextId.ANewAreaIsOpen));
        Notices.Sound(SoundId.Unlock);
    }

    // ---------- the pages ----------

    SlidePanel Page(int k) => view.Pages[k].GetComponent<SlidePanel>()!;

    /// <summary>Slides page k in (0..3 groups A..D, 4 the dungeons), the page on screen out.</summary>
    public void OpenPage(int k)
    {
        if (k < 0 || k >= view.Pages.Length) return;
        if (k == _openPage) return;
        int from = _openPage;
        Vector3? start = null;
        if (from >= 0)
        {
            // The next page comes in from the right, the previous one from the left.
            bool forward = k > from;
            Page(from).Close(forward ? PageLeft : PageRight);
            start = forward ? PageRight : PageLeft;
        }
        Page(k).Open(start);
        _openPage = k;
        _turnedAt = Time.unscaledTime;
    }

    /// <summary>Turns to the page before or after the open one and tells the back key where it is.</summary>
    public void TurnPage(int by)
    {
        if (_openPage < 0) return;
        int k = Math.Clamp(_openPage + by, 0, view.Pages.Length - 1);
        if (k == _openPage) return;
        OpenPage(k);
    }

    /// <summary>The page's close button: back to the lobby's main screen.</summary>
    public void ClosePage()
    {
        if (_openPage < 0) return;
        Page(_openPage).Close(PageLeft);
        _openPage = -1;
    }

    protected internal override void Update()
    {
        if (_openPage < 0) return;
        int by = 0;
        if (Input.GetKeyDown(Key.Left)) by = -1;
        else if (Input.GetKeyDown(Key.Right)) by = 1;
        else
        {
            // A wheel or touchpad swipe sends many small steps: one page per notch, none while a page slides in.
            _wheel += Input.wheel;
            if (Time.unscaledTime - _turnedAt < 0.3f) _wheel = 0;
            if (MathF.Abs(_wheel) >= 1)
            {
                by = _wheel > 0 ? -1 : 1;
                _wheel = 0;
            }
        }
        if (by == 0) return;
        // Keys and wheel stand for the page's arrow buttons: nothing turns while a popup covers them.
        var arrows = by < 0 ? view.PrevButtons : view.NextButtons;
        if (_openPage < arrows.Length && arrows[_openPage] is { } b) b.PressIfReachable();
    }

}
