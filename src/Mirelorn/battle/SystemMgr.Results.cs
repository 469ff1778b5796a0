using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Online;
using Mirelorn.Platform;
using Mirelorn.UiKit;
using Mirelorn.Words;

namespace Mirelorn.Battle;

/// <summary>The results: what the battle pays, the day's record, and the ways out of the battle.</summary>
public sealed partial class SystemMgr
{
    bool _goldDoubled;

    public void ShowResult(bool _isWin)
    {
        int s = _stageNum;
        // The battle's own effects and its last judgment have had their moment; the panel takes the screen.
        FxClear.SetActive(false);
        FxGameOver.SetActive(false);
        view.Judgment.text = "";
        view.ResultDim.SetActive(true);
        if (_isInfiniteDungeon)
        {
            int g = BattleRules.DungeonGold(_myScore);
            _stageRewardGold = g;
            Wallet.AddGold(g);
            view.RewardGold.text = g == 0 ? "0" : Group(g);
            if (g == 0) view.DoubleGold.SetActive(false);
            var scoreKey = "Stage_" + s + "_Score";
            if (_myScore > Profile.GetInt(scoreKey))
            {
                Profile.SetInt(scoreKey, (int)_myScore);
                view.NewRecord.SetActive(true);
            }
            view.LvUpInfo.text = "Lv." + _heroLv;
            view.QuestionResultInfinity.text = F(_myScore);
            view.WinButtons.SetActive(false);
            view.Lose.SetActive(false);
            EffectSoundPlay(SoundId.Victory);
            HideMusic();
        }
        else
        {
            if (_isWin)
            {
                view.Win.SetActive(true);
                HideMusic();
                EffectSoundPlay(SoundId.Victory);
                // Paid when the monster fell; the panel shows what was paid.
                view.RewardGold.text = Group(_stageRewardGold);
                if (_newThreeStar)
                {
                    view.RubyRewardLabel.text = "1";
                    view.RubyReward.SetActive(true);
                }
                view.LvUpInfo.text = "Lv." + _heroLv;
                view.Infinity.SetActive(false);
                view.Lose.SetActive(false);
                if (_isReview)
                {
                    // No stars and no stage after it: the panel says what the review went over.
                    view.GoNext.SetActive(false);
                    view.StarSlots.SetActive(false);
                    view.ReviewDone.text = LanguageDataLoad.Format(TextId.WordsReviewed0, _askedWords.Count);
                }
                else
                {
                    if (_maxWordNum == _lastWordNum) view.GoNext.SetActive(false);
                    StartCoroutine(ShowStarEvent());
                }
            }
            else
            {
                EffectSoundPlay(SoundId.Defeat);
                HideMusic();
                view.LvUpInfo.text = "Lv." + _heroLv;
                view.Reward.SetActive(false);
                // Only the block of the mode in play is shown: a lost stage is not a dungeon run.
                view.Infinity.SetActive(false);
            }
            if (s == 3 && !_isReview) StartCoroutine(RateItCall());
        }
        // A dungeon run's figures as a stage's: questions, right answers, hit rate.
        view.QuestionResult.text = F(_questionCount) + "\n" + F(_myScore) + "\n" + HitRate(_questionCount, _myScore);
        ShowMissedWords();
        LayoutReward();
        LayoutButtons();
        SaveDailyRecord();
        if (view.ResultPanel.GetComponent<Tween>() is { } t) t.PlayForward();
        else view.ResultPanel.localPosition = Vector3.Zero;
    }

    internal static string HitRate(float questions, float correct) => BattleRules.HitRate(questions, correct);

    void HideMusic() => _bgm?.SetActive(false);

    /// <summary>Without the double-gold button the reward lines move down into its place, so no hole is left.</summary>
    void LayoutReward() =>
        view.RewardLines.localPosition = view.DoubleGold.activeSelf ? Vector3.Zero : new Vector3(0, -40, 0);

