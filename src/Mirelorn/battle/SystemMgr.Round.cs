using System.Collections;
using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Words;

namespace Mirelorn.Battle;

/// <summary>The question round: a word, four definitions, the answer window and its judgment.</summary>
public sealed partial class SystemMgr
{
    public void CallQuestion()
    {
        view.Round.SetActive(true);
        _questionCount += 1;
        int k = DrawWord();
        _correctAnswer = k;
        _preQuestion = k;
        _askedWords.Add(k);
        _questionKind = _review != null ? ReviewRound.KindFor(WordMemories.Read(Profile.Store, k, Device.Now()), Device.Random) : QuestionKind.Meaning;
        ShowQuestionWord(k);
        ReshufflePostion();
        int[] values = [k, .. Options().WrongFor(k)];
        for (int i = 0; i < 4; i++)
        {
            var a = view.Answers[i];
            a.Number._value = values[i];
            a.Label.text = _questionKind == QuestionKind.Reverse ? WordOf(values[i]) : SplitWordAnswer(Definition(values[i]));
            a.Button.localPosition = _randomAnswerBnPostion[i];
        }
        StartCoroutine(WaitAnswer());
    }

    /// <summary>
    /// The wrong options: the nearest words that this battle itself asks, or in a review the nearest
    /// of the words the player has met.
    /// </summary>
    AnswerOptions Options() => _review != null
        ? AnswerOptions.Review(_review.Met, _lastWordNum)
        : AnswerOptions.Range(_minWordNum, _maxWordNum, _lastWordNum);

    string EntryEn(int k) => WordDataLoad._wordDataLoad is { } w && w._wordDataDbEn.TryGetValue(k, out var e) ? e : "";
    static string Definition(int k) => WordDataLoad._wordDataLoad?.Definition(k) ?? "";
    static string WordOf(int k) => WordDataLoad._wordDataLoad?.Word(k) ?? "";
    static string KanaOf(int k) => WordDataLoad._wordDataLoad?.Kana(k) ?? "";
    static bool HidesRomaji(int k) => WordDataLoad._wordDataLoad?.HidesRomaji(k) ?? false;

    /// <summary>
    /// The kana above the word: shown with the kana option on, and in place of a romanization that
    /// would give the answer away.
    /// </summary>
    bool ShowsKana(int k) => _showKana == 1 || (HidesRomaji(k) && _showRomanization == 1);

    /// <summary>What the question shows of word k: the word and its readings, its meaning, or only a speaker.</summary>
    void ShowQuestionWord(int k)
    {
        view.Question.fontSize = _questionSize;
        view.Listen.gameObject.SetActive(false);
        view.Kana.text = "";
        switch (_questionKind)
        {
            case QuestionKind.Reverse:
                // A meaning runs longer than a word.
                view.Question.fontSize = _questionSize * 0.6f;
                view.Question.text = SplitWordAnswer(Definition(k));
                break;
            case QuestionKind.Listen:
                view.Question.text = "";
                view.Listen.gameObject.SetActive(true);
                Speak();
                break;
            default:
                ShowWord(k, ShowsKana(k));
                break;
        }
    }

    /// <summary>The word with its kana (when <paramref name="kana"/>) and romanization (unless it gives the answer away).</summary>
    void ShowWord(int k, bool kana)
    {
        view.Question.text = SplitWordQuestion(EntryEn(k));
        if (HidesRomaji(k)) view.PronunciationWord.text = "";
        view.Kana.text = kana ? KanaOf(k) : "";
    }

    /// <summary>
    /// After the judgment the question shows what it asked: a word asked by ear appears, and a word
    /// missed or run out of time on shows its kana; asked the other way round, the right button
    /// gets the kana under its word.
    /// </summary>
    void RevealWord(bool missed)
    {
        int k = _correctAnswer;
        switch (_questionKind)
        {
            case QuestionKind.Listen:
                view.Listen.gameObject.SetActive(false);
                ShowWord(k, missed || ShowsKana(k));
                break;
            case QuestionKind.Reverse:
                if (missed && KanaOf(k) is { Length: > 0 } kana) view.Answers[0].Label.text = WordOf(k) + "\n" + kana;
                break;
            default:
                if (missed) view.Kana.text = KanaOf(k);
                break;
        }
    }

    /// <summary>The right answer turns green, a wrong pick red; both stay until the next question.</summary>
    void MarkAnswers(int picked)
    {
        Paint(view.Answers[0], RightColour);
        if (picked == _correctAnswer) return;
        foreach (var a in view.Answers)
            if (a.Number._value == picked) Paint(a, WrongColour);
    }

    static readonly Rgba RightColour = Build.Green.Shade(0.85f), WrongColour = Build.Ruby.Shade(0.9f);

    static void Paint(AnswerSlot a, Rgba colour)
    {
        a.Face.color = colour;
        a.Edge.color = colour.Shade(1.35f);
        if (a.Stroke.GetComponent<Image>() is { } stroke) stroke.outlineColor = colour.Shade(1.45f);
    }

    /// <summary>Every answer counts for its word's memory, and a missed word goes on the results' list.</summary>
    void Remember(AnswerOutcome outcome)
    {
        WordMemories.RecordAnswer(Profile.Store, _correctAnswer, outcome, view.Timer._leftTime, view.Timer._setTime, Device.Now());
        if (outcome != AnswerOutcome.Right && !_missedWords.Contains(_correctAnswer)) _missedWords.Add(_correctAnswer);
    }

