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
using Mirelorn.Words;

namespace Mirelorn.Battle;

public enum GameState { Battle = 0, Pause = 1, Clear = 2, Death = 3 }

/// <summary>
/// The battle: sets hero and monster up from the profile, asks the questions, turns every answer
/// into an attack, and settles the results.
/// </summary>
public sealed class SystemMgr : Behaviour
{
    public static SystemMgr? _systemMgr;
    public GameState _gameState = GameState.Pause;
    public int _heroId;
    public int _heroLv;
    public int _hpHeroMax, _hpHero;
    public int _hpMonsterMax, _hpMonster;
    public int _paHero, _pdHero;
    public int _paMonster, _pdMonster;
    public bool _isCriAttack;
    public string _heroName = "", _monsterName = "";
    public bool _rateIt;
    public int _stageNum;
    public int _stageClear;
    public int _stageDamageCount;
    public int _stageRewardGold;
    public int _battleQuality;
    public int _minWordNum, _maxWordNum;
    public int _lastWordNum;
    public int _correctAnswer;
    public Label? _labelScore;
    public Label? _labelQuestion;
    public Label? _labelJudgment;
    public Label? _labelRewardGold;
    public Label? _labelQuestionResult;
    public Label? _labelLvUpInfo;
    public SceneObject[] _answerBn = new SceneObject[4];
    public Label[] _labelAnswerBn = new Label[4];
    public Vector3[] _answerBnPostion = new Vector3[4];
    public Vector3[] _randomAnswerBnPostion = new Vector3[4];
    public SceneObject? _answerTimer;
    public UiGauge? _gaugeHpHero, _gaugeHpMonster;
    public SceneObject? _fxObjLink;
    public SceneObject? _fxDamageCountL, _fxDamageCountR, _fxClear, _fxGameOver, _fxCritical, _fxCriDamageCountR, _fxDamageCountShield, _fxRebirth;
    public SceneObject? _animatorLink;
    public SceneObject? _heroModelObj, _monsterModelObj;
    public SceneObject? _monsterGraveObj;
    public Animator? _heroBoxAni, _heroAni, _monsterBoxAni, _monsterAni, _princessAni;
    public SceneObject? _panelGameResult;
    public SceneObject? _fxNewRecord;
    public SceneObject? _panelGamePreResult;
    public SceneObject? _fxWin;
    public SceneObject? _warningMessageBox;
    public Label? _labelAbilityInfo;
    public Label? _labelRewardRuby;
    public Label? _labelPronunciationWord;
    public Label? _labelWarningMessage;
    public Image? _heroPic;
    public Label? _labelHeroName, _labelMonsterName;
    public SoundDataAssetLink? _soundDataAssetLink;
    public AudioSource? _audio;
    public AudioSource? _voiceAudio;
    public AudioSource? _bnSound;
    public float _questionCount;
    public float _myScore;
    public int _selectBn;
    public bool _doneAnswer, _isWait;
    public float _abilityOfTime, _abilityOfShield, _abilityOfRebirth;
    public bool _newThreeStar;
    public bool _isInfiniteDungeon;
    public int _showRomanization;
    public int _preQuestion;
    public int voiceSet;

    Engine World => gameObject.Engine;
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
    static string Group(int v) => v.ToString("###,###", CultureInfo.InvariantCulture);

    SceneObject? Bind(string name)
    {
        var o = World.FindAny(name);
        if (o == null) Log.Error($"Battle scene object \"{name}\" is missing");
        return o;
    }

    Label? BindLabel(string name) => Bind(name)?.GetComponent<Label>();

    static SceneObject? Link(SceneObject? list, int i) =>
        list?.GetComponent<ObjectLink>() is { } l && i < l._object.Length ? l._object[i] : null;

    // ---------- set-up ----------

