using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Heroes;
using Mirelorn.Lobby;
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Words;

namespace Mirelorn.Battle;

public enum GameState { Battle = 0, Pause = 1, Clear = 2, Death = 3 }

/// <summary>
/// The battle: sets hero and monster up from the profile, asks the questions, turns every answer
/// into an attack, and settles the results. This file holds the set-up, pause and keys; the question
/// round, the combat and the results have files of their own.
/// </summary>
public sealed partial class SystemMgr : Behaviour
{
    public static SystemMgr? _systemMgr => Instance<SystemMgr>.Current;

    /// <summary>The scene's objects, handed over by the scene before the manager wakes.</summary>
    public BattleView view = null!;

    internal GameState _gameState = GameState.Pause;
    internal int _heroId;
    internal int _heroLv;
    internal int _hpHeroMax, _hpHero;
    internal int _hpMonsterMax, _hpMonster;
    internal int _paHero, _pdHero;
    internal int _paMonster, _pdMonster;
    internal bool _isCriAttack;
    internal string _heroName = "", _monsterName = "";
    internal bool _rateIt;
    internal int _stageNum;
    internal int _stageClear;
    internal int _stageDamageCount;
    internal int _stageRewardGold;
    internal int _battleQuality;
    internal int _minWordNum, _maxWordNum;
    internal int _lastWordNum;
    internal int _correctAnswer;
    internal SceneObject[] _answerBn = new SceneObject[4];
    internal Vector3[] _answerBnPostion = new Vector3[4];
    internal Vector3[] _randomAnswerBnPostion = new Vector3[4];
    internal float _questionCount;
    internal float _myScore;
    internal int _selectBn;
    internal bool _doneAnswer, _isWait;
    internal float _abilityOfTime, _abilityOfShield, _abilityOfRebirth;
    internal bool _newThreeStar;
    internal bool _isInfiniteDungeon;
    internal int _showRomanization;
    /// <summary>"KanaReading": 1 = show the question word's kana (the default).</summary>
    internal int _showKana;
    /// <summary>The battle asks the words due for review; it fights the furthest open stage's monster but is no stage.</summary>
    internal bool _isReview;
    internal ReviewRound? _review;
    internal QuestionKind _questionKind;
    /// <summary>The words answered wrong or run out of time on in this battle, each once, in the order missed.</summary>
    internal readonly List<int> _missedWords = new();
    /// <summary>The words asked in this battle.</summary>
    internal readonly HashSet<int> _askedWords = new();
    internal int _preQuestion;
    internal int voiceSet;
    internal int _randomWordsTitle;

    SceneObject? _heroModelObj, _monsterModelObj;
    float _questionSize;
    /// <summary>The answer buttons' own colours, which a judgment changes until the next question.</summary>
    (Rgba face, Rgba edge, Rgba stroke)[] _answerLook = [];
    Animator? _heroBoxAni, _heroAni, _monsterBoxAni, _monsterAni, _princessAni;
    SoundDataAssetLink? _soundDataAssetLink;
    AudioSource? _audio;

    /// <summary>The pause panel is up or on its way; the pause sequence stops time once it arrives.</summary>
    bool _paused;
    Coroutine? _pausing;
    /// <summary>A way out of the battle has started (retry, next stage, lobby, quit): later exits do nothing.</summary>
    bool _exiting;

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
    static string Group(int v) => v.ToString("###,###", CultureInfo.InvariantCulture);

    // ---------- set-up ----------

