/*
 * Checks the Tween component against a clock of 0.1 s frames, so a one-second tween takes ten
 * frames and a linear move over 100 units gains 10 a frame. OpenTween builds the moving box and
 * the tests play, reverse or rewind it and read X. The fade test builds its own scene, because it
 * needs a label with a picture below it.
 */
using System.Numerics;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Behaviours;

public sealed class TweenTests : SceneTest
{
    /// <summary>
    /// The setup runs after the defaults, so a test can replace the ease or add a delay, style or
    /// handler.
    /// </summary>
    Tween OpenTween(Action<Tween> setup)
    {
        Open(() => SceneObject.Create("Box").AddComponent<Tween>(t =>
        {
            t.Move(Vector3.Zero, new Vector3(100, 0, 0));
            t.duration = 1;
            t.ease = Ease.Linear;
            setup(t);
        }), step: 0.1f);
        return Obj("Box").GetComponent<Tween>()!;
    }

    float X => Obj("Box").localPosition.X;

    [Fact]
    public void Forward_backward_and_rewind_follow_the_clock()
    {
        int finished = 0;
        var tween = OpenTween(t => t.onFinished += () => finished++);
        // A tween that has not been played must leave its object where others put it.
        Obj("Box").localPosition = new Vector3(7, 0, 0);
        Frames(2);
        Assert.Equal(7, X);

        tween.PlayForward();
        Frames(3);
        Assert.Equal(30, X, 2);
        Frames(7);
        Assert.Equal(100, X, 2);
        // Frames past the end must neither move the box nor raise the finished event again.
        Frames(3);
        Assert.Equal((100f, 1, false), (X, finished, tween.isPlaying));

        tween.PlayBackward();
        Frames(4);
        Assert.Equal(60, X, 2);
        Frames(10);
        // Arriving back at the start counts as finishing too, hence 2.
        Assert.Equal((0f, 2), (X, finished));

        tween.PlayForward();
        Frames(5);
        // Rewinding from half-way takes effect without a frame and also stops the tween.
        tween.ResetToBeginning();
        Assert.Equal((0f, false), (X, tween.isPlaying));
        Frames(3);
        Assert.Equal(0, X);

        tween.PlayForwardFromStart();
        Frames(2);
        Assert.Equal(20, X, 2);
    }

    /// <summary>
    /// A delay of 0.5 s uses up five frames, so eight give 0.3 s of motion. At 1.3 s Loop is at 0.3
    /// again while PingPong is on its way back at 0.7, and at 2.2 s it is going forward at 0.2.
    /// OutCubic half-way is 1 - 0.5³ = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, TweenStyle.Once, 0.5f, 5, 0f)]
    [InlineData(Ease.Linear, TweenStyle.Once, 0.5f, 8, 30f)]
    [InlineData(Ease.Linear, TweenStyle.Loop, 0f, 13, 30f)]
    [InlineData(Ease.Linear, TweenStyle.PingPong, 0f, 13, 70f)]
    [InlineData(Ease.Linear, TweenStyle.PingPong, 0f, 22, 20f)]
    [InlineData(Ease.OutCubic, TweenStyle.Once, 0f, 5, 87.5f)]
    public void Delay_curve_and_style_shape_the_motion(Ease ease, TweenStyle style, float delay, int frames, float x)
    {
        var tween = OpenTween(t => { t.ease = ease; t.style = style; t.delay = delay; });
        tween.PlayForwardFromStart();
        Frames(frames);
        Assert.Equal(x, X, 1);
    }

    [Fact]
    public void Alpha_multiplies_every_picture_and_label_below_and_rewinds_to_their_own()
    {
        Open(() =>
        {
            var number = SceneObject.Create("Number");
            number.AddComponent<Label>(l => l.text = "24");
            SceneObject.Create("Glow", number).AddComponent<Image>(i => i.alpha = 0.5f);
            number.AddComponent<Tween>(t => { t.Fade(1, 0); t.duration = 1; t.ease = Ease.Linear; });
        }, step: 0.1f);
        var tween = Obj("Number").GetComponent<Tween>()!;
        var label = Obj("Number").GetComponent<Label>()!;
        var glow = Obj("Glow").GetComponent<Image>()!;

        tween.PlayForwardFromStart();
        Frames(5);
        // The fade multiplies each own alpha: half-way, 1 becomes 0.5 and 0.5 becomes 0.25.
        Assert.Equal((0.5f, 0.25f), (label.alpha, glow.alpha), new NearPair());
        Frames(10);
        Assert.Equal((0f, 0f), (label.alpha, glow.alpha), new NearPair());
        tween.ResetToBeginning();
        // Own alphas cannot be worked back from 0, so the tween has to remember them; this
        // comparison is exact.
        Assert.Equal((1f, 0.5f), (label.alpha, glow.alpha));
    }

    /// <summary>
    /// Compares alpha pairs within 0.001, as stepped time leaves rounding errors. The constant hash
    /// keeps the rule that pairs held equal share a hash code.
    /// </summary>
    sealed class NearPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3 && MathF.Abs(a.Item2 - b.Item2) < 1e-3;
        public int GetHashCode((float, float) p) => 0;
    }
}