    /// <summary>The stage buttons of the results stand centred in a row: three after a win with a way on, else two.</summary>
    void LayoutButtons()
    {
        bool three = view.Win.activeSelf && view.GoNext.activeSelf;
        float y = view.Retry.localPosition.Y;
        view.Retry.localPosition = new Vector3(three ? -200 : -105, y, 0);
        view.GoIntro.localPosition = new Vector3(three ? 0 : 105, y, 0);
    }

    public void SubmitGold(int gold) => Wallet.AddGold(gold);

    // ---------- the words missed ----------

    readonly List<MissedRow> _missedRows = new();

    /// <summary>Lists every word missed in this battle with its kana, romanization and meaning, each with its speaker.</summary>
    void ShowMissedWords()
    {
        view.MissedTitle.text = LanguageDataLoad.Text(_missedWords.Count == 0 ? TextId.EveryWordRight : TextId.MissedWordsTapOneTo);
        for (int i = _missedRows.Count; i < _missedWords.Count; i++)
        {
            int w = _missedWords[i];
            var row = view.AddMissedRow(i);
            row.Word._wordNum = w;
            row.Text.text = WordOf(w);
            row.Kana.text = KanaOf(w);
            row.Romaji.text = WordDataLoad._wordDataLoad?.Pronunciation(w) ?? "";
            row.Meaning.text = SplitWordAnswer(Definition(w));
            Build.PlaceAfter(row.Text, row.Kana);
            Build.PlaceAfter(row.Romaji, row.Meaning, 16);
            _missedRows.Add(row);
        }
    }

    Coroutine? _confirming;

    /// <summary>A tap on missed word i: it comes up in the next review, and the list's title says so for a moment.</summary>
    public void AddMissedToReview(int i)
    {
        if (i < 0 || i >= _missedRows.Count) return;
        var row = _missedRows[i];
        WordMemories.SetInReview(Profile.Store, row.Word._wordNum, true, Device.Now());
        row.Mark.sprite = "icon_check_mark_button";
        if (_confirming != null) StopCoroutine(_confirming);
        _confirming = StartCoroutine(ConfirmReview(WordOf(row.Word._wordNum)));
    }

    IEnumerator ConfirmReview(string word)
    {
        view.MissedTitle.text = LanguageDataLoad.Format(TextId.N0ComesUpInYour, word);
        view.MissedTitle.color = Build.Green;
        yield return Wait.Realtime(2f);
        view.MissedTitle.text = LanguageDataLoad.Text(TextId.MissedWordsTapOneTo);
        view.MissedTitle.color = Build.Gold;
        _confirming = null;
    }

    public IEnumerator ShowStarEvent()
    {
        yield return Wait.Seconds(0.2f);
        for (int i = 0; i < _battleQuality && i < view.Stars.Length; i++)
        {
            yield return Wait.Seconds(0.2f);
            view.Stars[i].SetActive(true);
        }
    }

    public IEnumerator RateItCall()
    {
        if (_rateIt) yield break;
        yield return Wait.Seconds(1f);
        view.RatePopup?.OpenRatePopup();
    }

    public void SaveDailyRecord()
    {
        var key = Keys.StudyRecord(Device.Now());
        key.Set(key.Get() + (int)_questionCount);
    }

    /// <summary>
    /// One video, once: the button goes the moment it is tapped, so a second tap can neither start
    /// another video nor be paid again. With no video ready it stays, and nothing happens.
    /// </summary>
    public void CallSeeAdsAndDoubleGold()
    {
        if (_goldDoubled || _exiting) return;
        var ads = AdMobManager._adMobManager;
        if (ads?.rewardBasedVideo is not { } video || !video.IsLoaded()) return;
        view.DoubleGold.SetActive(false);
        LayoutReward();
        ads.ShowRewardAd();
    }

    public void SeeAdsAndDoubleGold()
    {
        if (_goldDoubled) return;
        _goldDoubled = true;
        view.DoubleGold.SetActive(false);
        LayoutReward();
        // Paid at once, so leaving the results within the next second loses nothing; the line follows.
        Wallet.AddGold(_stageRewardGold);
        StartCoroutine(ShowDoubledGold());
    }

    IEnumerator ShowDoubledGold()
    {
        yield return Wait.Seconds(1f);
        view.RewardGold.text += " (+" + Group(_stageRewardGold) + ")";
        EffectSoundPlay(SoundId.Reward);
    }

