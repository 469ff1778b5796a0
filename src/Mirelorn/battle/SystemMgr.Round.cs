using System.Collections;
using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Platform;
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
        var words = WordDataLoad._wordDataLoad;
        view.Question.text = SplitWordQuestion(EntryEn(k));
        ReshufflePostion();
        // The wrong options are the nearest words that this battle itself asks.
        int[] values = [k, .. AnswerOptions.Range(_minWordNum, _maxWordNum, _lastWordNum).WrongFor(k)];
        for (int i = 0; i < 4; i++)
        {
            var a = view.Answers[i];
            a.Number._value = values[i];
            a.Label.text = SplitWordAnswer(words != null && words._wordDataDbKr.TryGetValue(values[i], out var d) ? d : "");
            a.Button.localPosition = _randomAnswerBnPostion[i];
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

    IEnumerator WaitAnswer()
    {
        // A new profile's first question waits for the guide to be read: its clock has not started.
        if (!_guided && GuidePending) yield return Guide();
        _isWait = true;
        view.Timer.StartTimer();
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
        if (w == _correctAnswer) CorrectJudgment(); else InCorrectJudgment();
    }

    void Judge(Rgba colour, int textId, int sound)
    {
        view.Judgment.color = colour;
        view.Judgment.text = LanguageDataLoad.Text(textId);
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

    /// <summary>The answer timer's ticks in its last second, only while an answer is awaited.</summary>
    public void TimeLowTick()
    {
        if (_isWait) EffectSoundPlay(SoundDataAssetLink.TimerTick);
    }

    public void TimeOver()
    {
        // A late timer message after an answer must not start a second attack.
        if (!_isWait) return;
        _doneAnswer = true;
        _isWait = false;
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
        foreach (var a in view.Answers)
        {
            a.Stroke.SetActive(false);
            a.Sign.SetActive(false);
        }
    }

    /// <summary>The battle is decided: the question, its answers and the timer leave the quiz panel.</summary>
    void EndRound()
    {
        view.Round.SetActive(false);
        view.Question.text = "";
        view.PronunciationWord.text = "";
    }
}
