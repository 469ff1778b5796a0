using System.Collections;
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Heroes;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Words;

namespace Mirelorn.Lobby;

/// <summary>
/// The lobby: the wallet's balances on its top bar, the three message boxes, the selected hero's
/// display, and the way into a battle.
/// </summary>
public sealed class IntroMgr : Behaviour, INoticeBoard
{
    public static IntroMgr? _introMgr => Instance<IntroMgr>.Current;

    /// <summary>The scene's objects, handed over by the scene before the manager wakes.</summary>
    public IntroView view = null!;

    /// <summary>The balances the top bar shows: the wallet's.</summary>
    public int _myGold => Wallet.Gold;
    public int _myRuby => Wallet.Rubies;
    public int _heroId;
    public int _heroLv;
    public int _heroHp, _heroPa, _heroPd;
    public string _heroName = "";
    public string _heroSkill = "";
    public SceneObject? _selectHeroObj;
    SoundDataAssetLink? _soundDataAssetLink;
    AudioSource? _audio;
    AudioSource? _bnSound;

    static readonly Vector3 BoxIn = new(0, 270, 0), BoxOut = new(1500, 270, 0);
    static readonly Vector3 LvUpBoxIn = new(0, 220, 0), LvUpBoxOut = new(1500, 220, 0);

    /// <summary>Left edges of the three gauges: they grow to the right from where the scene put them.</summary>
    float[] _gaugeLeft = new float[3];
    /// <summary>A battle is being entered: a second tap on a start button must not spend a second point.</summary>
    bool _leaving;

    protected internal override void Awake()
    {
        Instance<IntroMgr>.Set(this);
        Notices.Use(this);
        _audio = GetComponent<AudioSource>();
        _bnSound = view.ButtonSound;
        var gauges = Gauges;
        for (int i = 0; i < 3; i++) _gaugeLeft[i] = gauges[i].localPosition.X - gauges[i].size.X / 2;
    }

    SceneObject[] Gauges => [view.GaugeHp, view.GaugeAtk, view.GaugeDef];

    protected internal override void Start()
    {
        _soundDataAssetLink = SoundDataAssetLink._soundDataAssetLink;
        Wallet.Moved += OnWalletChanged;
        UpdateMyAsset();
        CallHeroObject();
        DailyAchieveMgr._dailyAchieveMgr?.DailyAchieveMgrStart();
        BgmCall(1, 0.3f, true);
        view.UserId.text = Keys.UserId.Get();
        // The battle sets its own frame rate; back in the lobby the player's choice holds again.
        GameQualitySetting(_quality);
    }

    protected internal override void OnDestroy()
    {
        Wallet.Moved -= OnWalletChanged;
        Notices.Leave(this);
        Instance<IntroMgr>.Clear(this);
    }

    void OnWalletChanged(Purse p, int by)
    {
        switch (p)
        {
            case Purse.Gold:
                CountTo(view.GoldCount, view.GoldRise, _myGold, by, Build.Gold);
                break;
            case Purse.Rubies:
                CountTo(view.RubyCount, view.RubyRise, _myRuby, by, Build.Ruby.Shade(1.2f));
                break;
            default:
                if (by > 0) view.EnergyRise.Show("+" + Amounts.Number(by), Build.Green);
                // Energy came in while the player was asked about it: the question has its answer.
                if (Wallet.Energy > 0 && view.NoEnergy.IsOpen) view.NoEnergy.Close();
                break;
        }
    }

    /// <summary>The balance counts to its new figure; what came in rises under it as "+N", what went out as "−N".</summary>
    static void CountTo(CountingLabel count, Rise rise, int balance, int by, Rgba gain)
    {
        count.CountTo(balance);
        if (by > 0) rise.Show("+" + Amounts.Number(by), gain);
        else if (by < 0) rise.Show("\u2212" + Amounts.Number(-(long)by), Build.TextColor.WithAlpha(0.85f));
    }

    // ---------- the wallet ----------

    public void UpdateMyAsset()
    {
        view.GoldCount.Set(_myGold);
        view.RubyCount.Set(_myRuby);
    }

