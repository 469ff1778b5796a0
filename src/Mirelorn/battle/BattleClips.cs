using System.Numerics;
using Mirelorn.Platform;

namespace Mirelorn.Battle;

/// <summary>
/// The battle's animations, built in code. Distances are canvas units; facing is +1 for the hero's
/// side (it strikes to the right) and -1 for the monster's.
/// </summary>
public static class BattleClips
{
    public static readonly Rgba HitRed = new(255, 90, 90);

    /// <summary>Slides in from an offset and fades in on the way.</summary>
    public static AnimationClip SlideIn(Vector3 from, float duration = 0.45f) => new AnimationClip()
        .Move(0, from).Move(duration, Vector3.Zero, Ease.OutCubic)
        .Fade(0, 0).Fade(duration * 0.6f, 1, Ease.Linear);

    /// <summary>A quick step forward by dx and back.</summary>
    public static AnimationClip Lunge(float dx, float duration = 0.35f) => new AnimationClip()
        .Move(0, 0, 0).Move(duration * 0.35f, dx, 0, Ease.OutQuad).Move(duration, 0, 0, Ease.InOutQuad);

    /// <summary>A figure's own blow: a short wind-up, a tilted thrust by dx, and back.</summary>
    public static AnimationClip Strike(float dx, float duration = 0.4f)
    {
        float side = MathF.Sign(dx);
        return new AnimationClip()
            .Move(0, 0, 0).Move(duration * 0.3f, -0.25f * dx, 6, Ease.OutQuad).Move(duration * 0.55f, dx, 0, Ease.InQuad)
            .Move(duration, 0, 0, Ease.OutCubic)
            .Rotate(0, 0).Rotate(duration * 0.3f, 10 * side).Rotate(duration * 0.55f, -14 * side, Ease.InQuad).Rotate(duration, 0)
            .Scale(0, 1).Scale(duration * 0.55f, 1.1f, 0.95f).Scale(duration, 1);
    }

    /// <summary>Shakes from side to side, dying away, under a red flash.</summary>
    public static AnimationClip ShakeAndFlash(float amplitude = 14, float duration = 0.4f, Rgba? flash = null)
    {
        var clip = new AnimationClip().Move(0, 0, 0);
        const int swings = 8;
        for (int k = 1; k < swings; k++)
            clip.Move(duration * k / swings, (k % 2 == 1 ? amplitude : -amplitude) * (1 - (float)k / swings), 0, Ease.InOutQuad);
        clip.Move(duration, 0, 0);
        return clip.Tint(0, Rgba.White).Tint(duration * 0.12f, flash ?? HitRed, Ease.OutQuad).Tint(duration, Rgba.White, Ease.InQuad);
    }

    /// <summary>Appears from nothing with a small overshoot.</summary>
    public static AnimationClip Pop(float duration = 0.45f) => new AnimationClip()
        .Scale(0, 0.01f).Scale(duration * 0.65f, 1.18f, Ease.OutQuad).Scale(duration, 1, Ease.InOutQuad)
        .Fade(0, 0).Fade(duration * 0.35f, 1, Ease.Linear);

    /// <summary>Rushes to an offset, stays a moment for the blow, and runs back.</summary>
    public static AnimationClip Dash(Vector3 to, float duration = 0.6f) => new AnimationClip()
        .Move(0, Vector3.Zero).Move(duration * 0.3f, to, Ease.InQuad).Move(duration * 0.45f, to)
        .Move(duration, Vector3.Zero, Ease.OutCubic)
        .Rotate(0, 0).Rotate(duration * 0.3f, -12 * MathF.Sign(to.X)).Rotate(duration * 0.45f, 0).Rotate(duration, 0);

    /// <summary>A gentle bob up and down, for a default state.</summary>
    public static AnimationClip Idle(float amplitude = 6, float period = 1.6f) => new AnimationClip()
        .Move(0, 0, 0).Move(period / 2, 0, amplitude).Move(period, 0, 0).Looping();

    /// <summary>The hero box or the monster box: "HeroAni_Appear", "HeroAni_Attack", "HeroAni_Hit".</summary>
    public static Animator AddBoxStates(Animator a, float facing) => a
        .AddState("HeroAni_Appear", SlideIn(new Vector3(-420 * facing, 0, 0)))
        .AddState("HeroAni_Attack", Lunge(60 * facing))
        .AddState("HeroAni_Hit", ShakeAndFlash());

    /// <summary>Topples backwards and greys out, and stays down until another state plays.</summary>
    public static AnimationClip Fall(float facing, float duration = 0.5f) => new AnimationClip()
        .Rotate(0, 0).Rotate(duration, 80 * facing, Ease.OutQuad)
        .Move(0, 0, 0).Move(duration, -40 * facing, -50, Ease.OutQuad)
        .Tint(0, Rgba.White).Tint(duration, new Rgba(150, 150, 165), Ease.Linear)
        .Holding();

    /// <summary>A hero or monster figure: "Attack", and "Fallen" at 0 hit points.</summary>
    public static Animator AddModelStates(Animator a, float facing) => a
        .AddState("Attack", Strike(70 * facing))
        .AddState("Fallen", Fall(facing));

    /// <summary>The princess: "Princess_Appear" and "Princess_DashAttack" to an offset in front of the monster.</summary>
    public static Animator AddPrincessStates(Animator a, Vector3 dashTo) => a
        .AddState("Princess_Appear", Pop())
        .AddState("Princess_DashAttack", Dash(dashTo));
}
