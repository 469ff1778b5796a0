/*
 * Pins the numbers and names that HeroStateMgr serves. The formula tests call one shared Table
 * directly, without starting a game, while the last test runs real scenes because names and the
 * single instance depend on a running host. Expected values are written out as literals, so a
 * changed formula, price or skill shows up as a changed row here.
 */
using Mirelorn.Heroes;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Tests.Support;
using Mirelorn.UiKit;

namespace Mirelorn.Tests.Heroes;

public sealed class HeroStateMgrTests : IDisposable
{
    // The table is pure, so the formulas need no running game.
    static readonly HeroStateMgr Table = new();
    readonly TestGame _game = new();

    /// <summary>
    /// The rows fit gauge × 100 + level for health, gauge × 12 + level for attack and gauge × 2 +
    /// level for defence. Hero 6 has gauges 3, 2, 1, so level 25 gives 325, 49 and 27. Numbers 9
    /// and -1 are no heroes: their gauges are 0, which leaves just the level, 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 101, 13, 3)]
    [InlineData(8, 10, 310, 46, 12)]
    [InlineData(4, 3, 103, 27, 7)]
    [InlineData(6, 25, 325, 49, 27)]
    [InlineData(7, 2, 202, 38, 4)]
    [InlineData(9, 5, 5, 5, 5)]
    [InlineData(-1, 5, 5, 5, 5)]
    public void Hero_stats_grow_with_level_and_gauges(int hero, int lv, int hp, int pa, int pd)
    {
        Assert.Equal((hp, pa, pd), (Table.HeroHp(hero, lv), Table.HeroPa(hero, lv), Table.HeroPd(hero, lv)));
    }

    /// <summary>
    /// The rows fit 100 + 10 × number + 4 × level, 10 + 2 × number + level, and (number + level) /
    /// 2 rounded down. Monster 5 at level 20 gives 230, 40 and 12, the last from 25 / 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 104, 11, 0)]
    [InlineData(1, 2, 118, 14, 1)]
    [InlineData(3, 7, 158, 23, 5)]
    [InlineData(5, 20, 230, 40, 12)]
    public void Monster_stats_follow_number_and_level(int monster, int lv, int hp, int pa, int pd)
    {
        Assert.Equal((hp, pa, pd), (Table.MonsterHp(monster, lv), Table.MonsterPa(monster, lv), Table.MonsterPd(monster, lv)));
    }

    [Theory]
    [InlineData(0, 1, 1, 1, 0, 0f, 0f, 0f, "None")]
    [InlineData(1, 2, 1, 1, 1000, 0.5f, 0f, 0f, "Time_+0.5")]
    [InlineData(2, 1, 2, 1, 3000, 0f, 1f, 0f, "Shield_x1")]
    [InlineData(3, 2, 2, 1, 9000, 1f, 0f, 0f, "Time_+1")]
    [InlineData(4, 1, 2, 2, 15000, 0f, 2f, 0f, "Shield_x2")]
    [InlineData(5, 2, 2, 2, 20000, 1.5f, 0f, 0f, "Time_+1.5")]
    [InlineData(6, 3, 2, 1, 50000, 0.5f, 1f, 0f, "Time_+0.5\nShield_x1")]
    [InlineData(7, 2, 3, 1, 70000, 0.5f, 0f, 1f, "Time_+0.5\nRebirth_x1")]
    [InlineData(8, 3, 3, 1, 90000, 0f, 1f, 1f, "Shield_x1\nRebirth_x1")]
    public void Each_hero_has_its_gauges_price_skills_and_skill_text(int hero, int gHp, int gPa, int gPd, int cost,
        float time, float shield, float rebirth, string info)
    {
        Assert.Equal([gHp, gPa, gPd], Table.HeroGaugeState(hero));
        Assert.Equal(cost, Table.HeroBuyCost(hero));
        Assert.Equal((time, shield, rebirth), (Table.HeroSkill(hero, 0), Table.HeroSkill(hero, 1), Table.HeroSkill(hero, 2)));
        // Skill numbers past either end give 0 instead of throwing.
        Assert.Equal(0f, Table.HeroSkill(hero, 3));
        Assert.Equal(0f, Table.HeroSkill(hero, -1));
        Assert.Equal(info, Table.HeroSkillInfo(hero));
    }

    /// <summary>
    /// The rows fit (hero + 1) × level × 100: hero 4 at level 3 costs 5 × 3 × 100 = 1500.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 100)]
    [InlineData(0, 2, 200)]
    [InlineData(4, 3, 1500)]
    [InlineData(8, 10, 9000)]
    public void Level_up_price_grows_with_level_and_hero_number(int hero, int lv, int cost)
    {
        Assert.Equal(cost, Table.HeroLevelUpCost(hero, lv));
    }

    [Fact]
    public void Gauges_come_as_a_new_array_each_time()
    {
        // Writing into the returned array must not reach the table. If the array were shared, the
        // next read would start with 40.
        Table.HeroGaugeState(5)[0] = 40;
        Assert.Equal([2, 2, 2], Table.HeroGaugeState(5));
        Assert.Equal([0, 0, 0], Table.HeroGaugeState(9));
    }

    /// <summary>
    /// Both scene names use this builder, so loading the second one builds another HeroStateMgr
    /// beside the surviving one.
    /// </summary>
    static void TableScene()
    {
        Build.SharedManagers();
        Build.Object("HeroStateMgr").AddComponent<HeroStateMgr>();
    }

    [Fact]
    public void Names_are_the_localized_texts_and_the_table_survives_scenes_as_one_instance()
    {
        var host = _game.Start("Table", extraScenes: e => { e.RegisterScene("Table", TableScene); e.RegisterScene("Again", TableScene); });
        host.Step();
        var first = HeroStateMgr._heroStateMgr!;
        Assert.Equal(["Fencer", "Genie"], [first.HeroName(0), first.HeroName(8)]);
        Assert.Equal(["Goblin", "Alien"], [first.MonsterName(0), first.MonsterName(5)]);

        host.Engine.LoadScene("Again");
        host.Step();
        host.Step();
        Assert.Same(first, HeroStateMgr._heroStateMgr);
        Assert.True(first.IsAlive);
        // Assert.Same alone would miss a leftover duplicate object, so the objects are counted by
        // name too.
        Assert.Single(host.Engine.AllObjects(), o => o.name == "HeroStateMgr");
    }

    public void Dispose() => _game.Dispose();
}