    // The design's wallet calls, kept for the lobby's panels: they pay and charge through the wallet.
    public void SubmitGold(int v) => Wallet.AddGold(v);
    public void SpendGold(int v) => Wallet.SpendGold(v);
    public void SubmitEventRuby(int v) => Wallet.AddRubies(v);
    public void SpendRuby(int v) => Wallet.SpendRubies(v);


    // ---------- message boxes ----------

    public void ShowWarningMessage(string m) => StartCoroutine(ShowBox(view.WarningMessage, view.WarningText, m, BoxIn, BoxOut));
    public void ShowInfoMessage(string m) => StartCoroutine(ShowBox(view.InfoMessage, view.InfoText, m, BoxIn, BoxOut));
    public void ShowInfoMessageLvUp(string m) => StartCoroutine(ShowBox(view.InfoMessageLvUp, view.InfoLvUpText, m, LvUpBoxIn, LvUpBoxOut));

    static IEnumerator ShowBox(SceneObject box, Label label, string m, Vector3 at, Vector3 away)
    {
        label.text = m;
        MovePosition.Place(box, at);
        yield return Wait.Seconds(2f);
        MovePosition.Place(box, away);
    }

    // ---------- sound ----------

    public void EffectSoundPlay(SoundId sound) => EffectSoundPlay((int)sound);

    public void EffectSoundPlay(int n)
    {
        if (_audio == null || _soundDataAssetLink?.Clip(n) is not { } clip) return;
        _audio.clip = clip;
        _audio.Play();
    }

    public void PlayBnSound() => _bnSound?.Play();

    public void BgmCall(int n, float volume, bool loop)
    {
        var bgm = SceneObject.Create("BGM");
        var clip = _soundDataAssetLink?.Clip(n);
        bgm.AddComponent<AudioSource>(a =>
        {
            a.loop = loop;
            a.volume = Keys.BgmVolume.Get();
            a.clip = clip;
        }).Play();
    }

    // ---------- the selected hero ----------

    public void CallHeroObject()
    {
        int shownHero = _heroId, shownLevel = _heroLv;
        int[] shownStats = [_heroHp, _heroPa, _heroPd];
        _heroId = Keys.SelectHero.Get();
        if (_heroId is < 0 or > 8)
        {
            Log.Warn($"SelectHero {_heroId} is not a hero; the lobby shows hero 0");
            _heroId = 0;
        }
        _heroLv = Keys.Hero(_heroId).Get();
        if (_heroLv < 1)
        {
            // The selected hero is always owned; a level below 1 can only come from a damaged restore.
            Log.Warn($"Hero_{_heroId} level {_heroLv} is below 1; the lobby shows level 1");
            _heroLv = 1;
        }
        var stats = HeroStateMgr._heroStateMgr;
        if (stats != null)
        {
            _heroHp = stats.HeroHp(_heroId, _heroLv);
            _heroPa = stats.HeroPa(_heroId, _heroLv);
            _heroPd = stats.HeroPd(_heroId, _heroLv);
            _heroName = stats.HeroName(_heroId);
            _heroSkill = stats.HeroSkillInfo(_heroId);
        }
        view.HeroSkill.text = _heroSkill;
        view.HeroSkillWords.text = SkillWords.Lines(_heroSkill);
        view.HeroLv.text = "LV." + _heroLv;
        view.HeroName.text = _heroName;
        view.HeroBuyCost.text = Amounts.Number((long)_heroLv * (_heroId + 1) * 100);
        int[] now = [_heroHp, _heroPa, _heroPd];
        for (int i = 0; i < 3; i++)
        {
            view.StatNumbers[i].text = Amounts.Number(now[i]);
            // The same hero a level up: each stat shows what the level added.
            if (_heroId == shownHero && _heroLv > shownLevel && shownLevel > 0 && now[i] > shownStats[i])
                view.StatUps[i].Show("+" + Amounts.Number(now[i] - shownStats[i]));
        }

        var ratings = stats?.HeroGaugeState(_heroId) ?? [0, 0, 0];
        var gauges = Gauges;
        for (int i = 0; i < 3; i++)
        {
            float w = (int)(ratings[i] / 3f * 158 + 12);
            gauges[i].size = new Vector2(w, 40);
            gauges[i].localPosition = new Vector3(_gaugeLeft[i] + w / 2, gauges[i].localPosition.Y, 0);
        }

        if (_selectHeroObj != null) Destroy(_selectHeroObj);
        _selectHeroObj = null;
        var figures = view.HeroObjLink._object;
        if (_heroId < figures.Length)
        {
            var copy = figures[_heroId].Instantiate(view.HeroSlot);
            copy.localPosition = Vector3.Zero;
            copy.localScale = Vector3.One;
            copy.SetActive(true);
            _selectHeroObj = copy;
        }
    }