    protected internal override void Awake()
    {
        _systemMgr = this;
        _labelScore = BindLabel("Label_Score");
        _labelQuestion = BindLabel("Label_Question");
        _labelJudgment = BindLabel("Label_Judgment");
        _labelRewardGold = BindLabel("Label_GoldReward");
        _labelQuestionResult = BindLabel("Label_QuestionResult");
        _labelLvUpInfo = BindLabel("Label_LvUpInfo");
        _answerTimer = Bind("Gauge_AnswerTimer");
        _fxNewRecord = Bind("fx_NewRecord");
        _fxWin = Bind("fx_Win");
        _warningMessageBox = Bind("WarningMessage");
        _labelAbilityInfo = BindLabel("Label_AbilityInfo");
        _labelRewardRuby = BindLabel("Label_RubyReward");
        _labelPronunciationWord = BindLabel("Label_PronunciationWord");
        _labelWarningMessage = BindLabel("LabelWarningMessage");
        _labelHeroName = BindLabel("Label_Top_HeroInfo");
        _labelMonsterName = BindLabel("Label_Top_MonsterInfo");
        _labelRewardRuby?.gameObject.parent?.SetActive(false);
        if (_labelPronunciationWord != null) _labelPronunciationWord.text = "";
        _fxNewRecord?.SetActive(false);
        _fxWin?.SetActive(false);

        for (int i = 0; i < 4; i++)
        {
            _answerBn[i] = Bind("Bn_Ex" + i)!;
            _labelAnswerBn[i] = BindLabel("Label_Ex" + i)!;
            _labelAnswerBn[i].text = "";
            _answerBnPostion[i] = _answerBn[i].localPosition;
        }

        _gaugeHpHero = Bind("Gauge_HpHero")?.GetComponent<UiGauge>();
        _gaugeHpMonster = Bind("Gauge_HpMonster")?.GetComponent<UiGauge>();
        _fxObjLink = Bind("FxObjLink");
        _fxDamageCountL = Link(_fxObjLink, 0);
        _fxDamageCountR = Link(_fxObjLink, 1);
        _fxClear = Link(_fxObjLink, 2);
        _fxGameOver = Link(_fxObjLink, 3);
        _fxCritical = Link(_fxObjLink, 4);
        _fxCriDamageCountR = Link(_fxObjLink, 5);
        _fxDamageCountShield = Link(_fxObjLink, 6);
        _fxRebirth = Link(_fxObjLink, 7);
        _animatorLink = Bind("AnimatorLink");
        _heroBoxAni = Link(_animatorLink, 0)?.GetComponent<Animator>();
        _monsterBoxAni = Link(_animatorLink, 1)?.GetComponent<Animator>();
        _princessAni = Link(_animatorLink, 2)?.GetComponent<Animator>();
        _panelGameResult = Bind("Panel_Result");
        _panelGamePreResult = Bind("Panel_PreResult");
        _heroPic = Bind("HeroPic")?.GetComponent<Image>();

        _stageNum = Profile.GetInt("SelectStageNum");
        _stageClear = Profile.GetInt("Stage_" + _stageNum);
        _heroId = Profile.GetInt("SelectHero");
        _heroLv = Profile.GetInt("Hero_" + _heroId);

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

        if (_heroPic != null && Bind("HeroPicLink")?.GetComponent<SpriteLink>() is { } pics && _heroId < pics.sprites.Length)
            _heroPic.sprite = pics.sprites[_heroId];

        _heroName = stats?.HeroName(_heroId) ?? "";
        _monsterName = stats?.MonsterName(s % 6) ?? "";
        if (_labelHeroName != null) _labelHeroName.text = "Lv." + _heroLv + " " + _heroName;
        if (_labelMonsterName != null) _labelMonsterName.text = "Lv." + (s + 1) + " " + _monsterName;

        var heroBox = Link(_animatorLink, 0);
        _heroModelObj = PlaceModel(Link(Bind("HeroObjLink"), _heroId), heroBox);
        _heroAni = _heroModelObj?.GetComponent<Animator>();

        _isInfiniteDungeon = SystemStateMgr._systemStateMgr?._isInfiniteDungeon ?? false;
        int m = s % 6;
        if (_isInfiniteDungeon)
        {
            m = s - 99998;
            _monsterName = stats?.MonsterName(m) ?? "";
            if (_labelMonsterName != null) _labelMonsterName.text = "Lv.?? " + _monsterName;
        }
        _monsterModelObj = PlaceModel(Link(Bind("MonsterObjLink"), m), Link(_animatorLink, 1));
        _monsterAni = _monsterModelObj?.GetComponent<Animator>();

        _monsterGraveObj = Link(Bind("EctObjectLink"), 0);
        _stageRewardGold = 0;

        _soundDataAssetLink = SoundTable();
        _audio = GetComponent<AudioSource>();
        _voiceAudio = Bind("VoiceAudio")?.GetComponent<AudioSource>();
        _bnSound = Bind("BnSound")?.GetComponent<AudioSource>();
        voiceSet = Profile.GetInt("VoiceSet", 0);
        _rateIt = Profile.GetInt("RateIt") == 1;

        Device.SetTargetFrameRate(30);
    }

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
        _minWordNum = Profile.GetInt("MinWordNum");
        _maxWordNum = Profile.GetInt("MaxWordNum");
        _lastWordNum = (WordDataLoad._wordDataLoad?._lastTextIdNum ?? 655) - 1;
        WarmWords();
        ShowScore();
        _answerTimer?.SendMessage("SetTime", 4.5f + _abilityOfTime);
        _answerTimer?.SendMessage("ResetTimer");
        BgmCall();
        _showRomanization = Profile.GetInt("Romanization");
        ShowAbilityInfo();
        HpGaugeUpdate();
        LabelAllClear();
        StartCoroutine(GameStart());
    }

    /// <summary>Gets the glyphs of every word, definition and pronunciation this battle can show ready.</summary>
    void WarmWords()
    {
        if (WordDataLoad._wordDataLoad is not { } words) return;
        var text = new System.Text.StringBuilder();
        for (int w = Math.Max(0, _minWordNum - 3); w <= Math.Min(_lastWordNum, _maxWordNum + 3); w++)
        {
            text.Append(EntryEn(w));
            if (words._wordDataDbKr.TryGetValue(w, out var d)) text.Append(d);
        }
        var all = text.ToString();
        Ui.WarmText(all, true);
        Ui.WarmText(all, false);
    }

    void ShowScore()
    {
        if (_labelScore == null) return;
        _labelScore.text = _isInfiniteDungeon ? F(_myScore) : F(_myScore) + " | " + _stageDamageCount;
    }

    public void ShowAbilityInfo()
    {
        var t = "";
        if (_abilityOfTime > 0) t += "Time_+" + F(_abilityOfTime) + "\n";
        if (_abilityOfShield > 0) t += "Shield_x" + F(_abilityOfShield) + "\n";
        if (_abilityOfRebirth > 0) t += "Rebirth_x" + F(_abilityOfRebirth);
        if (_labelAbilityInfo != null) _labelAbilityInfo.text = t;
    }

    public void HpGaugeUpdate()
    {
        if (_gaugeHpHero != null) { _gaugeHpHero._maxValue = _hpHeroMax; _gaugeHpHero._currentValue = _hpHero; }
        if (_gaugeHpMonster != null) { _gaugeHpMonster._maxValue = _hpMonsterMax; _gaugeHpMonster._currentValue = _hpMonster; }
    }

    public void LabelAllClear()
    {
        if (_labelJudgment != null) _labelJudgment.text = "";
        if (_labelQuestion != null) _labelQuestion.text = "";
        foreach (var l in _labelAnswerBn) if (l != null) l.text = "";
        BnStrokeClear();
    }

    IEnumerator GameStart()
    {
        yield return Wait.Seconds(0.5f);
        var heroBox = Link(_animatorLink, 0);
        heroBox?.SetActive(true);
        _heroBoxAni?.Play("HeroAni_Appear");
        yield return Wait.Seconds(0.1f);
        Link(_animatorLink, 2)?.SetActive(true);
        _princessAni?.Play("Princess_Appear");
        yield return Wait.Seconds(0.2f);
        Link(_animatorLink, 1)?.SetActive(true);
        _monsterBoxAni?.Play("HeroAni_Appear");
        yield return Wait.Seconds(2f);
        _gameState = GameState.Battle;
        CallQuestion();
    }

    public void BgmCall()
    {
        var bgm = SceneObject.Create("BGM");
        var src = bgm.AddComponent<AudioSource>(a => { a.loop = true; a.clip = SoundClip(10); });
        src.volume = Profile.GetFloat("BgmVolume");
        src.Play();
    }

    public void EffectSoundPlay(int n)
    {
        if (_audio == null) return;
        _audio.Stop();
        _audio.clip = SoundClip(n);
        _audio.Play();
    }

    public void PlayBnSound() => _bnSound?.Play();

    public void CallTweenAni(SceneObject obj)
    {
        if (obj.GetComponent<Tween>() is { } t)
        {
            t.ResetToBeginning();
            t.PlayForward();
        }
    }

    public void ShowWarningMessage(string text) => StartCoroutine(WarningMessage(text));

    IEnumerator WarningMessage(string text)
    {
        if (_labelWarningMessage != null) _labelWarningMessage.text = text;
        if (_warningMessageBox != null) _warningMessageBox.localPosition = new Vector3(0, 464, 0);
        yield return Wait.Seconds(2f);
        if (_warningMessageBox != null) _warningMessageBox.localPosition = new Vector3(2000, 464, 0);
    }

    public void GamePause() => StartCoroutine(Pause());

    IEnumerator Pause()
    {
        MovePosition.Place(Bind("Panel_Pause"), Vector3.Zero);
        yield return Wait.Seconds(0.3f);
        AdMobManager._adMobManager?.ShowBannerAdB();
        Time.timeScale = 0;
    }

    public void GameReGo()
    {
        MovePosition.Place(Bind("Panel_Pause"), new Vector3(-2000, 0, 0));
        AdMobManager._adMobManager?.HideBannerAdB();
        Time.timeScale = 1;
    }

    public void GameQuit()
    {
        Time.timeScale = 1;
        Device.Quit();
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            if (Time.timeScale == 0) PressButton("Bn_PanelPause_Close");
            else if (Time.timeScale == 1) PressButton("Bn_Pause");
        }
        // Keys 1 to 4 press the answer buttons in their on-screen order: left to right, top to bottom.
        for (int k = 0; k < 4; k++)
        {
            if (!Input.GetKeyDown(Key.Alpha1 + k)) continue;
            var onScreen = _answerBn.Where(b => b != null).OrderByDescending(b => MathF.Round(b.localPosition.Y)).ThenBy(b => b.localPosition.X).ToArray();
            if (k < onScreen.Length) onScreen[k].GetComponent<Button>()?.Press();
        }
    }

    void PressButton(string name)
    {
        if (World.Find(name)?.GetComponent<Button>() is { } b) b.Press();
    }

    // ---------- the question round ----------

    public void CallQuestion()
    {
        _questionCount += 1;
        int k = DrawWord();
        _correctAnswer = k;
        _preQuestion = k;
        var words = WordDataLoad._wordDataLoad;
        if (_labelQuestion != null) _labelQuestion.text = SplitWordQuestion(EntryEn(k));
        ReshufflePostion();
        int[] values = (uint)k <= 1 ? [k, k + 1, k + 2, k + 3]
            : k == _lastWordNum ? [k, k - 1, k - 2, k - 3]
            : [k, k - 1, k - 2, k + 1];
        for (int i = 0; i < 4; i++)
        {
            var b = _answerBn[i];
            if (b.GetComponent<AnswerBnNum>() is { } num) num._value = values[i];
            _labelAnswerBn[i].text = SplitWordAnswer(words != null && words._wordDataDbKr.TryGetValue(values[i], out var d) ? d : "");
            b.localPosition = _randomAnswerBnPostion[i];
        }
        StartCoroutine(WaitAnswer());
    }

    string EntryEn(int k) => WordDataLoad._wordDataLoad is { } w && w._wordDataDbEn.TryGetValue(k, out var e) ? e : "";

    int DrawWord()
    {
        int k = Device.Random.Range(_minWordNum, _maxWordNum + 1);
        // A range of one word can only repeat it; drawing again would never end.
        if (_maxWordNum <= _minWordNum) return _minWordNum;
        while (k == _preQuestion) k = Device.Random.Range(_minWordNum, _maxWordNum + 1);
        return k;
    }

    /// <summary>A word number drawn like a question's, also kept as the previous question.</summary>
    public int RandomQuestion()
    {
        int k = DrawWord();
        _preQuestion = k;
        return k;
    }

    public string SplitWordQuestion(string entry)
    {
        int first = entry.IndexOf('[');
        if (first <= 0) return entry;
        if (_showRomanization == 1 && _labelPronunciationWord != null)
        {
            int second = entry.IndexOf('[', first + 1);
            _labelPronunciationWord.text = "[" + (second < 0 ? entry[(first + 1)..] : entry[(first + 1)..second]);
        }
        return entry[..first];
    }

    public static string SplitWordAnswer(string text)
    {
        int first = text.IndexOf('[');
        return first < 0 ? text : text[..first];
    }

    public void ReshufflePostion()
    {
        int[] order = [0, 1, 2, 3];
        for (int i = 0; i < 4; i++)
        {
            int j = Device.Random.Range(i, 4);
            (order[i], order[j]) = (order[j], order[i]);
        }
        Log.Info(string.Join("/", order));
        for (int i = 0; i < 4; i++) _randomAnswerBnPostion[i] = _answerBnPostion[order[i]];
    }

    IEnumerator WaitAnswer()
    {
        _isWait = true;
        _answerTimer?.SendMessage("StartTimer");
        while (true)
        {
            yield return null;
            if (_doneAnswer)
            {
                _doneAnswer = false;
                _isWait = false;
                yield break;
            }
        }
    }

    public void SelectBnIdGet(string index)
    {
        if (!_isWait || !int.TryParse(index, out var i) || i < 0 || i > 3) return;
        _selectBn = i;
        Link(_answerBn[i], 0)?.SetActive(true);
    }

    public void GetAnswer(int w)
    {
        if (!_isWait) return;
        _doneAnswer = true;
        _isWait = false;
        if (w == _correctAnswer) CorrectJudgment(); else InCorrectJudgment();
    }

    void Judge(Rgba colour, int textId, int sound)
    {
        if (_labelJudgment != null)
        {
            _labelJudgment.color = colour;
            _labelJudgment.text = LanguageDataLoad.Text(textId);
        }
        EffectSoundPlay(sound);
    }

    public void CorrectJudgment()
    {
        Judge(new Rgba(0, 255, 0), 116, 2);
        _myScore += 1;
        AttackAction(true);
    }

    public void InCorrectJudgment()
    {
        Judge(new Rgba(255, 0, 0), 117, 3);
        AttackAction(false);
    }

    public void TimeOver()
    {
        if (_isWait)
        {
            _doneAnswer = true;
            _isWait = false;
        }
        Judge(new Rgba(255, 0, 0), 118, 3);
        AttackAction(false);
    }

    public IEnumerator ShowCorrectAnswerSign(SceneObject? sign)
    {
        if (sign == null) yield break;
        for (int i = 0; i < 4; i++)
        {
            sign.SetActive(true);
            yield return Wait.Seconds(0.2f);
            sign.SetActive(false);
            yield return Wait.Seconds(0.2f);
        }
        sign.SetActive(true);
    }

    public IEnumerator VoiceCall()
    {
        if (_voiceAudio == null) yield break;
        _voiceAudio.clip = null;
        yield return Wait.Seconds(0.1f);
        _voiceAudio.clip = Assets.LoadClip("WordAudio_" + voiceSet + "/WordAudio_" + _correctAnswer);
        _voiceAudio.Play();
        yield return Wait.Seconds(1f);
        _voiceAudio.clip = null;
    }

    public void ResetQuestion() => StartCoroutine(NextQuestion());

    IEnumerator NextQuestion()
    {
        yield return Wait.Seconds(2f);
        LabelAllClear();
        if (_labelPronunciationWord != null) _labelPronunciationWord.text = "";
        _doneAnswer = false;
        _isWait = false;
        _answerTimer?.SendMessage("ResetTimer");
        if (_isInfiniteDungeon)
        {
            _monsterGraveObj?.SetActive(false);
            Link(_animatorLink, 1)?.SetActive(true);
            _monsterBoxAni?.Play("HeroAni_Appear");
            _hpMonster = _hpMonsterMax;
            HpGaugeUpdate();
        }
        yield return Wait.Seconds(0.5f);
        CallQuestion();
    }

    public void BnStrokeClear()
    {
        foreach (var b in _answerBn)
        {
            Link(b, 0)?.SetActive(false);
            Link(b, 1)?.SetActive(false);
        }
    }

    // ---------- combat ----------

    public void AttackAction(bool _isHero) => StartCoroutine(Attack(_isHero));

    void Pop(SceneObject? fx, int? number = null)
    {
        if (fx == null) return;
        if (number is int n && fx.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.text = n.ToString(CultureInfo.InvariantCulture);
        fx.SetActive(true);
        CallTweenAni(fx);
    }

    float TimerFill => _answerTimer?.GetComponent<Timer_NamedMessage>()?._gaugeFillAmount ?? 0f;

    IEnumerator Attack(bool isHero)
    {
        _answerTimer?.SendMessage("StopTimer");
        yield return Wait.Seconds(0.5f);
        StartCoroutine(ShowCorrectAnswerSign(Link(_answerBn[0], 1)));
        StartCoroutine(VoiceCall());
        if (_isInfiniteDungeon) yield return isHero ? DungeonHeroAttack() : DungeonMonsterAttack();
        else yield return isHero ? HeroAttack() : MonsterAttack();
    }

    IEnumerator HeroAttack()
    {
        int d = Math.Max(1, _paHero - _pdMonster);
        if (TimerFill > 0.7f)
        {
            _isCriAttack = true;
            d *= 2;
            DailyCount(3);
        }
        _hpMonster -= d;
        yield return Blow(_heroBoxAni, _monsterBoxAni, _heroAni, true);
        if (_isCriAttack)
        {
            Pop(_fxCriDamageCountR, d);
            Pop(_fxCritical);
        }
        else Pop(_fxDamageCountR, d);
        if (_hpMonster < 1)
        {
            _gameState = GameState.Clear;
            _hpMonster = 0;
        }
        HpGaugeUpdate();
        if (_gameState != GameState.Clear)
        {
            yield return Wait.Seconds(0.2f);
            // The princess always lands at least one point, like the hero's own strike.
            int p = Math.Max(1, (_paHero - _pdMonster) / 2);
            _hpMonster -= p;
            _princessAni?.Play("Princess_DashAttack");
            _monsterBoxAni?.Play("HeroAni_Hit");
            yield return Wait.Seconds(0.2f);
            EffectSoundPlay(9);
            yield return Wait.Seconds(0.3f);
            Pop(_fxDamageCountR, p);
            if (_hpMonster < 1)
            {
                _gameState = GameState.Clear;
                _hpMonster = 0;
            }
            HpGaugeUpdate();
        }
        NormalEnd();
    }

    /// <summary>The two beats of every blow: the boxes lunge and flinch, then the striker's own blow lands.</summary>
    IEnumerator Blow(Animator? attackerBox, Animator? targetBox, Animator? striker, bool sound)
    {
        attackerBox?.Play("HeroAni_Attack");
        targetBox?.Play("HeroAni_Hit");
        yield return Wait.Seconds(0.2f);
        striker?.Play("Attack");
        if (sound) EffectSoundPlay(9);
        yield return Wait.Seconds(0.3f);
    }

    /// <summary>A fallen hero with a rebirth left stands up again at half strength.</summary>
    IEnumerator Reborn(bool sound)
    {
        HpGaugeUpdate();
        yield return Wait.Seconds(1f);
        _abilityOfRebirth -= 1;
        Pop(_fxRebirth);
        if (sound) EffectSoundPlay(7);
        _hpHero = _hpHeroMax / 2;
        ShowAbilityInfo();
    }

    IEnumerator ShieldBlock()
    {
        _stageDamageCount += 1;
        _abilityOfShield -= 1;
        yield return Blow(_monsterBoxAni, null, _monsterAni, false);
        Pop(_fxDamageCountShield);
        ShowAbilityInfo();
    }

    IEnumerator MonsterAttack()
    {
        if (_abilityOfShield > 0)
        {
            yield return ShieldBlock();
            NormalEnd();
            yield break;
        }
        int d = Math.Max(1, _paMonster - _pdHero);
        _hpHero -= d;
        _stageDamageCount += 1;
        yield return Blow(_monsterBoxAni, _heroBoxAni, _monsterAni, true);
        Pop(_fxDamageCountL, d);
        if (_hpHero <= 0)
        {
            _hpHero = 0;
            if (_abilityOfRebirth > 0) yield return Reborn(sound: true);
            else _gameState = GameState.Death;
        }
        NormalEnd();
    }

    void NormalEnd()
    {
        _isCriAttack = false;
        HpGaugeUpdate();
        ShowScore();
        BattleResult();
    }

    IEnumerator DungeonHeroAttack()
    {
        int d = _paHero;
        _hpMonster = 0;
        yield return Blow(_heroBoxAni, _monsterBoxAni, _heroAni, true);
        Pop(_fxDamageCountR, d);
        HpGaugeUpdate();
        yield return Wait.Seconds(1f);
        Link(_animatorLink, 1)?.SetActive(false);
        _monsterGraveObj?.SetActive(true);
        InfiniteEnd();
    }

    IEnumerator DungeonMonsterAttack()
    {
        if (_abilityOfShield > 0)
        {
            yield return ShieldBlock();
            InfiniteEnd();
            yield break;
        }
        int d = _hpHero;
        _hpHero = 0;
        _stageDamageCount += 1;
        yield return Blow(_monsterBoxAni, _heroBoxAni, _monsterAni, true);
        Pop(_fxDamageCountL, d);
        if (_abilityOfRebirth > 0) yield return Reborn(sound: false);
        else _gameState = GameState.Death;
        InfiniteEnd();
    }

    void InfiniteEnd()
    {
        HpGaugeUpdate();
        ShowScore();
        BattleResultInfiniteDungeon();
    }

    public void BattleResult() => StartCoroutine(CheckAfterAttack());

    IEnumerator CheckAfterAttack()
    {
        switch (_gameState)
        {
            case GameState.Battle:
                ResetQuestion();
                break;
            case GameState.Clear:
            {
                yield return Wait.Seconds(0.5f);
                Link(_animatorLink, 1)?.SetActive(false);
                _monsterGraveObj?.SetActive(true);
                DailyCount(0);
                yield return Wait.Seconds(0.5f);
                _fxClear?.SetActive(true);
                int s = _stageNum, c = _stageClear, D = _stageDamageCount;
                var key = "Stage_" + s;
                if (D == 0)
                {
                    _battleQuality = 3;
                    _stageRewardGold = 60 * (s + 1);
                    if (Profile.GetInt(key) < 3) _newThreeStar = true;
                    Profile.SetInt(key, 3);
                    DailyCount(1);
                }
                else if (D <= 2)
                {
                    _battleQuality = 2;
                    _stageRewardGold = 40 * (s + 1);
                    if (c < 2) Profile.SetInt(key, 2);
                }
                else
                {
                    _battleQuality = 1;
                    _stageRewardGold = 20 * (s + 1);
                    if (c < 1) Profile.SetInt(key, 1);
                }
                if (_maxWordNum != _lastWordNum && Profile.GetInt("Stage_" + (s + 1)) == -1) Profile.SetInt("Stage_" + (s + 1), 0);
                yield return Wait.Seconds(2f);
                ShowResult(true);
                break;
            }
            case GameState.Death:
                yield return Wait.Seconds(1f);
                _fxGameOver?.SetActive(true);
                if (BindLabel("Label_RubyCount") is { } rubies) rubies.text = Profile.GetInt("MyRuby").ToString(CultureInfo.InvariantCulture);
                yield return Wait.Seconds(2f);
                MovePosition.Place(_panelGamePreResult, Vector3.Zero);
                break;
        }
    }

    public void BattleResultInfiniteDungeon() => StartCoroutine(CheckAfterDungeonAttack());

    IEnumerator CheckAfterDungeonAttack()
    {
        if (_gameState == GameState.Battle) ResetQuestion();
        else if (_gameState == GameState.Death)
        {
            yield return Wait.Seconds(1f);
            _fxGameOver?.SetActive(true);
            yield return Wait.Seconds(2f);
            ShowResult(false);
        }
    }

    public void SpendRubyAndRebirth()
    {
        int rubies = Profile.GetInt("MyRuby");
        if (rubies <= 0)
        {
            ShowWarningMessage("You don't have enough ruby.");
            return;
        }
        Profile.SetInt("MyRuby", rubies - 1);
        MovePosition.Place(_panelGamePreResult, new Vector3(-1500, 0, 0));
        RebirthHeroGameOver();
    }

    public void CallSeeAdsAndRebirth() => SeeAdsAndRebirth();

    public void SeeAdsAndRebirth()
    {
        MovePosition.Place(_panelGamePreResult, new Vector3(-1500, 0, 0));
        RebirthHeroGameOver();
    }

    public void RebirthHeroGameOver() => StartCoroutine(Rebirth());

    IEnumerator Rebirth()
    {
        _fxGameOver?.SetActive(false);
        yield return Wait.Seconds(0.2f);
        Pop(_fxRebirth);
        EffectSoundPlay(7);
        _hpHero = _hpHeroMax / 2;
        HpGaugeUpdate();
        _gameState = GameState.Battle;
        ResetQuestion();
    }

    public void GiveUpGame() => StartCoroutine(GiveUp());

    IEnumerator GiveUp()
    {
        MovePosition.Place(_panelGamePreResult, new Vector3(-1500, 0, 0));
        yield return Wait.Seconds(0.5f);
        ShowResult(false);
    }

    public void StageRewardGoldCount() => _stageRewardGold = (20 * _stageNum + 20) * _battleQuality;

    // ---------- results ----------

    void Show(string name, bool on) => Bind(name)?.SetActive(on);

    public void ShowResult(bool _isWin)
    {
        int s = _stageNum;
        if (_isInfiniteDungeon)
        {
            int g = (int)(_myScore * 10);
            _stageRewardGold = g;
            SubmitGold(g);
            if (_labelRewardGold != null) _labelRewardGold.text = g == 0 ? "0" : Group(g);
            if (g == 0) Show("Bn_SeeAdsGoldDouble", false);
            var scoreKey = "Stage_" + s + "_Score";
            if (_myScore > Profile.GetInt(scoreKey))
            {
                Profile.SetInt(scoreKey, (int)_myScore);
                _fxNewRecord?.SetActive(true);
            }
            if (_labelLvUpInfo != null) _labelLvUpInfo.text = "Lv." + _heroLv;
            if (_labelQuestionResult != null) _labelQuestionResult.text = "";
            if (BindLabel("Label_QuestionResultTitle") is { } title) title.text = "";
            if (BindLabel("Label_QuestionResultInfinity") is { } inf) inf.text = F(_myScore);
            Show("BnGroup_Win", false);
            Show("Result_Lose", false);
            EffectSoundPlay(4);
            Show("BGM", false);
        }
        else
        {
            if (_isWin)
            {
                _fxWin?.SetActive(true);
                Show("BGM", false);
                EffectSoundPlay(4);
                SubmitGold(_stageRewardGold);
                if (_labelRewardGold != null) _labelRewardGold.text = Group(_stageRewardGold);
                if (_newThreeStar)
                {
                    Profile.SetInt("MyRuby", Profile.GetInt("MyRuby") + 1);
                    if (_labelRewardRuby != null)
                    {
                        _labelRewardRuby.text = "1";
                        _labelRewardRuby.gameObject.parent?.SetActive(true);
                    }
                }
                if (_labelLvUpInfo != null) _labelLvUpInfo.text = "Lv." + _heroLv;
                Show("BnGroup_Infinity", false);
                Show("Result_Lose", false);
                if (_maxWordNum == _lastWordNum) Show("Bn_GoNext", false);
                StartCoroutine(ShowStarEvent());
            }
            else
            {
                EffectSoundPlay(5);
                Show("BGM", false);
                if (_labelLvUpInfo != null) _labelLvUpInfo.text = "Lv." + _heroLv;
                Show("Result_Win", false);
            }
            float rate = _questionCount > 0 ? _myScore / _questionCount * 100 : 0;
            if (_labelQuestionResult != null)
                _labelQuestionResult.text = F(_questionCount) + "\n" + F(_myScore) + "\n" + MathF.Round(rate, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture) + "%";
            if (s == 3) StartCoroutine(RateItCall());
        }
        SaveDailyRecord();
        if (_panelGameResult?.GetComponent<Tween>() is { } t) t.PlayForward();
        else if (_panelGameResult != null) _panelGameResult.localPosition = Vector3.Zero;
    }

    public void SubmitGold(int gold) => Profile.SetInt("MyGold", Profile.GetInt("MyGold") + gold);

    public IEnumerator ShowStarEvent()
    {
        yield return Wait.Seconds(0.2f);
        for (int i = 0; i < _battleQuality; i++)
        {
            yield return Wait.Seconds(0.2f);
            Link(gameObject, i)?.SetActive(true);
        }
    }

    public IEnumerator RateItCall()
    {
        if (_rateIt) yield break;
        yield return Wait.Seconds(1f);
        if (World.FindAny("RatePopupMgr") is { } rate) rate.SendMessage("OpenRatePopup");
    }

    public void SaveDailyRecord()
    {
        var now = Device.Now();
        var key = now.Year + "_" + now.Month + "_" + now.Day;
        Profile.SetInt(key, Profile.GetInt(key) + (int)_questionCount);
    }

    public void CallSeeAdsAndDoubleGold() => AdMobManager._adMobManager?.ShowRewardAd();

    public void SeeAdsAndDoubleGold() => StartCoroutine(DoubleGold());

    IEnumerator DoubleGold()
    {
        yield return Wait.Seconds(1f);
        SubmitGold(_stageRewardGold);
        if (_labelRewardGold != null) _labelRewardGold.text += " (+" + Group(_stageRewardGold) + ")";
        Show("Bn_SeeAdsGoldDouble", false);
        EffectSoundPlay(6);
    }

    void SwitchOn(string loader)
    {
        if (Bind(loader)?.GetComponent<PreLoading>() is { } l) l.enabled = true;
    }

    public void GoRetryScene()
    {
        int ap = Profile.GetInt("UserAp");
        if (ap <= 0)
        {
            ShowWarningMessage("You don't have enough energy");
            return;
        }
        Profile.SetInt("UserAp", ap - 1);
        CheckShowInterstitialAd();
        SwitchOn("PreLoading_Main");
    }

    public void GoNextScene() => StartCoroutine(OpenNextStage());

    IEnumerator OpenNextStage()
    {
        int ap = Profile.GetInt("UserAp");
        var rows = Enumerable.Range(0, 5).Select(i => World.FindAny("WordStats_" + i)?.GetComponent<WordStats>()).ToArray();
        if (ap <= 0)
        {
            ShowWarningMessage("You don't have enough energy");
            yield break;
        }
        var words = WordDataLoad._wordDataLoad;
        var (min, max) = StageRange(_stageNum + 1);
        var jp = BindLabel("Label_QuestWordJp");
        var kr = BindLabel("Label_QuestWordKr");
        var pr = BindLabel("Label_QuestWordPr");
        if (jp != null) jp.text = "";
        if (kr != null) kr.text = "\n";
        if (pr != null) pr.text = "\n";
        for (int w = min; w <= max; w++)
        {
            var entry = EntryEn(w);
            int first = entry.IndexOf('[');
            int second = first < 0 ? -1 : entry.IndexOf('[', first + 1);
            if (jp != null) jp.text += (first < 0 ? entry : entry[..first]) + "\n\n";
            if (kr != null) kr.text += (words != null && words._wordDataDbKr.TryGetValue(w, out var d) ? d : "") + "\n\n";
            if (pr != null) pr.text += "[" + (first < 0 ? "" : second < 0 ? entry[(first + 1)..] : entry[(first + 1)..second]) + "\n\n";
        }
        for (int i = 0; i < rows.Length; i++)
            if (rows[i] != null) rows[i]!._wordNum = min + i;
        yield return Wait.Seconds(0.2f);
        MovePosition.Place(Bind("Panel_NextStageInfo"), Vector3.Zero);
    }

    public void CloseNextScene() => MovePosition.Place(Bind("Panel_NextStageInfo"), new Vector3(-2000, 0, 0));

    public void StartNextScene() => StartCoroutine(StartNext());

    IEnumerator StartNext()
    {
        int a = Profile.GetInt("UserAp");
        var (min, max) = StageRange(_stageNum + 1);
        Profile.SetInt("SelectStageNum", _stageNum + 1);
        Profile.SetInt("MinWordNum", min);
        Profile.SetInt("MaxWordNum", max);
        yield return Wait.Seconds(0.2f);
        Profile.SetInt("UserAp", a - 1);
        CheckShowInterstitialAd();
        SwitchOn("PreLoading_Main");
    }

    public void GoIntroScene()
    {
        Time.timeScale = 1;
        AdMobManager._adMobManager?.HideBannerAdB();
        CheckShowInterstitialAd();
        SwitchOn("PreLoading_Intro");
    }

    public void CheckShowInterstitialAd()
    {
        if (_stageNum <= 4) return;
        int n = Profile.GetInt("PlayCount") + 1;
        if (n < 2)
        {
            Profile.SetInt("PlayCount", n);
            return;
        }
        AdMobManager._adMobManager?.ShowInterstitialAd();
        Profile.SetInt("PlayCount", 0);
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

    static SoundDataAssetLink? SoundTable() => SoundDataAssetLink._soundDataAssetLink;

    AudioClip? SoundClip(int n) => _soundDataAssetLink?.Clip(n) ?? SoundTable()?.Clip(n);

    static void DailyCount(int counter) => DailyAchieveMgr._dailyAchieveMgr?.DailyAchieveAddCount(counter);
}
