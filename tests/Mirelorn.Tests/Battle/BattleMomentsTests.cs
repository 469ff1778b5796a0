using System.Numerics;
using Mirelorn.Battle;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Battle;

/// <summary>What the player sees from moment to moment: effects that come and go, and what each moment may cover.</summary>
public sealed class BattleMomentsTests : IDisposable
{
    readonly BattleFixture _f = new();

    Engine World => _f.Host.Engine;

    static readonly string[] Effects =
        ["fx_DamageCountL", "fx_DamageCountR", "fx_Clear", "fx_GameOver", "fx_Critical", "fx_CriDamageCountR", "fx_DamageCountShield", "fx_Rebirth"];

    /// <summary>The drawn rectangles of an object and everything under it that shows something.</summary>
    static IEnumerable<(Vector2 c, Vector2 s)> DrawnRects(SceneObject o) =>
        o.SelfAndDescendants()
            .Where(d => d.activeInHierarchy && d.size != Vector2.Zero && d.components.Any(c => c is Graphic { enabled: true }))
            .Select(d => d.WorldRect());

    static bool Overlap((Vector2 c, Vector2 s) a, (Vector2 c, Vector2 s) b) =>
        MathF.Abs(a.c.X - b.c.X) * 2 < a.s.X + b.s.X && MathF.Abs(a.c.Y - b.c.Y) * 2 < a.s.Y + b.s.Y;

    /// <summary>Fails when a shown effect covers the judgment or the question while they show text.</summary>
    void CheckNothingCoversTheQuiz()
    {
        foreach (var label in new[] { "Label_Judgment", "Label_Question" })
        {
            var l = World.FindAny(label)!;
            if (l.GetComponent<Label>()!.text.Length == 0) continue;
            var rect = l.WorldRect();
            foreach (var fx in Effects)
            {
                var o = World.FindAny(fx)!;
                if (!o.activeInHierarchy) continue;
                Assert.False(DrawnRects(o).Any(r => Overlap(r, rect)), $"{fx} covers {label} at {Time.unscaledTime:0.00}s");
            }
        }
    }

    bool StepChecking(Func<bool> until, float seconds)
    {
        float end = Time.unscaledTime + seconds;
        while (!until())
        {
            if (Time.unscaledTime > end) return false;
            _f.Host.Step();
            CheckNothingCoversTheQuiz();
        }
        return true;
    }

    [Fact]
    public void A_critical_hit_s_burst_goes_before_the_next_answer_and_no_effect_ever_covers_the_judgment_or_the_question()
    {
        var mgr = _f.Start(stage: 0, hero: 2); // a shield, so a wrong answer also shows the shield effect
        _f.WaitForQuestion();
        Assert.True(_f.Host.Tap("Bn_Ex0")); // at once: more than 70 % of the time left
        Assert.True(StepChecking(() => _f.Shown("fx_Critical"), 3), "no critical burst");
        Assert.True(StepChecking(() => mgr._isWait, 5));
        Assert.False(_f.Shown("fx_Critical"));
        Assert.True(_f.Host.Tap("Bn_Ex1"));
        Assert.True(StepChecking(() => mgr._isWait, 5));
        // A time-out too, then the victory to the results.
        Assert.True(StepChecking(() => mgr._stageDamageCount == 2, 10));
        Assert.True(StepChecking(() => mgr._isWait, 5));
        Assert.False(Effects.Where(_f.Shown).Any(), "an effect outlived its moment: " + string.Join(", ", Effects.Where(_f.Shown)));
        while (mgr._gameState == GameState.Battle)
        {
            if (mgr._isWait) _f.Host.Tap("Bn_Ex0");
            _f.Host.Step();
            CheckNothingCoversTheQuiz();
        }
        Assert.True(StepChecking(() => _f.Shown("fx_Clear"), 3));
        // The question left the quiz panel when the battle was decided; the burst took its place.
        Assert.Equal("", _f.Label("Label_Question").text);
        Assert.False(_f.Shown("Bn_Ex0"));
        Assert.True(StepChecking(() => _f.ResultsOpen, 5));
        Assert.False(_f.Shown("fx_Clear"));
        Assert.True(_f.Shown("Panel_ResultDim"));
    }

