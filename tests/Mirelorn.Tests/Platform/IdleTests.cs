using System.Numerics;
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.Scenes;
using Mirelorn.Story;
using Mirelorn.Tests.Lobby;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Platform;

/// <summary>When the window shows a new frame: the rule on a frame's marks, the comparison of frames, and the real game run through them.</summary>
public sealed class IdleTests : IDisposable
{
    readonly LobbyFixture _lobby = new();

    public void Dispose() => _lobby.Dispose();

    [Theory]
    [InlineData(false, false, false, false, 0.2f, false)]
    [InlineData(true, false, false, false, 0.2f, true)]
    [InlineData(false, true, false, false, 0.2f, true)]
    [InlineData(false, false, true, false, 0.2f, true)]
    [InlineData(false, false, false, true, 0.2f, true)]
    [InlineData(false, false, false, false, 0.99f, false)]
    [InlineData(false, false, false, false, IdleRule.KeepAliveSeconds, true)]
    [InlineData(false, false, false, false, float.PositiveInfinity, true)]
    public void A_frame_is_shown_for_a_change_a_screenshot_the_window_the_bars_or_a_second_gone(
        bool changed, bool screenshot, bool window, bool bars, float since, bool present)
    {
        Assert.Equal(present, IdleRule.Present(new FrameMarks(changed, screenshot, window, bars, since)));
    }

    static DrawList Frame(Action<IRenderer> draw)
    {
        var list = new DrawList();
        draw(list);
        return list;
    }

    static readonly Action<IRenderer>[] Variations =
    [
        r => r.DrawImage("a", new(1, 2), new(3, 4), Rgba.White, null, 1, 0, 0, true, 0, Rgba.White, false),
        r => r.DrawImage("b", new(1, 2), new(3, 4), Rgba.White, null, 1, 0, 0, true, 0, Rgba.White, false),
        r => r.DrawImage(null, new(1, 2), new(3, 4), Rgba.White, null, 1, 0, 0, true, 0, Rgba.White, false),
        r => r.DrawImage("a", new(1, 2.5f), new(3, 4), Rgba.White, null, 1, 0, 0, true, 0, Rgba.White, false),
        r => r.DrawImage("a", new(1, 2), new(3, 5), Rgba.White, null, 1, 0, 0, true, 0, Rgba.White, false),
        r => r.DrawImage("a", new(1, 2), new(3, 4), new Rgba(255, 255, 255, 254), null, 1, 0, 0, true, 0, Rgba.White, false),
        r => r.DrawImage("a", new(1, 2), new(3, 4), Rgba.White, Rgba.Black, 1, 0, 0, true, 0, Rgba.White, false),
        r => r.DrawImage("a", new(1, 2), new(3, 4), Rgba.White, null, 0.5f, 0, 0, true, 0, Rgba.White, false),
        r => r.DrawImage("a", new(1, 2), new(3, 4), Rgba.White, null, 1, 6, 0, true, 0, Rgba.White, false),
        r => r.DrawImage("a", new(1, 2), new(3, 4), Rgba.White, null, 1, 0, 90, true, 0, Rgba.White, false),
        r => r.DrawImage("a", new(1, 2), new(3, 4), Rgba.White, null, 1, 0, 0, false, 0, Rgba.White, false),
        r => r.DrawImage("a", new(1, 2), new(3, 4), Rgba.White, null, 1, 0, 0, true, 2, Rgba.White, false),
        r => r.DrawImage("a", new(1, 2), new(3, 4), Rgba.White, null, 1, 0, 0, true, 0, Rgba.Black, false),
        r => r.DrawImage("a", new(1, 2), new(3, 4), Rgba.White, null, 1, 0, 0, true, 0, Rgba.White, true),
        r => r.DrawText("0:05", new(1, 2), new(3, 4), 28, Rgba.White, false, TextAlign.Center, false, false, false),
        r => r.DrawText("0:04", new(1, 2), new(3, 4), 28, Rgba.White, false, TextAlign.Center, false, false, false),
        r => r.DrawText("0:05", new(1, 2), new(3, 4), 30, Rgba.White, false, TextAlign.Center, false, false, false),
        r => r.DrawText("0:05", new(1, 2), new(3, 4), 28, Rgba.White, true, TextAlign.Center, false, false, false),
        r => r.DrawText("0:05", new(1, 2), new(3, 4), 28, Rgba.White, false, TextAlign.Left, false, false, false),
        r => r.DrawText("0:05", new(1, 2), new(3, 4), 28, Rgba.White, false, TextAlign.Center, true, false, false),
        r => r.DrawText("0:05", new(1, 2), new(3, 4), 28, Rgba.White, false, TextAlign.Center, false, true, false),
        r => r.DrawText("0:05", new(1, 2), new(3, 4), 28, Rgba.White, false, TextAlign.Center, false, false, true),
        r => { r.PushClip(new CanvasRect(0, 0, 10, 10)); r.PopClip(); },
        r => { r.PushClip(new CanvasRect(0, 0, 10, 11)); r.PopClip(); },
    ];

