using System.Diagnostics;

namespace Mirelorn.Platform;

/// <summary>The desktop's own scheduler for the one reminder the game keeps: it fires even when the game is closed.</summary>
public interface IReminderScheduler
{
    /// <summary>Removes the pending reminder, if any.</summary>
    void Cancel();

    /// <summary>Replaces the pending reminder with one that shows after <paramref name="delay"/>.</summary>
    void Schedule(TimeSpan delay, string title, string message);
}

public static class Reminders
{
    /// <summary>
    /// The scheduler in use; tests replace it. A headless run (tests, scripted checks) only writes
    /// its reminders down, so it never leaves timers behind on the machine.
    /// </summary>
    public static IReminderScheduler Scheduler
    {
        get
        {
            var s = HostState.Current;
            return s.Reminders ??= s.Engine?.Backend is HeadlessBackend ? new RecordingReminders() : Desktop();
        }
        set => HostState.Current.Reminders = value;
    }

    static IReminderScheduler Desktop() => OperatingSystem.IsLinux() ? new SystemdReminders() : new NoReminders();
}

/// <summary>Writes down what would be scheduled.</summary>
public sealed class RecordingReminders : IReminderScheduler
{
    public sealed record Entry(DateTime At, TimeSpan Delay, string Title, string Message);

    public readonly List<Entry> Pending = new();
    public int Cancels { get; private set; }

    public void Cancel()
    {
        Cancels++;
        Pending.Clear();
    }

    public void Schedule(TimeSpan delay, string title, string message)
    {
        Pending.Clear();
        Pending.Add(new Entry(Device.Now(), delay, title, message));
    }
}

/// <summary>A desktop without a scheduler the game knows: the reminder is only logged.</summary>
public sealed class NoReminders : IReminderScheduler
{
    public void Cancel() { }
    public void Schedule(TimeSpan delay, string title, string message) =>
        Log.Info($"No desktop scheduler here; the reminder \"{title}\" is not set");
}

/// <summary>
/// A transient systemd user timer under one fixed unit name, which runs the desktop's notifier.
/// Each change stops the old timer first, so there is never more than one. The commands run off the
/// main loop, one after another, and a command that hangs is ended after a few seconds.
/// </summary>
public sealed class SystemdReminders : IReminderScheduler
{
    public const string Unit = "mirelorn-reminder";

    /// <summary>How long one command may take before it is ended as hung.</summary>
    public TimeSpan CommandLimit { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The icon shown with the reminder; none when empty.</summary>
    public string IconPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets", "art", "icon_crown.png");

    Task _queue = Task.CompletedTask;
    readonly object _gate = new();

    /// <summary>The queued commands, for a test or a caller that must wait for them.</summary>
    public Task Idle
    {
        get { lock (_gate) return _queue; }
    }

    public static IReadOnlyList<string[]> CancelCommands() =>
    [
        ["systemctl", "--user", "stop", Unit + ".timer", Unit + ".service"],
        ["systemctl", "--user", "reset-failed", Unit + ".timer", Unit + ".service"],
    ];

    /// <summary>The command that sets the timer: no shell, so the texts reach the notifier as they are.</summary>
    public string[] ScheduleCommand(TimeSpan delay, string title, string message)
    {
        var cmd = new List<string>
        {
            "systemd-run", "--user", "--unit=" + Unit, "--description=Mirelorn daily reminder",
            $"--on-active={(long)delay.TotalSeconds}s", "--timer-property=AccuracySec=1min", "--collect",
            "notify-send", "--app-name=Mirelorn",
        };
        if (IconPath != "") cmd.Add("--icon=" + IconPath);
        cmd.AddRange(["--", title, message]);
        return cmd.ToArray();
    }

    // Stopping a timer that does not exist fails harmlessly; only setting one must succeed.
    public void Cancel() => Enqueue(CancelCommands(), "cancelled", lastMustSucceed: false);

    public void Schedule(TimeSpan delay, string title, string message) =>
        Enqueue([.. CancelCommands(), ScheduleCommand(delay, title, message)], $"set {delay.TotalHours:0.#} h ahead", lastMustSucceed: true);

    void Enqueue(IReadOnlyList<string[]> commands, string what, bool lastMustSucceed)
    {
        if (!Available(out var why))
        {
            Log.Info($"Reminder not {what}: {why}");
            return;
        }
        lock (_gate) _queue = _queue.ContinueWith(_ => RunAll(commands, what, lastMustSucceed, CommandLimit), TaskScheduler.Default);
    }

    static void RunAll(IReadOnlyList<string[]> commands, string what, bool lastMustSucceed, TimeSpan limit)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var (ok, output) = Run(commands[i], limit);
            if (!ok && lastMustSucceed && i == commands.Count - 1)
            {
                Log.Warn($"Reminder not {what}: {commands[i][0]} said {output}");
                return;
            }
        }
        Log.Info("Reminder " + what);
    }

    static (bool ok, string output) Run(string[] command, TimeSpan limit)
    {
        var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return (false, "nothing started");
            var err = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(limit))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return (false, $"no answer within {limit.TotalSeconds:0.#} s");
            }
            return (p.ExitCode == 0, err.Wait(1000) ? err.Result.Trim() : "");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return (false, e.Message);
        }
    }

    /// <summary>systemd-run on the path and a user bus to reach the user's service manager.</summary>
    static bool Available(out string why)
    {
        why = "";
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, "systemd-run"))))
        {
            why = "systemd-run is not installed";
            return false;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        bool bus = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))
                   || !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus"));
        if (!bus) why = "there is no user bus";
        return bus;
    }
}