    [Fact]
    public void The_hero_lies_down_at_0_hit_points_and_stands_up_when_revived()
    {
        var mgr = _f.Start(stage: 0, hero: 7); // one rebirth
        var hero = World.FindAny("HeroBox")!.children.Single(c => c.name.StartsWith("HeroModel_", StringComparison.Ordinal)).GetComponent<Animator>()!;
        mgr._hpHero = 1;
        _f.Answer(false);
        Assert.True(_f.Until(() => mgr._hpHero == 0, 3));
        _f.Host.StepFor(0.7f);
        Assert.Equal("Fallen", hero.currentState);
        Assert.True(_f.Until(() => mgr._hpHero > 0, 3));
        Assert.Null(hero.currentState);

        // No rebirth left: down it stays, through the continue panel, until revived for a ruby.
        mgr._hpHero = 1;
        _f.Profile.SetInt("MyRuby", 1);
        _f.Answer(false);
        Assert.True(_f.Until(() => World.FindAny("Panel_PreResult")!.localPosition == Vector3.Zero, 8));
        Assert.Equal("Fallen", hero.currentState);
        Assert.True(_f.Host.Tap("Bn_SpendRuby"));
        Assert.True(_f.Until(() => mgr._gameState == GameState.Battle, 2));
        Assert.Null(hero.currentState);
    }

    [Fact]
    public void The_hit_point_bars_open_full()
    {
        _f.Start(stage: 0);
        var bars = new[] { "Gauge_HpHero", "Gauge_HpMonster" }.Select(n => World.FindAny(n)!.GetComponent<Image>()!).ToArray();
        for (int i = 0; i < 60; i++)
        {
            Assert.All(bars, b => Assert.Equal(1f, b.fillAmount));
            _f.Host.Step();
        }
    }

    [Fact]
    public void Answers_outside_the_answer_window_change_nothing()
    {
        var mgr = _f.Start(stage: 0);
        _f.WaitForQuestion();
        Assert.True(_f.Host.Tap("Bn_Ex0"));
        // The buttons stay up while the attack plays; taps on them now are not answers.
        Assert.True(_f.Host.Tap("Bn_Ex0"));
        Assert.True(_f.Host.Tap("Bn_Ex1"));
        _f.Host.StepFor(1);
        Assert.Equal((1f, 0), (mgr._myScore, mgr._selectBn));
        Assert.False(_f.Shown("Bn_Ex1_Stroke"));
        Assert.Equal(0, mgr._stageDamageCount);
    }

    [Fact]
    public void A_time_out_is_judged_as_one_red_time_s_up()
    {
        var mgr = _f.Start(stage: 0);
        _f.WaitForQuestion();
        _f.Sound.Played.Clear();
        Assert.True(_f.Until(() => !mgr._isWait, 6));
        var judgment = _f.Label("Label_Judgment");
        Assert.Equal(("Time's Up!", new Rgba(255, 0, 0)), (judgment.text, judgment.color));
        Assert.Contains("sound_3_wrong", _f.Sound.Played);
        Assert.DoesNotContain("sound_2_correct", _f.Sound.Played);
        Assert.True(_f.Until(() => mgr._isWait, 5));
        Assert.Equal((0f, 1), (mgr._myScore, mgr._stageDamageCount));
    }

    [Theory]
    [InlineData(9, 6, "67%")]
    [InlineData(3, 2, "67%")]
    [InlineData(3, 1, "33%")]
    [InlineData(8, 1, "13%")] // 12.5 rounds up
    [InlineData(40, 21, "53%")] // 52.5, which a float division gives as 52.49999
    [InlineData(0, 0, "0%")]
    public void The_hit_rate_is_rounded_to_the_nearest_whole_percent(float asked, float right, string shown) =>
        Assert.Equal(shown, SystemMgr.HitRate(asked, right));

    public void Dispose() => _f.Dispose();
}
