using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Core;
using Mirelorn.Features;
using Mirelorn.Platform;

namespace Mirelorn.Battle;

/// <summary>Combat: every answer becomes a blow, and the check after it decides how the battle goes on.</summary>
public sealed partial class SystemMgr
{
    // The effects, in the order the scene lists them.
    SceneObject FxDamageCountL => view.Effects[0];
    SceneObject FxDamageCountR => view.Effects[1];
    SceneObject FxClear => view.Effects[2];
    SceneObject FxGameOver => view.Effects[3];
    SceneObject FxCritical => view.Effects[4];
    SceneObject FxCriDamageCountR => view.Effects[5];
    SceneObject FxDamageCountShield => view.Effects[6];
    SceneObject FxRebirth => view.Effects[7];

    public void AttackAction(bool _isHero) => StartCoroutine(Attack(_isHero));

    /// <summary>
    /// Shows an effect from its start. Hiding it first restarts its lifetime, so an effect shown again
    /// while still up gets its whole moment instead of the rest of the earlier one.
    /// </summary>
    void Pop(SceneObject fx, int? number = null)
    {
        if (number is int n && fx.GetComponentInChildren<Label>(includeInactive: true) is { } label) label.text = n.ToString(CultureInfo.InvariantCulture);
        fx.SetActive(false);
        fx.SetActive(true);
        CallTweenAni(fx);
    }

    float TimerFill => view.Timer._gaugeFillAmount;

    IEnumerator Attack(bool isHero)
    {
        view.Timer.StopTimer();
        yield return Wait.Seconds(0.5f);
        StartCoroutine(ShowCorrectAnswerSign(view.Answers[0].Sign));
        Speak();
        if (_isInfiniteDungeon) yield return isHero ? DungeonHeroAttack() : DungeonMonsterAttack();
        else yield return isHero ? HeroAttack() : MonsterAttack();
    }

    IEnumerator HeroAttack()
    {
        var (d, critical) = BattleRules.HeroBlow(_paHero, _pdMonster, TimerFill);
        if (critical)
        {
            _isCriAttack = true;
            DailyCount(3);
        }
        _hpMonster -= d;
        yield return Blow(_heroBoxAni, _monsterBoxAni, _heroAni, !_isCriAttack);
        // A critical blow rings out louder than a plain hit.
        if (_isCriAttack) EffectSoundPlay(SoundId.Critical);
        if (_isCriAttack)
        {
            Pop(FxCriDamageCountR, d);
            Pop(FxCritical);
        }
        else Pop(FxDamageCountR, d);
        if (_hpMonster < 1)
        {
            _gameState = GameState.Clear;
            _hpMonster = 0;
        }
        HpGaugeUpdate();
        if (_gameState != GameState.Clear)
        {
            yield return Wait.Seconds(0.2f);
            int p = BattleRules.PrincessBlow(_paHero, _pdMonster);
            _hpMonster -= p;
            _princessAni?.Play("Princess_DashAttack");
            _monsterBoxAni?.Play("HeroAni_Hit");
            yield return Wait.Seconds(0.2f);
            EffectSoundPlay(SoundId.Hit);
            yield return Wait.Seconds(0.3f);
            Pop(FxDamageCountR, p);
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
        if (sound) EffectSoundPlay(SoundId.Hit);
        yield return Wait.Seconds(0.3f);
    }

    /// <summary>A fallen hero with a rebirth left stands up again at half strength.</summary>
    IEnumerator Reborn(bool sound)
    {
        HpGaugeUpdate();
        yield return Wait.Seconds(1f);
        _abilityOfRebirth -= 1;
        StandUp();
        Pop(FxRebirth);
        if (sound) EffectSoundPlay(SoundId.LevelUp);
        _hpHero = BattleRules.RevivedHp(_hpHeroMax);
        ShowAbilityInfo();
    }

    /// <summary>The hero at 0 hit points lies down until revived, with the sound of the fall.</summary>
    void FallDown()
    {
        _heroAni?.Play("Fallen");
        EffectSoundPlay(SoundId.HeroDown);
    }

    void StandUp()
    {
        if (_heroAni?.currentState == "Fallen") _heroAni.Stop();
    }

    IEnumerator ShieldBlock()
    {
        _stageDamageCount += 1;
        _abilityOfShield -= 1;
        yield return Blow(_monsterBoxAni, null, _monsterAni, false);
        Pop(FxDamageCountShield);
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
        int d = BattleRules.MonsterBlow(_paMonster, _pdHero);
        _hpHero -= d;
        _stageDamageCount += 1;
        yield return Blow(_monsterBoxAni, _heroBoxAni, _monsterAni, true);
        Pop(FxDamageCountL, d);
        if (_hpHero <= 0)
        {
            _hpHero = 0;
            FallDown();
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
        Pop(FxDamageCountR, d);
        HpGaugeUpdate();
        yield return Wait.Seconds(1f);
        view.MonsterBox.SetActive(false);
        view.Grave.SetActive(true);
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
        Pop(FxDamageCountL, d);
        FallDown();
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
                    EndRound();
                    yield return Wait.Seconds(0.5f);
                    view.MonsterBox.SetActive(false);
                    view.Grave.SetActive(true);
                    // A review is no stage: it clears none, for the map or for the day's goals.
                    if (!_isReview) DailyCount(0);
                    yield return Wait.Seconds(0.5f);
                    Pop(FxClear);
                    PayStageWon();
                    yield return Wait.Seconds(2f);
                    ShowResult(true);
                    break;
                }
            case GameState.Death:
                _continueChosen = false;
                EndRound();
                yield return Wait.Seconds(1f);
                Pop(FxGameOver);
                view.RubyCount.text = Wallet.Rubies.ToString(CultureInfo.InvariantCulture);
                yield return Wait.Seconds(2f);
                // "Time's Up!" or "Wrong!" has been read; the question is now whether to go on.
                view.Judgment.text = "";
                MovePosition.Place(view.PreResult, Vector3.Zero);
                break;
        }
    }