    protected internal override void Awake()
    {
        Instance<SystemMgr>.Set(this);
        view.RubyReward.SetActive(false);
        view.PronunciationWord.text = "";
        view.NewRecord.SetActive(false);
        view.Win.SetActive(false);

        view.Kana.text = "";
        _questionSize = view.Question.fontSize;
        for (int i = 0; i < 4; i++)
        {
            _answerBn[i] = view.Answers[i].Button;
            view.Answers[i].Label.text = "";
            _answerBnPostion[i] = _answerBn[i].localPosition;
        }
        _answerLook = view.Answers.Select(a => (a.Face.color, a.Edge.color, a.Stroke.GetComponent<Image>()?.outlineColor ?? Rgba.White)).ToArray();

        _isReview = IsReview();
        _stageNum = BattleStage(_isReview);
        _stageClear = Keys.Stage(_stageNum).Get();
        _heroId = Keys.SelectHero.Get();
        if (_heroId is < 0 or > 8)
        {
            Log.Warn($"SelectHero {_heroId} is not a hero; the battle uses hero 0");
            _heroId = 0;
        }
        _heroLv = Keys.Hero(_heroId).Get();

        var stats = HeroStateMgr._heroStateMgr;
        if (stats != null)
        {
            _hpHeroMax = _hpHero = stats.HeroHp(_heroId, _heroLv);
            _paHero = stats.HeroPa(_heroId, _heroLv);
            _pdHero = stats.HeroPd(_heroId, _heroLv);
            _abilityOfTime = stats.HeroSkill(_heroId, 0);
            _abilityOfShield = stats.HeroSkill(_heroId, 1);
            _abilityOfRebirth = stats.HeroSkill(_heroId, 2);
        }
        else Log.Error("No hero stat table in the battle scene");
        int s = _stageNum;
        _hpMonsterMax = _hpMonster = 108 + 10 * s;
        _paMonster = 12 + 2 * s;
        _pdMonster = (s + 2) / 2;

        if (_heroId < view.HeroPics.sprites.Length) view.HeroPic.sprite = view.HeroPics.sprites[_heroId];

        _heroName = stats?.HeroName(_heroId) ?? "";
        _monsterName = stats?.MonsterName(s % 6) ?? "";
        view.HeroName.text = "Lv." + _heroLv + " " + _heroName;
        view.MonsterName.text = "Lv." + (s + 1) + " " + _monsterName;
        _randomWordsTitle = RandomWordsTitle();

        _heroBoxAni = view.HeroBox.GetComponent<Animator>();
        _monsterBoxAni = view.MonsterBox.GetComponent<Animator>();
        _princessAni = view.Princess.GetComponent<Animator>();
        _heroModelObj = PlaceModel(view.HeroModels[_heroId], view.HeroBox);
        _heroAni = _heroModelObj?.GetComponent<Animator>();

        _isInfiniteDungeon = IsDungeon(s);
        int m = s % 6;
        if (_isInfiniteDungeon)
        {
            m = Math.Clamp(s - 99998, 0, view.MonsterModels.Length - 1);
            _monsterName = stats?.MonsterName(m) ?? "";
            view.MonsterName.text = "Lv.?? " + _monsterName;
        }
        // A random-word battle is no stage of the map: it goes by its own title.
        if (_randomWordsTitle != 0) view.MonsterName.text = LanguageDataLoad.Text(_randomWordsTitle);
        // Nor is a review, and it earns no stars to keep in reach.
        if (_isReview)
        {
            view.MonsterName.text = LanguageDataLoad.Text(TextId.Review);
            foreach (var star in view.ReachStars) star.gameObject.SetActive(false);
        }
        view.ScoreCaption.SetActive(_isInfiniteDungeon);
        view.StageCounts.SetActive(!_isInfiniteDungeon);
        if (!_isInfiniteDungeon) view.Score.color = Rgba.Clear;
        _monsterModelObj = PlaceModel(view.MonsterModels[m], view.MonsterBox);
        _monsterAni = _monsterModelObj?.GetComponent<Animator>();
        _stageRewardGold = 0;

        _soundDataAssetLink = SoundDataAssetLink._soundDataAssetLink;
        _audio = GetComponent<AudioSource>();
        voiceSet = Keys.VoiceSet.Get(0);
        // Read here, not pushed in by the rating manager: the battle needs no other manager to know it.
        _rateIt = Keys.RateIt.Get() == 1;

        Device.SetTargetFrameRate(30);
    }

