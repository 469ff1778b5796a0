using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelorn.Behaviours;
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
        yield return Blow(_heroBoxAni, _monsterBoxAni, _heroAni, !_isCriAttack);
        // A critical blow rings out louder than a plain hit.
        if (_isCriAttack) EffectSoundPlay(SoundDataAssetLink.Critical);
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
            // The princess always lands at least one point, like the hero's own strike.
            int p = Math.Max(1, (_paHero - _pdMonster) / 2);
            _hpMonster -= p;
            _princessAni?.Play("Princess_DashAttack");
            _monsterBoxAni?.Play("HeroAni_Hit");
            yield return Wait.Seconds(0.2f);
            EffectSoundPlay(9);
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
        if (sound) EffectSoundPlay(9);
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
        if (sound) EffectSoundPlay(7);
        _hpHero = _hpHeroMax / 2;
        ShowAbilityInfo();
    }

    /// <summary>The hero at 0 hit points lies down until revived, with the sound of the fall.</summary>
    void FallDown()
    {
        _heroAni?.Play("Fallen");
        EffectSoundPlay(SoundDataAssetLink.HeroDown);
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
        int d = Math.Max(1, _paMonster - _pdHero);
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
                    DailyCount(0);
                    yield return Wait.Seconds(0.5f);
                    Pop(FxClear);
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
                _continueChosen = false;
                EndRound();
                yield return Wait.Seconds(1f);
                Pop(FxGameOver);
                view.RubyCount.text = Profile.GetInt("MyRuby").ToString(CultureInfo.InvariantCulture);
                yield return Wait.Seconds(2f);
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
        int rubies = Profile.GetInt("MyRuby");
        if (rubies <= 0)
        {
            ShowWarningMessage("You don't have enough ruby.");
            return;
        }
        ChooseContinue();
        Profile.SetInt("MyRuby", rubies - 1);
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
        EffectSoundPlay(7);
        _hpHero = _hpHeroMax / 2;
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
}
