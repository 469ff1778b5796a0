/*
 * Pins the arithmetic of BattleRules with tables of inputs and expected results, without starting
 * a battle.
 */
using Mirelorn.Battle;

namespace Mirelorn.Tests.Battle;

public sealed class BattleRulesTests
{
    [Theory]
    // A critical hit needs more than 70 % of the answer time left, and doubles the blow.
    [InlineData(24, 12, 0.71f, 24, true)]
    [InlineData(24, 12, 0.70f, 12, false)]
    // Every blow lands at least one point, a critical one two.
    [InlineData(5, 10, 0.9f, 2, true)]
    [InlineData(5, 10, 0.1f, 1, false)]
    public void The_heros_blow(int attack, int defence, float left, int damage, bool critical) =>
        Assert.Equal((damage, critical), BattleRules.HeroBlow(attack, defence, left));

    /// <summary>
    /// 24 against 12 is a plain blow of 12, so the princess deals 6. 13 against 12 leaves 1, whose
    /// half would round down to 0, yet she still deals 1.
    /// </summary>
    [Theory]
    [InlineData(24, 12, 6, 12)]
    [InlineData(13, 12, 1, 1)]
    [InlineData(5, 10, 1, 1)]
    public void The_princess_strikes_half_the_plain_blow_and_the_monster_its_own(int attack, int defence, int princess, int monster) =>
        Assert.Equal((princess, monster), (BattleRules.PrincessBlow(attack, defence), BattleRules.MonsterBlow(attack, defence)));

    /// <summary>
    /// Gold is 20 per star times the stage number plus one: stage 9 without a hit pays 20 * 3 * 10
    /// = 600. Seven hits still leave one star, so stage 130 pays 20 * 131 = 2620.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3, 60)]
    [InlineData(0, 1, 2, 40)]
    [InlineData(0, 2, 2, 40)]
    [InlineData(0, 3, 1, 20)]
    [InlineData(9, 0, 3, 600)]
    [InlineData(130, 7, 1, 2620)]
    public void A_won_stages_stars_and_gold_follow_the_hits_taken(int stage, int hits, int stars, int gold) =>
        Assert.Equal(new StageOutcome(stars, gold), BattleRules.StageWon(stage, hits));

    [Theory]
    [InlineData(3, 1, 3)]
    [InlineData(1, 2, 2)]
    [InlineData(-1, 1, 1)]
    public void A_replay_never_lowers_a_stages_stars(int stored, int won, int kept) =>
        Assert.Equal(kept, BattleRules.KeptStars(stored, won));

    [Theory]
    [InlineData(1, 0)]
    [InlineData(61, 30)]
    [InlineData(60, 30)]
    public void A_revived_hero_has_half_its_hit_points_rounded_down(int max, int half) => Assert.Equal(half, BattleRules.RevivedHp(max));
}