    // ---------- into a battle ----------

    public void PartRandomWord()
    {
        Keys.MinWordNum.Set(0);
        Keys.MaxWordNum.Set(4);
        RandomWords(37);
        GoNextScene();
    }

    public void AllRandomWord()
    {
        Keys.MinWordNum.Set(0);
        Keys.MaxWordNum.Set((WordDataLoad._wordDataLoad?._lastTextIdNum ?? 655) - 1);
        RandomWords(38);
        GoNextScene();
    }

    /// <summary>The battle shows a random-word battle under its own title; it asks its own range, whatever battle came before.</summary>
    static void RandomWords(int title)
    {
        if (SystemStateMgr._systemStateMgr is { } state)
        {
            state._randomWordsTitle = title;
            state._isReview = false;
        }
    }

    public void GoNextScene()
    {
        if (_leaving) return;
        if (ApMgr._apMgr?.ApCheckAndApCount() == true)
        {
            _leaving = true;
            view.Loader.enabled = true;
        }
        else
        {
            OpenNoEnergy();
        }
    }

    // ---------- out of energy ----------

    /// <summary>Asks what to do without energy: when the next point comes, the free video and the ruby offer.</summary>
    public void OpenNoEnergy()
    {
        // Counted afresh, so the countdown shown is the one of what the profile holds now.
        ApMgr._apMgr?.CountSystemTimeDelay();
        ShowNoEnergy();
        view.NoEnergy.Open();
    }

    void ShowNoEnergy()
    {
        var next = ApMgr._apMgr is { _isApCharge: true } ap ? ap._apChargeTime : "10:00";
        view.NoEnergyText.text = LanguageDataLoad.Format(TextId.ABattleTakes1Energy, next);
        view.NoEnergyFreeAp.interactable = Online.AdsGetGold._adsGetGold?.IsReady == true;
    }

    protected internal override void Update()
    {
        // The countdown goes on while the question is open.
        if (view.NoEnergy.IsOpen) ShowNoEnergy();
    }

    /// <summary>A battle entry has spent its point and the loader runs.</summary>
    public bool IsLeaving => _leaving;

    // ---------- settings and quitting ----------

    /// <summary>The quality in use for this run: 1 smooth (60 fps), 0 battery saver (30 fps). Not stored.</summary>
    public static int _quality
    {
        get => PerHost<RunQuality>.Get(() => new()).Value;
        set => PerHost<RunQuality>.Get(() => new()).Value = value;
    }

    sealed class RunQuality
    {
        public int Value = 1;
    }

    /// <summary>The lobby's switch between the two qualities.</summary>
    public void ToggleQuality() => GameQualitySetting(_quality == 1 ? 0 : 1);

    void ShowQuality() => view.QualityLabel.text = LanguageDataLoad.Text(_quality == 1 ? TextId.Smooth : TextId.BatterySaver);

    public void GameQualitySetting(int g)
    {
        _quality = g == 1 ? 1 : 0;
        ShowQuality();
        if (g == 1)
        {
            Device.SetVSync(1);
            Device.SetTargetFrameRate(60);
        }
        else
        {
            Device.SetVSync(0);
            Device.SetTargetFrameRate(30);
        }
    }

    public void GameQuit() => Device.Quit();
}