    /// <summary>
    /// Whether the battle of a stage number is a dungeon run: the lobby's entry says so, and a dungeon's
    /// number says so by itself once a restart has lost the entry (a random-word battle keeps the mode
    /// of the last entry, and the profile keeps only its number).
    /// </summary>
    public static bool IsDungeon(int stage) => SystemStateMgr._systemStateMgr?._isInfiniteDungeon == true || stage >= 100000;

    /// <summary>Whether the lobby's entry asked for a review of the words due.</summary>
    public static bool IsReview() => SystemStateMgr._systemStateMgr?._isReview ?? false;

    /// <summary>The stage a battle fights: the one chosen, or for a review the furthest open stage, whose monster and region it takes.</summary>
    public static int BattleStage(bool review) => review ? ReviewRound.StageOf(Profile.Store) : Keys.SelectStageNum.Get();

    /// <summary>The title of a random-word battle the lobby opened, or 0.</summary>
    public static int RandomWordsTitle() => SystemStateMgr._systemStateMgr?._randomWordsTitle ?? 0;

    static SceneObject? PlaceModel(SceneObject? template, SceneObject? box)
    {
        if (template == null || box == null) return null;
        var copy = template.Instantiate(box);
        copy.localPosition = new Vector3(0, -0.4f, 0);
        copy.localScale = Vector3.One;
        copy.SetActive(true);
        return copy;
    }

    protected internal override void Start()
    {
        _myScore = 0;
        _questionCount = 0;
        _stageDamageCount = 0;
        _minWordNum = Keys.MinWordNum.Get();
        _maxWordNum = Keys.MaxWordNum.Get();
        _lastWordNum = (WordDataLoad._wordDataLoad?._lastTextIdNum ?? 655) - 1;
        if (_isReview) _review = ReviewRound.Read(Profile.Store, _lastWordNum + 1, Device.Now());
        WarmWords();
        ShowScore();
        view.Timer.SetTime(4.5f + _abilityOfTime);
        view.Timer.ResetTimer();
        BgmCall();
        _showRomanization = Keys.Romanization.Get();
        // On until the player turns it off, also before the options first ran.
        _showKana = Keys.KanaReading.Get(1);
        ShowAbilityInfo();
        HpGaugeUpdate();
        // The bars open full, not filling up from empty.
        view.HpHero.ResetGauge();
        view.HpMonster.ResetGauge();
        LabelAllClear();
        StartCoroutine(GameStart());
    }

    /// <summary>Gets the glyphs of every word, kana, definition and pronunciation this battle can show ready.</summary>
    void WarmWords()
    {
        if (WordDataLoad._wordDataLoad is not { } words) return;
        var text = new System.Text.StringBuilder();
        // A review asks words among those met, and its options come from them all.
        var shown = _review != null ? _review.Met
            : Enumerable.Range(Math.Max(0, _minWordNum - 3), Math.Max(0, Math.Min(_lastWordNum, _maxWordNum + 3) - Math.Max(0, _minWordNum - 3) + 1));
        foreach (int w in shown)
        {
            text.Append(EntryEn(w)).Append(words.Reading(w));
            if (words._wordDataDbKr.TryGetValue(w, out var d)) text.Append(d);
        }
        var all = text.ToString();
        Ui.WarmText(all, true);
        Ui.WarmText(all, false);
    }

    void ShowScore()
    {
        view.Score.text = _isInfiniteDungeon ? F(_myScore) : F(_myScore) + " | " + _stageDamageCount;
        if (_isInfiniteDungeon) return;
        view.RightCount.text = LanguageDataLoad.Text(TextId.Right) + " " + F(_myScore);
        view.MissedCount.text = LanguageDataLoad.Text(TextId.Missed) + " " + _stageDamageCount;
        // The stars a win would still bring: each hit taken may cost one.
        int stars = BattleRules.StageWon(_stageNum, _stageDamageCount).Stars;
        for (int i = 0; i < view.ReachStars.Length; i++)
        {
            var star = view.ReachStars[i];
            star.sprite = i < stars ? "icon_glowing_star" : "icon_star";
            star.color = i < stars ? Rgba.White : new Rgba(0, 0, 0, 110);
        }
    }

