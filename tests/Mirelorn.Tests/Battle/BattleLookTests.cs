using Mirelorn.Platform;

namespace Mirelorn.Tests.Battle;

/// <summary>What the battle shows of its region: the painted backdrop and how the monster is dressed.</summary>
public sealed class BattleLookTests : IDisposable
{
    readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    (SceneObject model, Image image, SceneObject? gear) Monster()
    {
        var model = Assert.Single(_f.Host.Engine.FindAny("MonsterBox")!.children);
        return (model, model.GetComponent<Image>()!, model.children.FirstOrDefault(c => c.name.EndsWith("_Gear")));
    }

    [Theory]
    // Stages 1 and 61 bring the same kind of monster (the six come round every six stages).
    [InlineData(1, false, "backdrop_meadow", "monster_1", null)]
    [InlineData(30, false, "backdrop_meadow", "monster_0", null)]
    [InlineData(31, false, "backdrop_mountains", "monster_1", "icon_shield")]
    [InlineData(61, false, "backdrop_mountains", "monster_1", "icon_shield")]
    [InlineData(63, false, "backdrop_castle", "monster_3", "icon_crown")]
    [InlineData(95, false, "backdrop_volcano", "monster_5", "icon_fire")]
    [InlineData(100001, true, "backdrop_dungeon", "monster_3", "icon_skull")]
    public void Each_region_has_its_backdrop_and_dresses_its_monster(int stage, bool dungeon, string backdrop, string kind, string? gear)
    {
        _f.Start(stage, dungeon: dungeon);
        Assert.Equal(backdrop, _f.Host.Engine.FindAny("Image_Backdrop")!.GetComponent<Image>()!.sprite);
        Assert.True(Assets.Exists($"art/{backdrop}.png"));

        var (model, image, worn) = Monster();
        Assert.Equal(kind, image.sprite);
        Assert.Equal(gear, worn?.GetComponent<Image>()!.sprite);
        Assert.Equal(gear == null, image.color == Rgba.White);
        Assert.Equal(gear == null, model.size.X == 260);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    [InlineData(7, false)]
    [InlineData(8, true)]
    public void A_hero_drawn_from_the_chest_up_rides_a_cloud_like_the_princess(int hero, bool cloud)
    {
        _f.Start(stage: 0, hero: hero);
        var model = Assert.Single(_f.Host.Engine.FindAny("HeroBox")!.children);
        Assert.Equal("hero_" + hero, model.GetComponent<Image>()!.sprite);
        Assert.Equal(cloud, model.children.Any(c => c.GetComponent<Image>()?.sprite == "icon_cloud"));
        Assert.Contains(_f.Host.Engine.FindAny("Princess")!.children, c => c.GetComponent<Image>()?.sprite == "icon_cloud");
    }

    [Fact]
    public void Later_regions_show_larger_monsters()
    {
        var sizes = new[] { 1, 31, 63, 91 }.Select(stage =>
        {
            using var f = new BattleFixture();
            f.Start(stage);
            return Assert.Single(f.Host.Engine.FindAny("MonsterBox")!.children).size.X;
        }).ToArray();
        Assert.Equal(sizes.Order(), sizes);
        Assert.Equal(sizes.Length, sizes.Distinct().Count());
    }
}
