/*
 * Runs the desktop reminder code against small shell scripts that stand first on the search path
 * and write down how they were called. The constructor changes environment variables of the whole
 * process, and Dispose puts them back. Schedule returns before its commands have finished, so the
 * tests that run them wait for Idle before they read the calls or the log. Those tests need a Unix
 * shell and return early when not on Linux.
 */
using Mirelorn.Platform;

namespace Mirelorn.Tests.Features;

/// <summary>The desktop timer against stand-in systemctl and systemd-run programs on the path.</summary>
[Collection(RunsAlone.Name)]
public sealed class ReminderCommandTests : IDisposable
{
    readonly string _bin = Path.Combine(Path.GetTempPath(), "mirelorn-fake-systemd-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the values from before the
    /// change.
    /// </summary>
    readonly string? _path = Environment.GetEnvironmentVariable("PATH");
    readonly string? _bus = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
    readonly string _calls;

    public ReminderCommandTests()
    {
        Directory.CreateDirectory(_bin);
        _calls = Path.Combine(_bin, "calls.txt");
        Log.ClearRecent();
        // The scripts' folder goes in front so that they win over the real programs, and the old
        // path stays behind it because the scripts still need tools such as sleep.
        Environment.SetEnvironmentVariable("PATH", _bin + ":" + _path);
        // Having an address set is enough to get past the check for a user bus; the scripts do not
        // connect to it.
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", "unix:path=/nowhere");
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", _path);
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", _bus);
        // A temporary folder that cannot be removed must not fail a test that passed.
        try { Directory.Delete(_bin, true); } catch (IOException) { }
    }

    /// <summary>A stand-in that writes down its arguments, then runs <paramref name="then"/>.</summary>
    void Fake(string name, string then)
    {
        var file = Path.Combine(_bin, name);
        // "$*" joins the arguments with spaces, so the call file shows their order but not where
        // one ends: "Title" and "Body text" run together. The last command decides the exit code.
        File.WriteAllText(file, $"#!/bin/sh\necho \"{name} $*\" >> '{_calls}'\n{then}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// The file appears with the first call, so no file means no calls.
    /// </summary>
    string[] Calls => File.Exists(_calls) ? File.ReadAllLines(_calls) : [];

    [Fact]
    public async Task A_reschedule_stops_the_old_timer_before_it_sets_the_new_one()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Both systemctl calls fail here, yet the new timer must still be set.
        Fake("systemctl", "exit 5"); // no timer to stop: harmless
        Fake("systemd-run", "exit 0");
        var s = new SystemdReminders { IconPath = "" };
        s.Schedule(TimeSpan.FromHours(24), "Title", "Body text");
        await s.Idle.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(
        [
            "systemctl --user stop mirelorn-reminder.timer mirelorn-reminder.service",
            "systemctl --user reset-failed mirelorn-reminder.timer mirelorn-reminder.service",
            "systemd-run --user --unit=mirelorn-reminder --description=Mirelorn daily reminder --on-active=86400s --timer-property=AccuracySec=1min --collect notify-send --app-name=Mirelorn -- Title Body text",
        ], Calls);
        Assert.True(Log.Contains("Reminder set 24 h ahead"));
    }

    [Theory]
    [InlineData("echo 'Failed to connect to bus' >&2; exit 1", "systemd-run said Failed to connect to bus")]
    [InlineData("sleep 30", "no answer within 0.5 s")]
    public async Task A_scheduler_that_fails_or_hangs_is_logged_without_holding_up_the_game(string behaviour, string logged)
    {
        if (!OperatingSystem.IsLinux()) return;
        Fake("systemctl", "exit 0");
        Fake("systemd-run", behaviour);
        // The short limit turns "sleep 30" into a timeout that the test can wait for.
        var s = new SystemdReminders { IconPath = "", CommandLimit = TimeSpan.FromSeconds(0.5) };
        var started = DateTime.UtcNow;
        s.Schedule(TimeSpan.FromHours(24), "T", "M");
        // 0.4 s lies below the 0.5 s limit, so a Schedule that waited for the hanging command
        // would fail here.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(0.4), "scheduling waited for the command");
        await s.Idle.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(Log.Contains(logged), string.Join("\n", Log.Recent));
    }

    [Fact]
    public void Without_a_user_bus_the_reminder_is_only_logged()
    {
        // Present so that an unwanted call would be written down and break the empty check below.
        Fake("systemd-run", "exit 0");
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", null);
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        // The runtime folder is a second place to look for the bus, so it is pointed at a folder
        // without one.
        Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", _bin);
        try
        {
            new SystemdReminders().Schedule(TimeSpan.FromHours(24), "T", "M");
            Assert.True(Log.Contains("Reminder not set 24 h ahead: there is no user bus"));
            Assert.Empty(Calls);
        }
        finally
        {
            // Dispose does not restore this variable, so it is done here, even when an assertion
            // fails.
            Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", runtime);
        }
    }
}
