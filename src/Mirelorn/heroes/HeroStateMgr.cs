using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Heroes;

/// <summary>
/// The table of hero and monster facts: stats for a level, prices, skills and names. Holds no state;
/// one instance lives for the whole run and the battle, lobby and roster reach it through its slot.
/// </summary>
public sealed class HeroStateMgr : Behaviour
{
    public static HeroStateMgr? _heroStateMgr => Instance<HeroStateMgr>.Current;

    // Gauges in the order HP, attack, defence; they drive the stat formulas and the gauge bars.
    static readonly int[,] _heroGauge =
    {
        { 1, 1, 1 }, { 2, 1, 1 }, { 1, 2, 1 }, { 2, 2, 1 }, { 1, 2, 2 },
        { 2, 2, 2 }, { 3, 2, 1 }, { 2, 3, 1 }, { 3, 3, 1 },
    };

    // Prices in hundreds of gold.
    static readonly int[] _heroBuyCost = { 0, 10, 30, 90, 150, 200, 500, 700, 900 };

    // Extra answer seconds, blocked attacks and rebirths per battle.
    static readonly float[,] _heroSkill =
    {
        { 0f, 0f, 0f }, { 0.5f, 0f, 0f }, { 0f, 1f, 0f }, { 1.0f, 0f, 0f }, { 0f, 2f, 0f },
        { 1.5f, 0f, 0f }, { 0.5f, 1f, 0f }, { 0.5f, 0f, 1f }, { 0f, 1f, 1f },
    };

    static readonly string[] _heroSkillInfo =
    {
        "None", "Time_+0.5", "Shield_x1", "Time_+1", "Shield_x2",
        "Time_+1.5", "Time_+0.5\nShield_x1", "Time_+0.5\nRebirth_x1", "Shield_x1\nRebirth_x1",
    };

    const int HeroCount = 9;

    protected internal override void Awake()
    {
        if (!ClaimSingleInstance<HeroStateMgr>()) return;
    }

    public int HeroHp(int _rare, int _lv) => _lv + 100 * HeroGaugeState(_rare)[0];

    public int HeroPa(int _rare, int _lv) => _lv + 12 * HeroGaugeState(_rare)[1];

    public int HeroPd(int _rare, int _lv) => _lv + 2 * HeroGaugeState(_rare)[2];

    /// <summary>HP, attack and defence gauges; all 0 for a number that is not a hero.</summary>
    public int[] HeroGaugeState(int _rare)
    {
        if (_rare < 0 || _rare >= HeroCount) return new int[3];
        return new[] { _heroGauge[_rare, 0], _heroGauge[_rare, 1], _heroGauge[_rare, 2] };
    }

    public int HeroBuyCost(int _rare) => _heroBuyCost[_rare] * 100;

    public int HeroLevelUpCost(int _rare, int _lv) => _lv * (_rare + 1) * 100;

    /// <summary>Kind 0 = extra answer time, 1 = shields, 2 = rebirths; any other kind has none.</summary>
    public float HeroSkill(int _rare, int _kind) => _kind is >= 0 and <= 2 ? _heroSkill[_rare, _kind] : 0f;

    public string HeroSkillInfo(int _rare) => _heroSkillInfo[_rare];

    public string HeroName(int _rare) => LanguageDataLoad.Text(_rare);

    public string MonsterName(int _rare) => LanguageDataLoad.Text(TextId.Goblin + _rare);

    public int MonsterHp(int _rare, int _lv) => 100 + 10 * _rare + 4 * _lv;

    public int MonsterPa(int _rare, int _lv) => 10 + 2 * _rare + _lv;

    public int MonsterPd(int _rare, int _lv) => (_rare + _lv) / 2;
}
