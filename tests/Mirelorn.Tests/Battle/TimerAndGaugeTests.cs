/*
 * Checks the answer timer and the health gauge alone, each in a small scene built for it, without
 * a battle. The frame step is fixed at 0.02 s, which lets the tests count steps and work out exact
 * values. The timer is driven by named messages, in the order SetTime, ResetTimer, StartTimer, and
 * reports its end by a message to another object; the gauge follows a value that the test changes.
 */
using Mirelorn.Battle;
using Mirelorn.Platform;
using Mirelorn.Tests.Support;

namespace Mirelorn.Tests.Battle;

public sealed class TimerAndGaugeTests : IDisposable
{
    readonly TestGame _game = new();

    /// <summary>
    /// Stands in for the battle and counts the calls. The message is matched by name, so TimeOver
    /// must stay the same as the text given to the timer.
    /// </summary>
    sealed class Receiver : Behaviour
    {
        public int TimeOvers;
        public void TimeOver() => TimeOvers++;
    }

    (GameHost host, Timer_NamedMessage timer, Receiver receiver, Image bar) StartTimerScene()
    {
        var host = _game.Start("T", extraScenes: e => e.RegisterScene("T", () =>
        {
            var target = SceneObject.Create("Target");
            target.AddComponent<Receiver>();
            var o = SceneObject.Create("Gauge_AnswerTimer");
            var bar = o.AddComponent<Image>();
            o.AddComponent<Timer_NamedMessage>(t =>
            {
                t._timerGauge = bar;
                t._gaugeColor = [Rgba.Hex("00FF00"), Rgba.Hex("FFFF00"), Rgba.Hex("FF0000")];
                t._sendMessageTarget = target;
                t._message = "TimeOver";
            });
        }), step: 0.02f);
        host.Step();
        var timerObj = host.Engine.Find("Gauge_AnswerTimer")!;
        return (host, timerObj.GetComponent<Timer_NamedMessage>()!, host.Engine.Find("Target")!.GetComponent<Receiver>()!, timerObj.GetComponent<Image>()!);
    }

    [Fact]
    public void The_time_is_up_in_the_226th_step_of_4_5_seconds_and_the_message_goes_out_once()
    {
        var (host, timer, receiver, _) = StartTimerScene();
        timer.SendMessage("SetTime", 4.5f);
        timer.SendMessage("ResetTimer");
        timer.SendMessage("StartTimer");
        int steps = 0;
        // 4.5 / 0.02 is 225 steps, and the message follows in the next one. The limit of 400 makes
        // a silent timer fail instead of looping for ever.
        while (receiver.TimeOvers == 0 && steps < 400)
        {
            host.Step(); // one frame of 0.02 s is one physics step
            steps++;
        }
        Assert.Equal(226, steps);
        host.StepFor(1);
        Assert.Equal(1, receiver.TimeOvers);
        Assert.False(timer._onTimer);
    }

    [Fact]
    public void A_stopped_timer_keeps_its_time_and_fill_gives_the_bar_its_colour()
    {
        // Of 4 s, about 0.75 is left after one second (green) and about 0.5 after two (yellow);
        // the last stretch is red.
        var (host, timer, receiver, bar) = StartTimerScene();
        timer.SendMessage("SetTime", 4f);
        timer.SendMessage("ResetTimer");
        timer.SendMessage("StartTimer");
        host.StepFor(1f);
        Assert.Equal(Rgba.Hex("00FF00"), bar.color);
        host.StepFor(1f);
        timer.SendMessage("StopTimer");
        float left = timer._leftTime;
        Assert.InRange(left, 1.9f, 2.1f);
        Assert.Equal(Rgba.Hex("FFFF00"), bar.color);
        host.StepFor(3f);
        Assert.Equal(left, timer._leftTime);
        Assert.Equal(0, receiver.TimeOvers);
        timer.SendMessage("StartTimer");
        // Stops 0.1 s short, to show that the timer went on from the time it had kept and neither
        // restarted nor skipped.
        host.StepFor(left - 0.1f);
        Assert.Equal(0, receiver.TimeOvers);
        host.StepFor(0.2f);
        Assert.Equal(1, receiver.TimeOvers);
        Assert.Equal(Rgba.Hex("FF0000"), bar.color);
    }

    [Fact]
    public void A_fill_of_exactly_0_7_keeps_the_colour_of_the_step_before()
    {
        var (host, timer, _, bar) = StartTimerScene();
        timer._setTime = 1f;
        timer._leftTime = 0.7f;
        // White is none of the timer's three colours, so any colouring at exactly 0.7 would show.
        bar.color = Rgba.White;
        host.Step();
        Assert.Equal(0.7f, timer._gaugeFillAmount);
        Assert.Equal(Rgba.White, bar.color);
    }

    [Fact]
    public void A_gauge_glides_down_from_full_starting_at_210_units_a_second()
    {
        var host = _game.Start("G", extraScenes: e => e.RegisterScene("G", () =>
        {
            var o = SceneObject.Create("Gauge_HpHero");
            o.AddComponent<Image>();
            o.AddComponent<UiGauge>(g => { g._maxValue = 100; g._currentValue = 100; });
        }), step: 0.02f);
        host.Step();
        host.Step();
        var g = host.Engine.Find("Gauge_HpHero")!.GetComponent<UiGauge>()!;
        var fill = g.gameObject.GetComponent<Image>()!;
        g._currentValue = 60;
        host.Step();
        Assert.Equal(210f, g._changeSpeed);
        // The first frame moves the value by 0.02 × 210 = 4.2, from 100 to 95.8, while the drawn
        // bar is still full.
        Assert.Equal(100 - 0.02f * 210, g._changeValue, 3);
        Assert.Equal(1f, fill.fillAmount);
        float previous = g._changeValue;
        host.StepFor(0.5f);
        Assert.True(g._changeValue < previous);
        host.StepFor(2f);
        // 60 of 100 fills 0.6 of the bar; the glide may settle within 0.3 of the target.
        Assert.Equal(0.6f, fill.fillAmount, 2);
        Assert.InRange(g._changeValue, 59.7f, 60.3f);
    }

    public void Dispose() => _game.Dispose();
}
