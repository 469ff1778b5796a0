using System.Diagnostics;
using System.Globalization;

namespace Mirelorn.Platform;

/// <summary>A random source that tests can replace: floats in a closed range, integers in a half-open one.</summary>
public interface IRandom
{
    float Range(float minInclusive, float maxInclusive);
    int Range(int minInclusive, int maxExclusive);
}

public sealed class SystemRandom(int? seed = null) : IRandom
{
    readonly Random _r = seed is int s ? new Random(s) : new Random();
    public float Range(float min, float max) => min + (float)_r.NextDouble() * (max - min);
    public int Range(int min, int max) => max <= min ? min : _r.Next(min, max);
}

/// <summary>The machine's services as one game sees them; tests replace them per game.</summary>
sealed class DeviceServices
{
    public IRandom Random = new SystemRandom();
    public Func<DateTime> Now = () => DateTime.Now;
    public string? Language;
    public Action<string>? OpenUrl;
    public Action<int> SetTargetFrameRate = _ => { };
    public Action<int> SetVSync = _ => { };
    public Func<bool> IsFocused = () => true;
    public Action Quit = () => { };
}

/// <summary>Facts and services of the machine the game runs on.</summary>
public static class Device
{
    static DeviceServices S => HostState.Current.Device;

    public static IRandom Random
    {
        get => S.Random;
        set => S.Random = value;
    }

    /// <summary>Local time; tests replace it.</summary>
    public static Func<DateTime> Now
    {
        get => S.Now;
        set => S.Now = value;
    }

    /// <summary>The English name of the system language ("English", "Japanese" ...).</summary>
    public static string SystemLanguage
    {
        get => S.Language ??= DetectLanguage();
        set => S.Language = value;
    }

    static string DetectLanguage()
    {
        var env = Environment.GetEnvironmentVariable("MIRELORN_LANGUAGE");
        if (!string.IsNullOrEmpty(env)) return env;
        var c = CultureInfo.CurrentUICulture;
        while (!c.IsNeutralCulture && c.Parent != CultureInfo.InvariantCulture && !Equals(c.Parent, c)) c = c.Parent;
        if (c.Equals(CultureInfo.InvariantCulture)) return "English";
        var n = c.EnglishName;
        int p = n.IndexOf(" (", StringComparison.Ordinal);
        return p > 0 ? n[..p] : n;
    }

    public static string AppVersion => typeof(Device).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>Opens a web or mail address with the desktop's opener; tests replace it.</summary>
    public static Action<string> OpenUrl
    {
        get => S.OpenUrl ?? DefaultOpenUrl;
        set => S.OpenUrl = value;
    }

    static void DefaultOpenUrl(string url)
    {
        if (!(url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
              || url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)))
        {
            Log.Warn($"Refused to open an address that is not a web or mail link: {url}");
            return;
        }
        try
        {
            var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { url }, UseShellExecute = false };
            Process.Start(psi)?.Dispose();
            Log.Info($"Opened {url}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn($"Could not open {url}: {e.Message}");
        }
    }

    /// <summary>Frames per second the window aims at; the headless back end ignores it.</summary>
    public static Action<int> SetTargetFrameRate
    {
        get => S.SetTargetFrameRate;
        set => S.SetTargetFrameRate = value;
    }

    /// <summary>Vertical sync: 1 waits for every refresh, 0 does not; the headless back end ignores it.</summary>
    public static Action<int> SetVSync
    {
        get => S.SetVSync;
        set => S.SetVSync = value;
    }

    /// <summary>Whether the game's window has the input focus; always true without a window, unless a test says otherwise.</summary>
    public static Func<bool> IsFocused
    {
        get => S.IsFocused;
        set => S.IsFocused = value;
    }

    /// <summary>Set by the host; quitting ends the main loop after this frame.</summary>
    public static Action Quit
    {
        get => S.Quit;
        set => S.Quit = value;
    }
}