    [Fact]
    public void Frames_that_differ_in_any_argument_of_any_call_differ()
    {
        for (int i = 0; i < Variations.Length; i++)
            for (int j = 0; j < Variations.Length; j++)
                Assert.True(Frame(Variations[i]).SameAs(Frame(Variations[j])) == (i == j), $"variation {i} against {j}");
        // A text built anew with the same letters is the same text.
        var anew = new string("0:05".AsSpan());
        Assert.True(Frame(r => r.DrawText(anew, new(1, 2), new(3, 4), 28, Rgba.White, false, TextAlign.Center, false, false, false)).SameAs(Frame(Variations[14])));
        Assert.False(Frame(r => { Variations[0](r); Variations[14](r); }).SameAs(Frame(r => { Variations[14](r); Variations[0](r); })), "order counts");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_new_picture_or_a_new_window_frames_are_shown_until_the_bars_have_copied_and_blurred_it(bool windowChanged)
    {
        var host = _lobby.Game.Start("Still", extraScenes: e => e.RegisterScene("Still", () =>
        {
            var panel = SceneObject.Create("Panel");
            panel.size = new Vector2(200, 200);
            panel.AddComponent<Image>();
        }));
        host.Step();
        var gate = new PresentGate();
        float t = 0;
        bool Frame(bool window = false) => gate.Draw(host.Engine, t += 1f / 60, false, window, bars: true);
        // The window's copy steps: a copy of the frame, then two blur passes, one a frame.
        int stage = 0;
        void Bars() { gate.BarsStep(copied: stage == 0); stage = (stage + 1) % 3; }
        Assert.True(Frame());
        Bars();
        for (int i = 0; i < 6; i++) if (Frame()) Bars();
        Assert.False(Frame(), "at rest once the bars are up to date");

        if (windowChanged) Assert.True(Frame(window: true));
        else
        {
            host.Engine.Find("Panel")!.localPosition = new Vector3(10, 0, 0);
            Assert.True(Frame());
        }
        Bars();
        int shown = 0;
        for (int i = 0; i < 6; i++) if (Frame()) { shown++; Bars(); }
        // The frame of the change was copied; its two blur passes follow, then nothing.
        Assert.Equal(2, shown);
        Assert.False(Frame());
    }

    /// <summary>Steps the game; every frame in which the label's text changed must have been shown. Returns how often it changed.</summary>
    static int Watch(GameHost host, PresentGate gate, Func<string> text, float seconds)
    {
        int changes = 0;
        string last = text();
        float end = Time.unscaledTime + seconds;
        while (Time.unscaledTime < end)
        {
            int shown = gate.Presented;
            host.Step();
            if (text() == last) continue;
            last = text();
            changes++;
            Assert.True(gate.Presented == shown + 1, $"\"{last}\" was not shown at {Time.unscaledTime:0.00} s");
        }
        return changes;
    }

    [Fact]
    public void The_lobby_at_rest_shows_only_its_keep_alive_frames_and_the_energy_countdown_each_second()
    {
        var noon = new DateTime(2026, 12, 23, 12, 0, 0);
        _lobby.Now = noon;
        var host = _lobby.Start(p =>
        {
            // A played lobby: the first run's hints bob until stage 1 is won.
            p.SetString("ShowPreLesson", "1");
            p.SetInt("Stage_0", 3);
            p.SetInt("UserAp", 2);
            p.SetString("LastPlayTime", ApMgr.FormatTime(noon));
            p.SetString("LastChargeTime", "0");
        });
        float t0 = Time.unscaledTime;
        Device.Now = () => noon.AddSeconds(Time.unscaledTime - t0);
        var gate = host.Headless!.Gate = new PresentGate();
        host.StepFor(1);
        int shown = gate.Presented, skipped = gate.Skipped;
        var countdown = host.Engine.FindAny("Label_ChargeTime")!.GetComponent<Label>()!;
        int ticks = Watch(host, gate, () => countdown.text, 4);
        Assert.InRange(ticks, 3, 5);
        // Nothing else moves: no frame is shown but for the countdown, and perhaps a keep-alive.
        Assert.InRange(gate.Presented - shown, ticks, ticks + 2);
        Assert.True(gate.Skipped - skipped > 200, $"{gate.Skipped - skipped} frames run without drawing");

        // Full energy: no countdown, only the keep-alive once a second.
        ApMgr._apMgr!.CountSystemTimeDelay();
        host.Profile.SetInt("UserAp", 5);
        host.StepFor(1);
        shown = gate.Presented;
        host.StepFor(3);
        Assert.InRange(gate.Presented - shown, 2, 4);
    }

    [Fact]
    public void Typing_story_text_shows_each_letter_and_the_mini_game_each_step()
    {
        var game = _lobby.Game;
        var host = game.Start(StoryScene.Name);
        var gate = host.Headless!.Gate = new PresentGate();
        host.Step();
        host.Step();
        var mgr = StoryMgr._storyMgr!;
        Assert.True(host.StepUntil(() => mgr.typeWriterEffect!.IsTyping, 5));
        var slot = mgr.eventItem[0].dir;
        int letters = Watch(host, gate, () => mgr._labelDialogText[slot].text, 1);
        Assert.True(letters > 10, $"{letters} letters typed");

        host = game.Start(MiniGameCrowdScene.Name);
        gate = host.Headless!.Gate = new PresentGate();
        host.StepFor(1);
        int shown = gate.Presented;
        host.StepFor(2);
        // The monsters walk in physics steps, 50 a second: the frames of 60 a second that fall between two show nothing new.
        Assert.InRange(gate.Presented - shown, 100, 120);
    }
}