    /// <summary>Marks the start of a way out; false when one has started already.</summary>
    bool BeginExit()
    {
        if (_exiting) return false;
        _exiting = true;
        return true;
    }

    public void GoRetryScene()
    {
        if (_exiting) return;
        // Another review needs words that are due; nothing is spent without them.
        if (_isReview)
        {
            var now = Device.Now();
            var schedule = ReviewSchedule.Read(Profile.Store, _lastWordNum + 1);
            if (schedule.DueAt(now).Count == 0)
            {
                ShowWarningMessage(ReviewText.NothingDue(schedule, now));
                return;
            }
        }
        if (!Wallet.SpendEnergy())
        {
            ShowWarningMessage("You don't have enough energy");
            return;
        }
        BeginExit();
        CheckShowInterstitialAd();
        view.LoadBattle.enabled = true;
    }

    public void GoNextScene()
    {
        if (!_exiting) StartCoroutine(OpenNextStage());
    }

    IEnumerator OpenNextStage()
    {
        if (Wallet.Energy <= 0)
        {
            ShowWarningMessage("You don't have enough energy");
            yield break;
        }
        var words = WordDataLoad._wordDataLoad;
        var (min, max) = StageRange(_stageNum + 1);
        var jp = new System.Text.StringBuilder();
        var kr = new System.Text.StringBuilder("\n");
        var pr = new System.Text.StringBuilder("\n");
        for (int w = min; w <= max; w++)
        {
            var entry = EntryEn(w);
            int first = entry.IndexOf('[');
            jp.Append(first < 0 ? entry : entry[..first]).Append("\n\n");
            kr.Append(words != null && words._wordDataDbKr.TryGetValue(w, out var d) ? d : "").Append("\n\n");
            pr.Append('[').Append(first < 0 ? "" : Reading(entry, first)).Append("\n\n");
        }
        view.QuestWordJp.text = jp.ToString();
        view.QuestWordKr.text = kr.ToString();
        view.QuestWordPr.text = pr.ToString();
        for (int i = 0; i < view.QuestWordRows.Length; i++) view.QuestWordRows[i]._wordNum = min + i;
        for (int i = 0; i < view.QuestWordKana.Length; i++)
        {
            view.QuestWordKana[i].text = min + i <= max ? KanaOf(min + i) : "";
            Build.PlaceAfter(view.QuestWordJp, WordOf(min + i), view.QuestWordKana[i]);
        }
        view.NextStageTheme.text = words?.ThemeCaption(min) ?? "";
        yield return Wait.Seconds(0.2f);
        MovePosition.Place(view.NextStage, Vector3.Zero);
    }

    public void CloseNextScene() => MovePosition.Place(view.NextStage, new Vector3(-2000, 0, 0));

    public void StartNextScene()
    {
        if (BeginExit()) StartCoroutine(StartNext());
    }

    IEnumerator StartNext()
    {
        // The stage after this one is a stage of the map, even after a random-word battle.
        if (SystemStateMgr._systemStateMgr is { } state) state._randomWordsTitle = 0;
        var (min, max) = StageRange(_stageNum + 1);
        Keys.SelectStageNum.Set(_stageNum + 1);
        Keys.MinWordNum.Set(min);
        Keys.MaxWordNum.Set(max);
        yield return Wait.Seconds(0.2f);
        Wallet.SpendEnergy();
        CheckShowInterstitialAd();
        view.LoadBattle.enabled = true;
    }

    public void GoIntroScene()
    {
        if (!BeginExit()) return;
        Time.timeScale = 1;
        AdMobManager._adMobManager?.HideBannerAdB();
        CheckShowInterstitialAd();
        view.LoadLobby.enabled = true;
    }

    public void CheckShowInterstitialAd()
    {
        if (_stageNum <= 4) return;
        int n = Keys.PlayCount.Get() + 1;
        if (n < 2)
        {
            Keys.PlayCount.Set(n);
            return;
        }
        AdMobManager._adMobManager?.ShowInterstitialAd();
        Keys.PlayCount.Set(0);
    }
}
