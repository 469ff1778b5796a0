/*
 * Starts battles at chosen stages and inspects the scene objects: backdrop sprite, monster
 * picture, tint, size and badge, and the hero's cloud. BattleFixture sets up the profile and opens
 * the scene, and the Monster helper picks out the one model in MonsterBox with its badge, if it
 * has one. Most checks read the scene right after Start; the tilt test also steps the animation
 * frame by frame. Stage numbers from 100000 up belong to the dungeon.
 */
using Mirelorn.Platform;

namespace Mirelorn.Tests.Battle;

/// <summary>What the battle shows of its region: the painted backdrop and how the monster is dressed.</summary>
public sealed class BattleLookTests : IDisposable
{
    readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    (SceneObject model, Image image, SceneObject? gear) Monster()
    {
        // Single also fails when a second model is left in the box. The badge is found by its name
        // ending in _Gear and is null for an undressed monster.
        var model = Assert.Single(_f.Host.Engine.FindAny("MonsterBox")!.children);
        return (model, model.GetComponent<Image>()!, model.children.FirstOrDefault(c => c.name.EndsWith("_Gear")));
    }

    /// <summary>
    /// Outside the dungeon the picture number is the remainder of the stage divided by six: 63
    /// gives 3 and 95 gives 5. The dungeon row does not follow this, since 100001 leaves 5 but
    /// shows monster_3.
    /// </summary>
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
        // The sprite is only a name, so a missing picture would go unnoticed without this check.
        Assert.True(Assets.Exists($"art/{backdrop}.png"));

        var (model, image, worn) = Monster();
        Assert.Equal(kind, image.sprite);
        Assert.Equal(gear, worn?.GetComponent<Image>()!.sprite);
        // Comparing two truths tests both directions: a monster without a badge must be white and
        // 260 wide, and one with a badge must be neither.
        Assert.Equal(gear == null, image.color == Rgba.White);
        Assert.Equal(gear == null, model.size.X == 260);
    }

    [Theory]
    // The stage kept from the last entry: a stage, or a dungeon's number that a restart left without its mode.
    [InlineData(5, false, 37, "Warm-up", false)]
    [InlineData(95, false, 38, "All Words", false)]
    [InlineData(100000, false, 37, "Warm-up", true)]
    [InlineData(100002, true, 38, "All Words", true)]
    public void A_random_word_battle_has_its_own_title_and_backdrop_and_keeps_the_mode_of_the_last_entry(int stage, bool dungeonFlag, int title,
        string shown, bool dungeon)
    {
        var mgr = _f.Start(stage, dungeon: dungeonFlag, min: 0, max: 4, randomWords: title);
        Assert.Equal("backdrop_practice", _f.Host.Engine.FindAny("Image_Backdrop")!.GetComponent<Image>()!.sprite);
        Assert.Equal(shown, _f.Label("Label_Top_MonsterInfo").text);
        // In the third row the flag is false but the stage is 100000, and the battle must still
        // count as a dungeon.
        Assert.Equal(dungeon, mgr._isInfiniteDungeon);
        var (_, image, gear) = Monster();
        Assert.Null(gear);
        Assert.Equal(Rgba.White, image.color);
        _f.WaitForQuestion();
        // The word range was set to 0 to 4 above, and the random battle must stay within it.
        Assert.InRange(mgr._correctAnswer, 0, 4);
    }

    [Fact]
    public void A_dungeon_number_with_its_mode_lost_to_a_restart_fights_the_dungeon_and_not_a_stage_of_a_million_hit_points()
    {
        // The number alone must bring back the dungeon mode, as the flag passed here is false.
        var mgr = _f.Start(100000, dungeon: false, min: 0, max: 154);
        Assert.True(mgr._isInfiniteDungeon);
        Assert.Equal("Lv.?? Ghost", _f.Label("Label_Top_MonsterInfo").text);
        Assert.Equal("backdrop_dungeon", _f.Host.Engine.FindAny("Image_Backdrop")!.GetComponent<Image>()!.sprite);
    }

    [Theory]
    [InlineData(35, "icon_shield")]
    [InlineData(100003, "icon_skull")]
    public void A_badge_tilts_with_its_monster_and_keeps_its_place_on_the_body(int stage, string badge)
    {
        _f.Start(stage, dungeon: stage >= 100000);
        _f.WaitForQuestion();
        var (model, _, gear) = Monster();
        Assert.Equal(badge, gear!.GetComponent<Image>()!.sprite);
        // Taken before the attack starts, as the reference for every rotated position below.
        var upright = gear.localPosition;
        // Inside the picture's box, over the body, not beside it.
        Assert.True(System.Math.Abs(upright.X) + gear.size.X / 4 < model.size.X / 2 && System.Math.Abs(upright.Y) + gear.size.Y / 4 < model.size.Y / 2);
        model.GetComponent<Animator>()!.Play("Attack");
        float widest = 0;
        // Twenty steps of 0.02 seconds cover 0.4 seconds of the attack.
        for (int i = 0; i < 20; i++)
        {
            _f.Host.Step();
            float turn = model.localRotation;
            widest = System.Math.Max(widest, System.Math.Abs(turn));
            Assert.Equal(turn, gear.localRotation, 3);
            // The badge's place turns round the monster's centre by the same angle.
            float rad = turn * MathF.PI / 180;
            // The usual rotation of a point about the origin: a badge at (10, 0) turned by 90
            // degrees would stand at (0, 10). Both coordinates start from the upright position, so
            // errors cannot add up from step to step.
            Assert.Equal(upright.X * MathF.Cos(rad) - upright.Y * MathF.Sin(rad), gear.localPosition.X, 2);
            Assert.Equal(upright.X * MathF.Sin(rad) + upright.Y * MathF.Cos(rad), gear.localPosition.Y, 2);
        }
        // If the monster never moved, every comparison in the loop would hold trivially, so a real
        // tilt is required.
        Assert.True(widest > 5, $"the monster hardly tilted ({widest}°)");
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
        // Looks at the model's direct children only; a child without an Image gives null and does
        // not count as a cloud.
        Assert.Equal(cloud, model.children.Any(c => c.GetComponent<Image>()?.sprite == "icon_cloud"));
        Assert.Contains(_f.Host.Engine.FindAny("Princess")!.children, c => c.GetComponent<Image>()?.sprite == "icon_cloud");
    }

    [Fact]
    public void Later_regions_show_larger_monsters()
    {
        // One stage from each of four regions, each in a battle of its own that is disposed before
        // the next one starts.
        var sizes = new[] { 1, 31, 63, 91 }.Select(stage =>
        {
            using var f = new BattleFixture();
            f.Start(stage);
            return Assert.Single(f.Host.Engine.FindAny("MonsterBox")!.children).size.X;
        }).ToArray();
        // Equality with the sorted copy allows ties, and the distinct count rules them out;
        // together they demand that each size is larger than the one before.
        Assert.Equal(sizes.Order(), sizes);
        Assert.Equal(sizes.Length, sizes.Distinct().Count());
    }
}