    /// <summary>"Bn_Listen": says the word of a question asked by ear again.</summary>
    public void ListenAgain()
    {
        if (_isWait && _questionKind == QuestionKind.Listen) Speak();
    }

    int DrawWord()
    {
        if (_review != null && _review.Words.Count > 0) return _review.Next(_preQuestion, Device.Random);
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
        if (_showRomanization == 1) view.PronunciationWord.text = "[" + Reading(entry, first);
        return entry[..first];
    }

    /// <summary>The text between the first "[" and the next one (or the end).</summary>
    static string Reading(string entry, int first)
    {
        int second = entry.IndexOf('[', first + 1);
        return second < 0 ? entry[(first + 1)..] : entry[(first + 1)..second];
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
        for (int i = 0; i < 4; i++) _randomAnswerBnPostion[i] = _answerBnPostion[order[i]];
    }

    /// <summary>Seconds a question asked by ear waits before its timer starts: the word is heard first.</summary>
    public const float ListenLead = 1f;

    IEnumerator WaitAnswer()
    {
        // A new profile's first question waits for the guide to be read: its clock has not started.
        if (!_guided && GuidePending) yield return Guide();
        _isWait = true;
        if (_questionKind == QuestionKind.Listen)
            for (float waited = 0; _isWait && waited < ListenLead; waited += Time.deltaTime) yield return null;
        // An answer given while the word was spoken needs no timer.
        if (_isWait) view.Timer.StartTimer();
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
        view.Answers[i].Stroke.SetActive(true);
    }

    public void GetAnswer(int w)
    {
        if (!_isWait) return;
        _doneAnswer = true;
        _isWait = false;
        bool right = w == _correctAnswer;
        Remember(right ? AnswerOutcome.Right : AnswerOutcome.Wrong);
        MarkAnswers(w);
        RevealWord(missed: !right);
        if (right) CorrectJudgment(); else InCorrectJudgment();
    }

    void Judge(Rgba colour, int textId, SoundId sound)
    {
        view.Judgment.color = colour;
        view.Judgment.text = LanguageDataLoad.Text(textId);
        EffectSoundPlay(sound);
    }

    public void CorrectJudgment()
    {
        Judge(new Rgba(0, 255, 0), TextId.Correct, SoundId.Correct);
        _myScore += 1;
        AttackAction(true);
    }

    public void InCorrectJudgment()
    {
        Judge(new Rgba(255, 0, 0), TextId.Wrong, SoundId.Wrong);
        AttackAction(false);
    }

    /// <summary>The answer timer's ticks in its last second, only while an answer is awaited.</summary>
    public void TimeLowTick()
    {
        if (_isWait) EffectSoundPlay(SoundId.TimerTick);
    }

    public void TimeOver()
    {
        // A late timer message after an answer must not start a second attack.
        if (!_isWait) return;
        _doneAnswer = true;
        _isWait = false;
        Remember(AnswerOutcome.TimeOut);
        MarkAnswers(-1);
        RevealWord(missed: true);
        Judge(new Rgba(255, 0, 0), TextId.TimesUp, SoundId.Wrong);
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

    Coroutine? _speaking;

    /// <summary>Speaks the question word, cutting off a saying of it still under way, which would silence this one as it ends.</summary>
    void Speak()
    {
        if (_speaking != null) StopCoroutine(_speaking);
        _speaking = StartCoroutine(VoiceCall());
    }

    public IEnumerator VoiceCall()
    {
        var voice = view.VoiceAudio;
        voice.clip = null;
        yield return Wait.Seconds(0.1f);
        voice.clip = Assets.LoadClip("WordAudio_" + voiceSet + "/WordAudio_" + _correctAnswer);
        voice.Play();
        yield return Wait.Seconds(1f);
        voice.clip = null;
    }

    public void ResetQuestion() => StartCoroutine(NextQuestion());

    IEnumerator NextQuestion()
    {
        yield return Wait.Seconds(2f);
        LabelAllClear();
        view.PronunciationWord.text = "";
        view.Kana.text = "";
        _doneAnswer = false;
        _isWait = false;
        view.Timer.ResetTimer();
        if (_isInfiniteDungeon)
        {
            view.Grave.SetActive(false);
            view.MonsterBox.SetActive(true);
            _monsterBoxAni?.Play("HeroAni_Appear");
            _hpMonster = _hpMonsterMax;
            HpGaugeUpdate();
        }
        yield return Wait.Seconds(0.5f);
        CallQuestion();
    }

    public void BnStrokeClear()
    {
        for (int i = 0; i < view.Answers.Length; i++)
        {
            var a = view.Answers[i];
            a.Stroke.SetActive(false);
            a.Sign.SetActive(false);
            // The judgment's colours go with the question they marked.
            if (_answerLook.Length <= i) continue;
            a.Face.color = _answerLook[i].face;
            a.Edge.color = _answerLook[i].edge;
            if (a.Stroke.GetComponent<Image>() is { } stroke) stroke.outlineColor = _answerLook[i].stroke;
        }
    }

    /// <summary>The battle is decided: the question, its answers and the timer leave the quiz panel.</summary>
    void EndRound()
    {
        view.Round.SetActive(false);
        view.Question.text = "";
        view.PronunciationWord.text = "";
        view.Kana.text = "";
        view.Listen.gameObject.SetActive(false);
    }
}