    public void ShowAbilityInfo()
    {
        var t = "";
        if (_abilityOfTime > 0) t += "Time_+" + F(_abilityOfTime) + "\n";
        if (_abilityOfShield > 0) t += "Shield_x" + F(_abilityOfShield) + "\n";
        if (_abilityOfRebirth > 0) t += "Rebirth_x" + F(_abilityOfRebirth);
        view.AbilityInfo.text = t;
        // Each skill left shows as a chip with its icon, in plain words, the shown ones stacked from the top.
        float[] left = [_abilityOfTime, _abilityOfShield, _abilityOfRebirth];
        int row = 0;
        for (int i = 0; i < view.SkillChips.Length; i++)
        {
            var chip = view.SkillChips[i];
            chip.SetActive(left[i] > 0);
            if (left[i] <= 0) continue;
            if (chip.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.text = SkillWords.Of(i, left[i]);
            chip.localPosition = new Vector3(0, -46 * row++, 0);
        }
    }

    public void HpGaugeUpdate()
    {
        view.HpHero._maxValue = _hpHeroMax;
        view.HpHero._currentValue = _hpHero;
        view.HpMonster._maxValue = _hpMonsterMax;
        view.HpMonster._currentValue = _hpMonster;
    }

    public void LabelAllClear()
    {
        view.Judgment.text = "";
        view.Question.text = "";
        foreach (var a in view.Answers) a.Label.text = "";
        BnStrokeClear();
    }

    IEnumerator GameStart()
    {
        yield return Wait.Seconds(0.5f);
        view.HeroBox.SetActive(true);
        _heroBoxAni?.Play("HeroAni_Appear");
        yield return Wait.Seconds(0.1f);
        view.Princess.SetActive(true);
        _princessAni?.Play("Princess_Appear");
        yield return Wait.Seconds(0.2f);
        view.MonsterBox.SetActive(true);
        _monsterBoxAni?.Play("HeroAni_Appear");
        yield return Wait.Seconds(2f);
        _gameState = GameState.Battle;
        CallQuestion();
    }

    /// <summary>The battle's music, once it plays.</summary>
    SceneObject? _bgm;

    public void BgmCall()
    {
        var bgm = _bgm = SceneObject.Create("BGM");
        var src = bgm.AddComponent<AudioSource>(a => { a.loop = true; a.clip = SoundClip(SoundId.BattleMusic); });
        src.volume = Keys.BgmVolume.Get();
        src.Play();
    }

    public void EffectSoundPlay(SoundId sound)
    {
        if (_audio == null) return;
        _audio.Stop();
        _audio.clip = SoundClip(sound);
        _audio.Play();
    }

    public void PlayBnSound() => view.ButtonSound.Play();

    public void CallTweenAni(SceneObject obj)
    {
        if (obj.GetComponent<Tween>() is { } t)
        {
            t.ResetToBeginning();
            t.PlayForward();
        }
    }

    Coroutine? _warning;

    public void ShowWarningMessage(string text)
    {
        // A new warning gets its own full two seconds.
        if (_warning != null) StopCoroutine(_warning);
        _warning = StartCoroutine(WarningMessage(text));
    }

    IEnumerator WarningMessage(string text)
    {
        view.WarningText.text = text;
        view.WarningBox.localPosition = new Vector3(0, 464, 0);
        yield return Wait.Seconds(2f);
        view.WarningBox.localPosition = new Vector3(2000, 464, 0);
        _warning = null;
    }

    // ---------- pause ----------

    public void GamePause()
    {
        if (_paused || _exiting) return;
        _paused = true;
        _pausing = StartCoroutine(Pause());
    }

    IEnumerator Pause()
    {
        MovePosition.Place(view.PausePanel, Vector3.Zero);
        yield return Wait.Seconds(0.3f);
        _pausing = null;
        AdMobManager._adMobManager?.ShowBannerAdB();
        Time.timeScale = 0;
    }

    public void GameReGo()
    {
        if (!_paused) return;
        _paused = false;
        // Resumed before the pause sequence stopped time: it must not stop it afterwards.
        if (_pausing != null)
        {
            StopCoroutine(_pausing);
            _pausing = null;
        }
        MovePosition.Place(view.PausePanel, new Vector3(-2000, 0, 0));
        AdMobManager._adMobManager?.HideBannerAdB();
        Time.timeScale = 1;
    }

    public void GameQuit()
    {
        _exiting = true;
        Time.timeScale = 1;
        Device.Quit();
    }

    /// <summary>
    /// The pause panel's "Lobby" and "Quit" ask first, as the lobby's exit does: leaving gives up the
    /// battle and the energy point it cost.
    /// </summary>
    public void AskLeave(bool toLobby)
    {
        if (!_paused || _exiting) return;
        view.LeaveTitle.text = LanguageDataLoad.Text(toLobby ? TextId.BackToTheLobby : TextId.LeaveMirelornForNow);
        view.LeaveIcon.sprite = toLobby ? "icon_house" : "icon_door";
        view.LeaveToLobby.SetActive(toLobby);
        view.LeaveQuit.SetActive(!toLobby);
        view.LeaveQuestion.Open();
    }

    /// <summary>Back to the pause panel.</summary>
    public void CancelLeave() => view.LeaveQuestion.Close();

    protected internal override void Update()
    {
        // The back key acts on its release, like a tap; pause and resume whatever the time scale says.
        if (Input.GetKeyUp(Key.Escape))
        {
            if (view.LeaveQuestion.IsOpen) view.LeaveQuestion.closeButton?.PressIfReachable();
            else if (_paused) view.PauseClose.PressIfReachable();
            else if (Time.timeScale == 1) view.PauseButton.PressIfReachable();
        }
        if (_guideStep >= 0 && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))) view.GuideNext.Button.PressIfReachable();
        if (!_isWait || _paused || Time.timeScale == 0) return;
        // Keys 1 to 4 press the answer buttons in their on-screen order: left to right, top to bottom.
        for (int k = 0; k < 4; k++)
        {
            if (!Input.GetKeyDown(Key.Alpha1 + k)) continue;
            var onScreen = _answerBn.OrderByDescending(b => MathF.Round(b.localPosition.Y)).ThenBy(b => b.localPosition.X).ToArray();
            if (onScreen[k].GetComponent<Button>() is { } b) b.PressIfReachable();
        }
    }

    // ---------- services of other parts ----------

    /// <summary>
    /// A stage's word range as the stage map registers it; computed the same way when the battle was
    /// opened without a lobby visit in this run.
    /// </summary>
    public static (int min, int max) StageRange(int stage)
    {
        var words = WordDataLoad._wordDataLoad;
        if (words != null && words._wordDataMin.TryGetValue(stage, out int min) && words._wordDataMax.TryGetValue(stage, out int max))
            return (min, max);
        (int firstStage, int firstWord) = stage switch
        {
            < 31 => (0, 0),
            < 63 => (31, GameSetting.Dungeon_A_LastWordNum + 1),
            < 91 => (63, GameSetting.Dungeon_B_LastWordNum + 1),
            _ => (91, GameSetting.Dungeon_C_LastWordNum + 1),
        };
        int first = firstWord + 5 * (stage - firstStage);
        return (first, first + 4);
    }

    AudioClip? SoundClip(SoundId sound) => (_soundDataAssetLink ?? SoundDataAssetLink._soundDataAssetLink)?.Clip(sound);

    static void DailyCount(int counter) => DailyAchieveMgr._dailyAchieveMgr?.DailyAchieveAddCount(counter);
}
