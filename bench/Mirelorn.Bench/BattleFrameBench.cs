/*
 * Compares the CPU cost of the game's battle frames with that of a plain raylib loop. Run plays a
 * scripted battle in a child process, reads the figures it wrote, and passes its picture, text and
 * frame counts to a second child for the reference. BareLoop draws such a load, times each frame
 * by the thread's CPU clock and writes its figures to the file named in MIRELORN_FRAME_STATS. The
 * game has to run first, because the reference load is taken from its result.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Mirelorn.Bench;

/// <summary>
/// Main-thread CPU time of a frame (update and draw) in a scripted battle in the window at the
/// battle's 30 frames per second, beside a bare raylib loop that draws as many pictures and texts.
/// Needs a display (run it under xvfb-run).
/// </summary>
static class BattleFrameBench
{
    public static void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "mirelorn-frames-" + Guid.NewGuid().ToString("N"));
        // Must exist before the next call, which in a short run writes its shortened drive file
        // here.
        Directory.CreateDirectory(data);
        var drive = BenchChild.Drive("battle-bench.drive", data);
        var gameStats = Path.Combine(data, "game.txt");
        BenchChild.RunGame(["--data-dir", data, "--scene", "Main", "--drive", drive], data, gameStats, "Main");
        var game = BenchChild.ReadStats(gameStats);
        // The figures are read as doubles and the casts cut off fractions: 83.6 pictures become
        // 83.
        int images = (int)game["images"], labels = (int)game["labels"];
        var bare = BenchChild.BareLoop(data, images, labels, (int)game["frames"]);
        Console.WriteLine($"Battle frames in the window at 30 fps (main-thread CPU time of update and draw, up to the buffer swap), {game["frames"]} frames:");
        Console.WriteLine($"  game        median {game["median_ms"]:0.00} ms, p99 {game["p99_ms"]:0.00} ms, max {game["max_ms"]:0.00} ms ({images} pictures, {labels} texts a frame)");
        Console.WriteLine($"  game, second battle only   median {game["last_median_ms"]:0.00} ms, p99 {game["last_p99_ms"]:0.00} ms ({game["last_frames"]} frames)");
        Console.WriteLine($"  bare loop   median {bare["median_ms"]:0.00} ms, p99 {bare["p99_ms"]:0.00} ms, max {bare["max_ms"]:0.00} ms (the same counts)");
        Console.WriteLine($"  p99 ratio   {game["p99_ms"] / bare["p99_ms"]:0.00}");
        Directory.Delete(data, true);
    }




    /// <summary>The reference loop: the battle's window, as many pictures and texts, nothing else; it marks its first frame.</summary>
    public static unsafe void BareLoop(int images, int labels, int frames, int fps)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Mirelorn");
        Raylib.SetTargetFPS(fps);
        // At most 40 pictures are loaded; the drawing loop reuses them in turn when a frame needs
        // more.
        var art = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "art"), "*.png").Where(f => !f.Contains("@2x")).Take(40).ToArray();
        var textures = art.Select(f => Raylib.LoadTexture(f)).ToArray();
        // Null and 0 ask raylib for its default character set, which covers the plain ASCII labels
        // drawn below.
        var font = Raylib.LoadFontEx(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NotoSansJP-Regular.ttf"), 64, null, 0);
        var times = new List<double>();
        // Closing the window ends the loop early, and the frame count written is then the number
        // of samples taken.
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            double start = ThreadCpuMs();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            for (int i = 0; i < images; i++)
            {
                var t = textures[i % textures.Length];
                // Multiplication and remainder come before the addition, so the corner stays
                // within x 20 to 499 and y 20 to 899. Picture 69 gives 483 % 480 = 3, so x = 23.
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(20 + i * 7 % 480, 20 + i * 13 % 880, 80, 80), Vector2.Zero, 0, Color.White);
            }
            // The frame number in the text makes each label differ from frame to frame.
            for (int i = 0; i < labels; i++)
                Raylib.DrawTextEx(font, "Label " + i + " " + f, new Vector2(30, 30 + i * 29 % 900), 26, 0, Color.White);
            // Measured like the game: the batch handed to GL, up to the swap, which waits for the driver and the frame rate.
            Rlgl.DrawRenderBatchActive();
            times.Add(ThreadCpuMs() - start);
            Raylib.EndDrawing();
            // Printed after the first swap; a parent that measures idle CPU time waits for this
            // line before its span begins.
            if (f == 0)
            {
                Console.Out.WriteLine("frame-mark bare 0");
                Console.Out.Flush();
            }
        }
        var s = times.Order().ToArray();
        // Nearest rank on the sorted times: with 50 samples, 0.5 gives index 24 and 0.99 gives
        // ceil(49.5) - 1 = 49, the largest.
        double P(double q) => s[Math.Min(s.Length - 1, (int)Math.Ceiling(q * s.Length) - 1)];
        var stats = Environment.GetEnvironmentVariable("MIRELORN_FRAME_STATS")!;
        // ReadStats splits each line at the space and parses with the invariant culture, so names
        // hold no spaces and decimals need a point.
        File.WriteAllText(stats, string.Format(CultureInfo.InvariantCulture, "frames {0}\nmedian_ms {1:0.000}\np99_ms {2:0.000}\nmax_ms {3:0.000}\n", s.Length, P(0.5), P(0.99), s[^1]));
        Raylib.CloseWindow();
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out Timespec time);

    /// <summary>
    /// Filled by native code, so the field order and sizes must match the C struct.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct Timespec { public long Seconds; public long Nanoseconds; }

    /// <summary>
    /// Only differences between two readings on the same thread mean anything. Time spent asleep
    /// does not count; 2 s and 5,000,000 ns give 2005 ms.
    /// </summary>
    static double ThreadCpuMs()
    {
        ClockGetTime(3, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