    public void BattleResultInfiniteDungeon() => StartCoroutine(CheckAfterDungeonAttack());

    IEnumerator CheckAfterDungeonAttack()
    {
        if (_gameState == GameState.Battle) ResetQuestion();
        else if (_gameState == GameState.Death)
        {
            EndRound();
            yield return Wait.Seconds(1f);
            Pop(FxGameOver);
            yield return Wait.Seconds(2f);
            ShowResult(false);
        }
    }

    /// <summary>Set once the player has answered the continue panel, so a second tap cannot revive or settle twice.</summary>
    bool _continueChosen;

    bool ChooseContinue()
    {
        if (_gameState != GameState.Death || _continueChosen) return false;
        _continueChosen = true;
        return true;
    }

    public void SpendRubyAndRebirth()
    {
        if (_gameState != GameState.Death || _continueChosen) return;
        if (!Wallet.SpendRubies(1))
        {
            ShowWarningMessage("You don't have enough ruby.");
            return;
        }
        ChooseContinue();
        MovePosition.Place(view.PreResult, new Vector3(-1500, 0, 0));
        RebirthHeroGameOver();
    }

    public void CallSeeAdsAndRebirth() => SeeAdsAndRebirth();

    public void SeeAdsAndRebirth()
    {
        if (!ChooseContinue()) return;
        MovePosition.Place(view.PreResult, new Vector3(-1500, 0, 0));
        RebirthHeroGameOver();
    }

    public void RebirthHeroGameOver() => StartCoroutine(Rebirth());

    IEnumerator Rebirth()
    {
        FxGameOver.SetActive(false);
        yield return Wait.Seconds(0.2f);
        StandUp();
        Pop(FxRebirth);
        EffectSoundPlay(SoundId.LevelUp);
        _hpHero = BattleRules.RevivedHp(_hpHeroMax);
        HpGaugeUpdate();
        _gameState = GameState.Battle;
        ResetQuestion();
    }

    public void GiveUpGame()
    {
        if (ChooseContinue()) StartCoroutine(GiveUp());
    }

    IEnumerator GiveUp()
    {
        MovePosition.Place(view.PreResult, new Vector3(-1500, 0, 0));
        yield return Wait.Seconds(0.5f);
        ShowResult(false);
    }

    public void StageRewardGoldCount() => _stageRewardGold = (20 * _stageNum + 20) * _battleQuality;

    /// <summary>
    /// A won stage's stars, the stage after it, its gold and a first three stars' ruby, all in the
    /// frame the monster falls: the results only show them, so nothing is lost if the battle ends sooner.
    /// A won review pays the gold of its stage by the same stars, and writes no stars, stage or ruby.
    /// </summary>
    void PayStageWon()
    {
        var won = BattleRules.StageWon(_stageNum, _stageDamageCount);
        _battleQuality = won.Stars;
        _stageRewardGold = won.Gold;
        if (_isReview)
        {
            Wallet.AddGold(_stageRewardGold);
            return;
        }
        var key = Keys.Stage(_stageNum);
        // A stored state outside the stage states (a damaged restore) counts as not yet cleared.
        int stored = Math.Clamp(key.Get(), -1, 3);
        // A stage record that cannot be read may have had its three stars: their ruby is not paid twice.
        _newThreeStar = won.Stars == 3 && stored < 3 && !key.Unreadable;
        key.Set(BattleRules.KeptStars(stored, won.Stars));
        if (won.Stars == 3) DailyCount(1);
        if (_maxWordNum != _lastWordNum && Keys.Stage(_stageNum + 1).Get() == -1) Keys.Stage(_stageNum + 1).Set(0);
        Wallet.AddGold(_stageRewardGold);
        if (_newThreeStar) Wallet.AddRubies(1);
    }
}
