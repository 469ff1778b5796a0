using System.Globalization;
using System.Runtime.InteropServices;

namespace Mirelorn.Platform;

/// <summary>
/// Main-thread CPU time of each frame's update and draw, for the frame-time benchmark. Switched on
/// by MIRELORN_FRAME_STATS=FILE; the figures are written to FILE when the game ends.
/// MIRELORN_FRAME_DUMP=FILE also writes every frame's figures, one line each, to find slow frames.
/// MIRELORN_FRAME_SCENE=NAME measures only the frames of that scene (every scene when unset).
/// </summary>
sealed class FrameStats
{
    [StructLayout(LayoutKind.Sequential)]
    struct Timespec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out Timespec time);

    const int ThreadCpuClock = 3;
    readonly string _file;
    readonly List<double> _ms = new();
    readonly List<int> _images = new(), _labels = new();
    readonly List<bool> _presented = new();
    double _start;

    readonly string? _scene = Environment.GetEnvironmentVariable("MIRELORN_FRAME_SCENE") is { Length: > 0 } n ? n : null;

    FrameStats(string file) => _file = file;

    public static FrameStats? FromEnvironment() =>
        Environment.GetEnvironmentVariable("MIRELORN_FRAME_STATS") is { Length: > 0 } f && OperatingSystem.IsLinux() ? new FrameStats(f) : null;

    public static double ThreadCpuMs()
    {
        ClockGetTime(ThreadCpuClock, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    /// <summary>The live collector, if the benchmark switched one on.</summary>
    public static FrameStats? Current => HostState.Current.FrameStats;
    double _drawn;

    public void Begin()
    {
        HostState.Current.FrameStats = this;
        _start = ThreadCpuMs();
        _drawn = double.NaN;
    }

    /// <summary>Called when the frame's drawing has been issued, before the buffers swap and the frame waits.</summary>
    public void Drawn() => _drawn = ThreadCpuMs();

    double _updated;
    readonly List<double> _updateMs = new();
    public void Updated() => _updated = ThreadCpuMs();

    int _load = -1;
    readonly List<int> _loads = new();

    public void End(Engine engine, string? scene)
    {
        if (_scene != null && scene != _scene) return;
        // A scene's first frame builds it; that is loading, not play.
        if (engine.sceneLoadCount != _load) { _load = engine.sceneLoadCount; return; }
        _loads.Add(_load);
        _ms.Add((double.IsNaN(_drawn) ? ThreadCpuMs() : _drawn) - _start);
        _updateMs.Add(_updated - _start);
        // What the frame draws: a frame the window does not show draws the same as the one on the screen.
        var (images, texts) = Ui.LastDrawn;
        _images.Add(images);
        _labels.Add(texts);
        _presented.Add(!double.IsNaN(_drawn));
    }

    public void Write()
    {
        if (_ms.Count == 0) return;
        if (Environment.GetEnvironmentVariable("MIRELORN_FRAME_DUMP") is { Length: > 0 } dump)
            File.WriteAllLines(dump, _ms.Select((m, i) => string.Format(CultureInfo.InvariantCulture, "{0} {1:0.000} {2:0.000} {3} {4} {5}", i, m, _updateMs[i], _images[i], _labels[i], _presented[i] ? 1 : 0)));
        var s = _ms.Order().ToArray();
        var inv = CultureInfo.InvariantCulture;
        var u = _updateMs.Order().ToArray();
        var last = _ms.Where((_, i) => _loads[i] == _load).Order().ToArray();
        var drawn = _ms.Where((_, i) => _presented[i]).Order().ToArray();
        File.WriteAllText(_file, string.Format(inv, "frames {0}\nmedian_ms {1:0.000}\np99_ms {2:0.000}\nmax_ms {3:0.000}\nimages {4:0}\nlabels {5:0}\nupdate_median_ms {6:0.000}\nupdate_p99_ms {7:0.000}\nlast_frames {8}\nlast_median_ms {9:0.000}\nlast_p99_ms {10:0.000}\n",
            s.Length, Pct(s, 0.5), Pct(s, 0.99), s[^1], _images.Average(), _labels.Average(), u[u.Length / 2], Pct(u, 0.99), last.Length, Pct(last, 0.5), Pct(last, 0.99))
            // The frames the window showed, and their own times: the others only ran the game.
            + string.Format(inv, "presented {0}\n", _presented.Count(p => p))
            + (drawn.Length > 0 ? string.Format(inv, "drawn_median_ms {0:0.000}\ndrawn_p99_ms {1:0.000}\n", drawn[drawn.Length / 2], Pct(drawn, 0.99)) : ""));
    }

    /// <summary>The value below which a share <paramref name="q"/> of the sorted values lie.</summary>
    static double Pct(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
}
