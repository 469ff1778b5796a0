namespace Mirelorn.Platform;

/// <summary>Log lines go to the console and to a file in the data folder.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;

    /// <summary>Lines written since start; tests read it to check what the game reported.</summary>
    public static readonly List<string> Recent = new();
    const int RecentMax = 2000;

    public static bool Quiet { get; set; }

    public static void OpenFile(string dataDir)
    {
        lock (Gate)
        {
            _file?.Dispose();
            var dir = Path.Combine(dataDir, "logs");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, "mirelorn.log");
            // Keep one older log around so a crash report survives the next start.
            if (File.Exists(path) && new FileInfo(path).Length > 1_000_000)
                File.Move(path, path + ".1", overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public static void Info(string text) => Write("INFO", text);
    public static void Warn(string text) => Write("WARN", text);
    public static void Error(string text) => Write("ERROR", text);

    static void Write(string level, string text)
    {
        var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level} {text}";
        lock (Gate)
        {
            Recent.Add($"{level} {text}");
            if (Recent.Count > RecentMax) Recent.RemoveRange(0, Recent.Count - RecentMax);
            if (!Quiet) Console.Error.WriteLine(line);
            _file?.WriteLine(line);
        }
    }

    public static bool Contains(string fragment)
    {
        lock (Gate) return Recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public static void ClearRecent()
    {
        lock (Gate) Recent.Clear();
    }
}
