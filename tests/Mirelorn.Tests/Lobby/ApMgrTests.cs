/*
 * Checks how energy is spent and how it refills at one point per 600 seconds. Each test seeds the
 * stored energy, the moment of the last count and the seconds already gathered, then sets the
 * clock and opens the lobby, which counts on opening. Results are read both from the profile and
 * from the labels, since the two have to agree. Later counts come from a direct call, a scene
 * load, regained focus or a running countdown.
 */
using Mirelorn.Lobby;
using Mirelorn.Platform;
using Mirelorn.Scenes;

namespace Mirelorn.Tests.Lobby;

public sealed class ApMgrTests : IDisposable
{
    readonly LobbyFixture _lobby = new();
    static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0);

    /// <summary>
    /// Uses the game's own formatter, so seeded and expected moments have exactly the form that the
    /// count reads and writes.
    /// </summary>
    static string At(DateTime t) => ApMgr.FormatTime(t);
    /// <summary>
    /// Reads the static instance afresh on each use, so it is valid only once a lobby has been
    /// opened.
    /// </summary>
    ApMgr Ap => ApMgr._apMgr!;

    /// <summary>Opens the lobby at <paramref name="now"/> on an energy state stored at <paramref name="stored"/>.</summary>
    GameHost Open(int ap, DateTime stored, string charge, DateTime now, int max = 5)
    {
        // The clock has to be set before the start, because opening the lobby already credits the
        // time since the stored moment.
        _lobby.Now = now;
        return _lobby.Start(p =>
        {
            p.SetInt("UserAp", ap);
            p.SetInt("UserApMax", max);
            p.SetString("LastPlayTime", At(stored));
            p.SetString("LastChargeTime", charge);
        });
    }

    /// <summary>
    /// Gathered seconds and time away are added, then divided by 600. In the first row 100 + 900 =
    /// 1000 gives one point with 400 left, and 600 - 400 = 200 seconds is 3:20. In the second, 300
    /// + 3000 would leave 300, but a full bar drops them.
    /// </summary>
    [Theory]
    // Energy 2 of 5, 100 s gathered at 12:00, lobby at 12:15: one point, 400 s toward the next.
    [InlineData(2, "100", 15 * 60, 3, 400f, "3:20")]
    // 50 minutes or more refill completely and drop the partial seconds.
    [InlineData(0, "300", 50 * 60, 5, 0f, null)]
    // 49:59 with nothing gathered: four points and one second to go.
    [InlineData(0, "0", 49 * 60 + 59, 4, 599f, "0:01")]
    // Full energy: nothing changes but the stored moment.
    [InlineData(5, "0", 3 * 60, 5, 0f, null)]
    // Bought energy above the maximum stays; no countdown.
    [InlineData(15, "0", 3 * 60, 15, 0f, null)]
    public void The_lobby_credits_one_point_per_600_seconds_away(int ap, string charge, int awaySeconds, int expected, float gathered, string? countdown)
    {
        var now = Noon.AddSeconds(awaySeconds);
        var host = Open(ap, Noon, charge, now);
        Assert.Equal(expected, host.Profile.GetInt("UserAp"));
        Assert.Equal(expected + "/5", _lobby.Label("Label_ApCount"));
        Assert.Equal(At(now), host.Profile.GetString("LastPlayTime"));
        // Parsing with the invariant culture keeps the check independent of the machine's decimal
        // separator.
        Assert.Equal(gathered, float.Parse(host.Profile.GetString("LastChargeTime"), System.Globalization.CultureInfo.InvariantCulture), 2);
        Assert.Equal(countdown != null, _lobby.Shown("Label_ChargeTime"));
        if (countdown == null) return;
        // A count at the same moment shows the countdown exactly as stored.
        Ap.CountSystemTimeDelay();
        Assert.Equal(countdown, _lobby.Label("Label_ChargeTime"));
    }

    [Fact]
    public void A_battle_entered_at_12_09_and_left_at_12_11_refills_the_point_at_once()
    {
        var host = Open(5, Noon, "0", Noon);
        // Full energy is spent nine minutes after the stored moment. Only two minutes pass in
        // battle, yet the point is back, because the count runs from 12:00 and 660 seconds are
        // more than 600. Entering a battle must therefore not restart the count.
        _lobby.Now = Noon.AddMinutes(9);
        _lobby.Intro.GoNextScene();
        Assert.Equal(4, host.Profile.GetInt("UserAp"));
        Assert.True(host.StepUntil(() => host.Engine.activeSceneName == MainScene.Name, 3));
        _lobby.Now = Noon.AddMinutes(11);
        host.Engine.LoadScene(IntroScene.Name);
        host.Step();
        host.Step();
        Assert.Equal("5/5", _lobby.Label("Label_ApCount"));
        Assert.False(_lobby.Shown("Label_ChargeTime"));
    }

    [Fact]
    public void Spending_takes_one_point_and_none_at_zero()
    {
        // Starts above the maximum of 5 to show that bought energy is also spent one point at a
        // time.
        var host = Open(15, Noon, "0", Noon);
        Assert.True(Ap.ApCheckAndApCount());
        Assert.Equal(14, host.Profile.GetInt("UserAp"));
        host.Profile.SetInt("UserAp", 0);
        Assert.False(Ap.ApCheckAndApCount());
        Assert.Equal(0, host.Profile.GetInt("UserAp"));
    }

    [Fact]
    public void Thirty_minutes_in_the_background_credit_three_points_when_the_window_regains_focus()
    {
        var host = Open(1, Noon, "0", Noon);
        // The game has to see a frame without focus before one with it, otherwise there is no
        // return to react to. That is why a step runs while this is still false.
        bool focused = false;
        Device.IsFocused = () => focused;
        host.Step();
        _lobby.Now = Noon.AddMinutes(30);
        focused = true;
        host.Step();
        Assert.Equal("4/5", _lobby.Label("Label_ApCount"));
        // 1800 seconds make three points, and 1 + 3 = 4 is below the maximum of 5, so the
        // countdown must still be running.
        Assert.True(Ap._isApCharge);
        Assert.Equal(At(Noon.AddMinutes(30)), host.Profile.GetString("LastPlayTime"));
    }

    [Fact]
    public void The_end_of_a_countdown_credits_the_point_and_a_full_bar_stops_it()
    {
        // With 590 seconds gathered, ten are left, and the 10.5 seconds stepped below carry the
        // count just past the end.
        var host = Open(4, Noon, "590", Noon);
        // The clock runs with the game from here on.
        float start = Time.unscaledTime;
        // Ties the wall clock to game time, so that stepping frames also moves the moment that the
        // energy count reads.
        Device.Now = () => Noon.AddSeconds(Time.unscaledTime - start);
        Assert.True(Ap._isApCharge);
        host.StepFor(10.5f);
        Assert.Equal("5/5", _lobby.Label("Label_ApCount"));
        // The point rises by the energy, as a bought one does.
        Assert.Equal("+1", _lobby.Label("Label_ApChange"));
        Assert.True(_lobby.Shown("Label_ApChange"));
        Assert.False(_lobby.Shown("Label_ChargeTime"));
        Assert.False(Ap._isApCharge);
    }

    [Fact]
    public void A_clock_behind_the_last_count_credits_nothing_and_the_count_runs_on_from_its_reading()
    {
        var back = Noon.AddHours(-1);
        // The clock reads an hour before the stored moment. The stored moment is pulled back to
        // that reading while the 595 gathered seconds stay, so neither a loss nor a gain comes
        // from the jump.
        var host = Open(2, Noon, "595", back);
        Assert.Equal(2, host.Profile.GetInt("UserAp"));
        Assert.Equal(At(back), host.Profile.GetString("LastPlayTime"));
        Assert.Contains(Log.Recent, l => l.Contains("before the last count"));
        // The small range leaves room for the frames that ran while the lobby opened.
        Assert.InRange(Ap._chargeTime, 595f, 595.2f);

        // The clock runs on from where it was set: the countdown ends in a point, not back at 0:05.
        float start = Time.unscaledTime;
        Device.Now = () => back.AddSeconds(Time.unscaledTime - start);
        // Five seconds are missing, so six seconds bring one point and start the next countdown
        // just below 10:00. The clock is still well before noon here, so this works only if the
        // count has moved to the new reading.
        host.StepFor(6f);
        Assert.Equal("3/5", _lobby.Label("Label_ApCount"));
        Assert.StartsWith("9:5", _lobby.Label("Label_ChargeTime"));
    }

    [Fact]
    public void A_clock_once_read_far_ahead_does_not_stop_later_refills()
    {
        // What an earlier game stored after one reading in 2030: the count goes by the last count alone.
        _lobby.Now = Noon.AddMinutes(15);
        var host = _lobby.Start(p =>
        {
            // This key must have no influence: the result is the plain 100 + 900 = 1000 seconds,
            // one point and 400 left over.
            p.SetString("ApClockMark", "01/01/2030 00:00:00");
            p.SetString("LastPlayTime", At(Noon));
            p.SetString("LastChargeTime", "100");
            p.SetInt("UserAp", 2);
        });
        Assert.Equal("3/5", _lobby.Label("Label_ApCount"));
        Assert.Equal("400", host.Profile.GetString("LastChargeTime"));
    }

    /// <summary>
    /// One unreadable value is enough to restart the count: the first row breaks the moment, the
    /// second the gathered seconds.
    /// </summary>
    [Theory]
    [InlineData("yesterday", "0")]
    [InlineData("", "lots")]
    public void Unreadable_stored_times_credit_nothing_and_the_count_starts_now(string stored, string charge)
    {
        _lobby.Now = Noon;
        var host = _lobby.Start(p =>
        {
            p.SetInt("UserAp", 1);
            p.SetString("LastPlayTime", stored);
            p.SetString("LastChargeTime", charge);
        });
        Assert.Equal(1, host.Profile.GetInt("UserAp"));
        Assert.Equal(At(Noon), host.Profile.GetString("LastPlayTime"));
        Assert.Equal("0", host.Profile.GetString("LastChargeTime"));
        // Ten minutes from the restart give exactly one point, which shows that the count really
        // began at noon with nothing gathered.
        _lobby.Now = Noon.AddMinutes(10);
        Ap.CountSystemTimeDelay();
        Assert.Equal(2, host.Profile.GetInt("UserAp"));
    }

    /// <summary>
    /// Energy below 0 becomes 0, and a maximum of 0 becomes 5. The corrected numbers have to be
    /// stored as well as shown.
    /// </summary>
    [Theory]
    [InlineData(-3, 5, "0/5")]
    [InlineData(2, 0, "2/5")]
    public void Energy_outside_its_range_is_put_right_and_shown(int ap, int max, string shown)
    {
        var host = Open(ap, Noon, "0", Noon, max);
        Assert.Equal(shown, _lobby.Label("Label_ApCount"));
        Assert.Equal(shown, host.Profile.GetInt("UserAp") + "/" + host.Profile.GetInt("UserApMax"));
    }

    public void Dispose() => _lobby.Dispose();
}
