using Raylib_cs;

namespace Mirelorn.Bench;

/// <summary>The reference: a bare raylib program that opens the game's window and draws one frame.</summary>
static class BareWindow
{
    /// <summary>Closes right after the frame, or a moment later so that its memory can be read.</summary>
    public static void Run(bool quitAtOnce)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "Mirelorn");
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.DrawText("Mirelorn", 100, 100, 40, Color.Gold);
        Raylib.EndDrawing();
        Console.Out.WriteLine($"frame-mark bare {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:0.0}");
        Console.Out.Flush();
        if (!quitAtOnce) Thread.Sleep(300);
        Raylib.CloseWindow();
    }
}
