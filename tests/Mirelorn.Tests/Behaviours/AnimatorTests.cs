/*
 * Plays the battle's animation clips on a small box with a picture below it and checks that each
 * is seen and then leaves no trace. OpenBox builds the scene, the tests play states and step
 * frames of 0.02 s, and AssertAtRest compares the box and its picture with the values they were
 * built with. The common rule is that a clip is an offset over whatever pose the object has, taken
 * back when the state ends, is replaced or is hidden.
 */
using System.Numerics;
using Mirelorn.Battle;
using Mirelorn.Platform;

namespace Mirelorn.Tests.Behaviours;

public sealed class AnimatorTests : SceneTest
{
    /// <summary>
    /// Away from the origin, so a clip that wrote absolute positions instead of offsets would be
    /// caught.
    /// </summary>
    static readonly Vector3 Rest = new(100, 50, 0);

    /// <summary>
    /// The setup runs last, after the box and model states are added and before the first frame.
    /// Open steps one frame, so a default state set there is already playing on return.
    /// </summary>
    Animator OpenBox(Action<Animator>? setup = null)
    {
        Open(() =>
        {
            var box = SceneObject.Create("Box");
            box.localPosition = Rest;
            // Neither white nor opaque, so a restore to plain defaults would fail AssertAtRest.
            SceneObject.Create("Pic", box).AddComponent<Image>(i => { i.color = new Rgba(200, 200, 255); i.alpha = 0.8f; });
            var a = box.AddComponent<Animator>();
            BattleClips.AddBoxStates(a, +1);
            BattleClips.AddModelStates(a, +1);
            setup?.Invoke(a);
        });
        return Obj("Box").GetComponent<Animator>()!;
    }

    SceneObject Box => Obj("Box");
    Image Pic => Obj("Pic").GetComponent<Image>()!;

    /// <summary>
    /// Position is compared in X alone, to three decimals; scale, colour and alpha must match
    /// exactly.
    /// </summary>
    void AssertAtRest()
    {
        Assert.Equal(Rest.X, Box.localPosition.X, 3);
        Assert.Equal(Vector3.One, Box.localScale);
        Assert.Equal(0, Box.localRotation, 3);
        Assert.Equal((new Rgba(200, 200, 255), 0.8f), (Pic.color, Pic.alpha));
    }

    [Fact]
    public void A_state_plays_over_the_rest_pose_then_the_default_state_takes_over()
    {
        var a = OpenBox(a => { a.defaultState = "Idle"; a.AddState("Idle", BattleClips.Idle()); });
        Assert.Equal("Idle", a.currentState);

        a.Play("HeroAni_Attack");
        Frames(6);
        Assert.Equal("HeroAni_Attack", a.currentState);
        // After 0.12 s the attack has carried the box 50 to 61 units to the right of its rest.
        Assert.InRange(Box.localPosition.X, Rest.X + 50, Rest.X + 61);
        Frames(15);
        Assert.Equal("Idle", a.currentState);
        Assert.Equal(Rest.X, Box.localPosition.X, 3);
        // Idle itself moves the box up by as much as 6 units, so Y gets a range here and
        // AssertAtRest would not fit.
        Assert.InRange(Box.localPosition.Y, Rest.Y, Rest.Y + 6.01f);
    }

    [Fact]
    public void The_flash_tints_the_pictures_below_and_gives_their_colours_back()
    {
        var a = OpenBox();
        a.Play("HeroAni_Hit");
        Frames(3);
        // The animator sits on the box and the picture on its child; a red flash lowers green
        // while red keeps its 200.
        Assert.True(Pic.color.G < 120 && Pic.color.R == 200, $"not flashed red: {Pic.color}");
        Assert.NotEqual(Rest.X, Box.localPosition.X);
        Frames(30);
        // With no default state, the current state becomes null once the clip ends.
        Assert.Null(a.currentState);
        AssertAtRest();

        // Hidden half-way, it is given back at once.
        a.Play("HeroAni_Hit");
        Frames(3);
        Box.SetActive(false);
        // No frame is stepped after hiding, so the pose must be given back within SetActive
        // itself.
        AssertAtRest();
    }

    [Fact]
    public void Motion_is_laid_over_other_movement_and_replays_leave_no_drift()
    {
        var a = OpenBox();
        // Ten plays, each cut off after 0.06 s. If a new play took the displaced pose for the rest
        // pose, the offsets would add up and the final check would fail.
        for (int i = 0; i < 10; i++)
        {
            a.Play(i % 2 == 0 ? "Attack" : "HeroAni_Attack");
            Frames(3);
        }
        Frames(40);
        AssertAtRest();

        a.Play("HeroAni_Attack");
        Frames(4);
        Box.localPosition += new Vector3(100, 0, 0); // a mover at work underneath
        Frames(40);
        // The 100 units added in mid-clip remain: the animator takes back its own offset and does
        // not restore a remembered position.
        Assert.Equal(Rest.X + 100, Box.localPosition.X, 3);
    }

