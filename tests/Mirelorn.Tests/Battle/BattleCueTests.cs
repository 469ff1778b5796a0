/*
 * Plays short battles on the headless host and checks the names of the sounds that SilentAudio
 * recorded. Each test starts a battle, waits for the question, clears the list so that only later
 * sounds count, then answers or lets the time run out. Button 0 carries the right answer and
 * button 1 a wrong one.
 */
using Mirelorn.Battle;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Battle;

/// <summary>The sounds of the battle's own moments: a critical blow, the last-second ticks, the hero's fall.</summary>
public sealed class BattleCueTests : IDisposable
{
    readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    List<string> Played => _f.Sound.Played;

    [Theory]
    [InlineData(0.2f, "sound_12_critical", "sound_9_hit")]
    [InlineData(2.0f, "sound_9_hit", "sound_12_critical")]
    public void A_quick_right_answer_strikes_with_the_critical_sound_and_a_slow_one_with_the_hit(float wait, string heroBlow, string never)
    {
        _f.Start(stage: 5);
        _f.WaitForQuestion();
        _f.Host.StepFor(wait);
        Played.Clear();
        Assert.True(_f.Host.Tap("Bn_Ex0"));
        // The hero's blow, then the princess's plain hit.
        Assert.True(_f.Until(() => Played.Count(n => n is "sound_9_hit" or "sound_12_critical") == 2, 3));
        Assert.Equal([heroBlow, "sound_9_hit"], Played.Where(n => n is "sound_9_hit" or "sound_12_critical"));
        // Only the slow row can check this: in the quick row the unwanted sound is the plain hit,
        // which the princess's own blow plays anyway.
        if (never == "sound_12_critical") Assert.DoesNotContain(never, Played);
        Assert.DoesNotContain("sound_13_timer_tick", Played);
    }

    [Fact]
    public void The_last_second_ticks_twice_before_the_time_out_and_not_after_an_answer()
    {
        var mgr = _f.Start(stage: 0);
        _f.WaitForQuestion();
        Played.Clear();
        // Nobody answers, so the window closes by itself and counts as wrong.
        Assert.True(_f.Until(() => !mgr._isWait, 6));
        Assert.Equal(["sound_13_timer_tick", "sound_13_timer_tick", "sound_3_wrong"], Played.Take(3));

        _f.WaitForQuestion();
        _f.Host.StepFor(3.2f);
        Played.Clear();
        Assert.True(_f.Host.Tap("Bn_Ex0"));
        _f.Host.StepFor(1.5f);
        Assert.DoesNotContain("sound_13_timer_tick", Played);
    }

    [Theory]
    [InlineData(0, new[] { "sound_9_hit", "sound_11_hero_down" })]
    // A hero with a rebirth falls, then stands up again.
    [InlineData(1, new[] { "sound_9_hit", "sound_11_hero_down", "sound_7_level_up" })]
    public void The_hero_falls_with_its_own_sound(int rebirths, string[] cues)
    {
        var mgr = _f.Start(stage: 0);
        // With no shield and one hit point, a single blow is enough to fell the hero.
        mgr._abilityOfShield = 0;
        mgr._abilityOfRebirth = rebirths;
        mgr._hpHero = 1;
        _f.WaitForQuestion();
        Played.Clear();
        Assert.True(_f.Host.Tap("Bn_Ex1"));
        _f.Host.StepFor(2.5f);
        // Only the first sounds are compared, as many as expected, so whatever plays afterwards
        // does not matter.
        Assert.Equal(cues, Played.Where(n => n.StartsWith("sound_") && n != "sound_3_wrong").Take(cues.Length));
        Assert.Equal(rebirths == 0 ? GameState.Death : GameState.Battle, mgr._gameState);
    }
}
