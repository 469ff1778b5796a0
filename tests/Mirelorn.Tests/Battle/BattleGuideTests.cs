using Mirelorn.Platform;

namespace Mirelorn.Tests.Battle;

/// <summary>A new profile's first battle explains the timer, critical hits and the keys, once.</summary>
public sealed class BattleGuideTests : IDisposable
{
    readonly BattleFixture _f = new();

    string Step => _f.Label("Label_GuideStep").text;

    [Fact]
    public void The_guide_holds_the_first_clock_walks_three_steps_and_never_shows_again()
    {
        var mgr = _f.Start(stage: 0, profile: p => p.SetInt("BattleGuide", 0));
        Assert.True(_f.Until(() => _f.Shown("Panel_Guide"), 5));
        // The real question stands under the guide, its clock not yet running.
        Assert.NotEqual("", _f.Label("Label_Question").text);
        _f.Host.StepFor(8);
        Assert.False(mgr._isWait);
        Assert.Equal("", _f.Label("Label_Judgment").text);
        Assert.Equal(1f, mgr.view.Timer._gaugeFillAmount);
        // The answers lie under the guide: a tap there goes on with the guide, it answers nothing.
        Assert.False(_f.Host.Tap("Bn_Ex0"));

        Assert.Equal("1/3", Step);
        Assert.Equal("Answer before this bar runs out, or the monster strikes!", _f.Label("Label_Guide").text);
        Assert.True(_f.Host.Tap("Bn_GuideNext"));
        Assert.Equal("2/3", Step);
        Assert.Contains("critical hit", _f.Label("Label_Guide").text);
        Assert.True(_f.Host.Tap("Panel_Guide"));
        Assert.Equal("3/3", Step);
        Assert.Contains("1 to 4", _f.Label("Label_Guide").text);
        Assert.Equal("Let's go!", _f.Label("Bn_GuideNext_Label").text);
        // Its frame goes round the four answers.
        var frame = _f.Host.Engine.FindAny("Image_GuideFrame")!.WorldRect();
        foreach (var a in mgr.view.Answers)
        {
            var r = a.Button.WorldRect();
            Assert.True(System.Math.Abs(r.centre.X - frame.centre.X) + r.size.X / 2 <= frame.size.X / 2 + 0.01f);
            Assert.True(System.Math.Abs(r.centre.Y - frame.centre.Y) + r.size.Y / 2 <= frame.size.Y / 2 + 0.01f);
        }
        Input.InjectKey(Key.Enter);
        _f.Host.Step();
        _f.Host.Step();
        Assert.False(_f.Shown("Panel_Guide"));
        Assert.Equal(1, _f.Profile.GetInt("BattleGuide"));
        Assert.True(mgr._isWait);
        _f.Host.StepFor(0.5f);
        Assert.True(mgr.view.Timer._gaugeFillAmount < 1f);

        // The next battle goes straight to its question.
        _f.Host.Engine.LoadScene("Main");
        _f.Host.Step();
        _f.Host.Step();
        _f.WaitForQuestion();
        Assert.False(_f.Shown("Panel_Guide"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_profile_without_the_key_or_that_has_read_it_gets_no_guide(bool read)
    {
        var mgr = _f.Start(stage: 0, profile: p => { if (read) p.SetInt("BattleGuide", 1); });
        _f.WaitForQuestion();
        Assert.False(_f.Shown("Panel_Guide"));
        Assert.Equal(read, _f.Profile.HasKey("BattleGuide"));
    }

    public void Dispose() => _f.Dispose();
}
