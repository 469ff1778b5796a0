using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.Core;
using Mirelorn.UiKit;

namespace Mirelorn.Features;

/// <summary>
/// The lobby's mini game: monsters walk in from both edges and the hero, turned left or right, strikes
/// the ones in front of him. The panel's contact zones report kills and the monster that gets through.
/// One gold a kill, and a best score.
/// </summary>
public sealed class MiniGame : Behaviour
{
    /// <summary>The scene's objects, handed over before the game wakes.</summary>
    public MiniGameView view = null!;

    public bool _onGame;
    public SceneObject? _heroBox, _monsterBox, _bnStart, _bnClose;
    public Label? _rewardGroup;
    public SceneObject? _fxPosition, _fxHighScore, _fxHitLabel, _fxHeroDeth;
    public Animator? _heroAni;
    public Label? _labelMonDeathCount, _labelBestScore;
    public int _highScore;
    public int _monDeathCount;

    public static readonly Vector3[] SpawnPos = [new(-720, -315, 0), new(720, -315, 0)];
    public static readonly Vector3[] MonsterScale = [new(1, 1, 1), new(-1, 1, 1)];
    public const string AttackState = "HeroMinigame_Attack";
    public const string MonsterTag = "Monster";
    /// <summary>From this many kills of a run on, monsters come faster.</summary>
    public const int FastAfter = 20;

    /// <summary>Set while the end of a run plays, so a second monster arriving does not end it twice.</summary>
    bool _ending;

    protected internal override void Awake()
    {
        (_heroBox, _monsterBox, _bnStart, _bnClose) = (view.HeroBox, view.MonsterBox, view.BnStart, view.BnClose);
        _rewardGroup = view.RewardGroup;
        (_fxPosition, _fxHighScore, _fxHitLabel, _fxHeroDeth) = (view.FxPosition, view.FxHighScore, view.FxHitLabel, view.FxHeroDeth);
        _heroAni = view.HeroAni;
        (_labelMonDeathCount, _labelBestScore) = (view.LabelMonDeathCount, view.LabelBestScore);
    }

    protected internal override void Start() => GameReset();

    protected internal override void Update()
    {
        // The arrow keys stand for taps on the turn buttons, so they act only where a tap would.
        if (Input.GetKeyDown(Key.Left)) view.TurnLeft.PressIfReachable();
        if (Input.GetKeyDown(Key.Right)) view.TurnRight.PressIfReachable();
    }

    static IntroMgr? Lobby => IntroMgr._introMgr;

    public void GameReset()
    {
        _highScore = Keys.MiniGame(0).Get();
        if (_labelBestScore != null) _labelBestScore.text = "High Score\n" + Amounts.Number(_highScore);
        _fxHighScore?.SetActive(false);
        view.Result.Close();
        _bnClose?.SetActive(true);
        _bnStart?.SetActive(true);
        _heroBox?.SetActive(true);
        _monDeathCount = 0;
        if (_labelMonDeathCount != null) _labelMonDeathCount.text = "0";
    }

    public void GameStart()
    {
        if (_onGame || _ending) return;
        _bnClose?.SetActive(false);
        _bnStart?.SetActive(false);
        _onGame = true;
        if (view.Panel != null) view.Panel.state = (int)LobbyState.MiniGamePlay;
        StartCoroutine(MonsterSpawn());
    }

    /// <summary>Seconds before the next monster: quicker once the run has its 20 kills.</summary>
    public float SpawnDelay() => _monDeathCount < FastAfter ? Device.Random.Range(0.8f, 1.0f) : Device.Random.Range(0.5f, 0.7f);

    IEnumerator MonsterSpawn()
    {
        while (_onGame)
        {
            yield return Wait.Seconds(SpawnDelay());
            if (!_onGame || _monsterBox == null) yield break;
            var monster = _monsterBox.Instantiate(_monsterBox.parent);
            int side = Device.Random.Range(0, 2);
            monster.localScale = MonsterScale[side];
            monster.localPosition = SpawnPos[side];
            monster.SetActive(true);
        }
    }

    public void HeroTurn(int dir)
    {
        if (_heroBox == null || dir is not (0 or 1)) return;
        // The attack's swing scales the hero and puts back the scale it began with: a turn during it
        // would be undone, and the zone would swing back into the monster just struck.
        _heroAni?.Stop();
        _heroBox.localScale = dir == 1 ? new Vector3(1, 1, 1) : new Vector3(-1, 1, 1);
    }

    public void MonsterDeath()
    {
        if (!_onGame) return;
        _monDeathCount += 1;
        if (_labelMonDeathCount != null) _labelMonDeathCount.text = Amounts.Number(_monDeathCount);
        _heroAni?.Play(AttackState);
        if (_fxHitLabel != null && _fxPosition != null)
        {
            var hit = _fxHitLabel.Instantiate(_monsterBox?.parent);
            hit.localScale = Vector3.One;
            PlaceAtWorld(hit, _fxPosition.position);
            hit.SetActive(true);
        }
        Notices.Sound(SoundId.Hit);
    }

    static void PlaceAtWorld(SceneObject o, Vector3 world)
    {
        if (o.parent == null)
        {
            o.localPosition = world;
            return;
        }
        var s = o.parent.lossyScale;
        var d = world - o.parent.position;
        o.localPosition = new Vector3(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y, d.Z);
    }

    public void HeroDeath()
    {
        // Two monsters can reach the hero; only the first ends the run, or it would pay twice.
        if (!_onGame || _ending) return;
        StartCoroutine(EndRun());
    }

    IEnumerator EndRun()
    {
        _ending = true;
        _onGame = false;
        yield return Wait.Seconds(0.1f);
        _heroBox?.SetActive(false);
        if (_fxHeroDeth != null)
        {
            var fx = _fxHeroDeth.Instantiate(_monsterBox?.parent);
            fx.localScale = Vector3.One;
            fx.localPosition = Vector3.Zero;
            fx.SetActive(true);
        }
        Notices.Sound(SoundId.Wrong);
        foreach (var m in gameObject.Engine.FindAllWithTag(MonsterTag).ToList()) m.Destroy();
        yield return Wait.Seconds(1f);
        ShowReward();
        // The result stays until the player has read it and closes it (its button or the back key).
        yield return Wait.Until(() => !view.Result.IsOpen);
        _ending = false;
        if (view.Panel != null) view.Panel.state = (int)LobbyState.MiniGame;
        GameReset();
    }

    /// <summary>The run's result: monsters defeated, the gold they paid (one a kill) and the best score, a new one marked.</summary>
    void ShowReward()
    {
        bool record = _monDeathCount > _highScore;
        if (_monDeathCount > 0)
        {
            Wallet.AddGold(_monDeathCount);
            if (record) Keys.MiniGame(0).Set(_monDeathCount);
            Notices.Sound(SoundId.Reward);
        }
        if (_rewardGroup != null) _rewardGroup.text = (_monDeathCount > 0 ? "+" : "") + Amounts.Number(_monDeathCount);
        view.ResultDefeated.text = Amounts.Number(_monDeathCount);
        view.ResultBest.text = Amounts.Number(Math.Max(_highScore, _monDeathCount));
        _fxHighScore?.SetActive(record);
        view.Result.Open();
    }
}