    [Fact]
    public void An_unknown_state_only_warns()
    {
        var a = OpenBox();
        a.Play("NoSuchState");
        Frames(2);
        Assert.True(Log.Contains("has no state \"NoSuchState\""));
        Assert.Null(a.currentState);
        AssertAtRest();
    }

    [Fact]
    public void A_copy_plays_and_adds_states_on_its_own()
    {
        var a = OpenBox();
        var copy = Box.Instantiate(null);
        copy.localPosition = new Vector3(-300, 0, 0);
        var ca = copy.GetComponent<Animator>()!;
        ca.AddState("Extra", BattleClips.Pop());
        ca.Play("HeroAni_Attack");
        Frames(6);
        // Starting from -300, the copy has moved more than 10 units, while its new state and its
        // motion leave the source box untouched.
        Assert.True(copy.localPosition.X > -290);
        Assert.False(a.HasState("Extra"));
        AssertAtRest();
    }

    [Fact]
    public void Time_scale_0_freezes_animators_and_tweens_but_not_an_unscaled_tween()
    {
        var a = OpenBox(_ =>
        {
            SceneObject.Create("Scaled").AddComponent<Tween>(t => { t.Move(Vector3.Zero, new Vector3(100, 0, 0)); t.duration = 1; });
            SceneObject.Create("Real").AddComponent<Tween>(t => { t.Move(Vector3.Zero, new Vector3(100, 0, 0)); t.duration = 1; t.ignoreTimeScale = true; });
        });
        a.Play("HeroAni_Attack");
        Obj("Scaled").GetComponent<Tween>()!.PlayForwardFromStart();
        Obj("Real").GetComponent<Tween>()!.PlayForwardFromStart();
        Frames(3);
        // Position, clip time and scaled tween are captured together, to be compared exactly after
        // the freeze.
        var pose = (Box.localPosition, a.stateTime, Obj("Scaled").localPosition);
        float real = Obj("Real").localPosition.X;

        Time.timeScale = 0;
        Frames(20);
        Assert.Equal(pose, (Box.localPosition, a.stateTime, Obj("Scaled").localPosition));
        // 20 frames are 0.4 s of a 1 s, 100-unit move, or 40 units at even speed; asking for 20
        // leaves room for easing.
        Assert.True(Obj("Real").localPosition.X > real + 20);

        Time.timeScale = 1;
        Frames(30);
        Assert.Null(a.currentState);
        AssertAtRest();
    }

    /// <summary>
    /// The first value matters when it is "princess", which adds that set of states; "box" and
    /// "model" just label the case.
    /// </summary>
    public static TheoryData<string, string> BattleStates => new()
    {
        { "box", "HeroAni_Appear" }, { "box", "HeroAni_Attack" }, { "box", "HeroAni_Hit" },
        { "model", "Attack" }, { "princess", "Princess_Appear" }, { "princess", "Princess_DashAttack" },
    };

    [Theory]
    [MemberData(nameof(BattleStates))]
    public void Each_battle_state_shows_within_a_second_and_ends_where_it_began(string who, string state)
    {
        var a = OpenBox(a =>
        {
            // Without a default state, null marks the end of the clip, which both the loop and the
            // check after it rely on.
            a.defaultState = null;
            if (who == "princess") BattleClips.AddPrincessStates(a, new Vector3(300, 150, 0));
        });
        a.Play(state);
        float moved = 0;
        // 50 frames are one second, the longest a state may take.
        for (int i = 0; i < 50 && a.currentState != null; i++)
        {
            Host.Step();
            // Keeps the largest change seen in a frame, with scale and alpha weighted by 100 to
            // compare with units and colour steps: a scale of 1.2 alone counts 20, and alpha
            // falling from 0.8 to 0.5 counts 30.
            moved = MathF.Max(moved, Vector3.Distance(Box.localPosition, Rest) + MathF.Abs(Box.localScale.X - 1) * 100
                + MathF.Abs(Pic.color.G - 200) + MathF.Abs(Pic.alpha - 0.8f) * 100);
        }
        Assert.Null(a.currentState);
        Assert.True(moved > 10, $"{state} hardly shows ({moved})");
        AssertAtRest();
    }
}
