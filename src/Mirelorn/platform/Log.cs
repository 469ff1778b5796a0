namespace Mirelorn.Platform;

/// <summary>
/// Log lines go to the console and to a file in the data folder. Logging never throws: a log file
/// that cannot be written (a full disk) is dropped with one line on stderr and the game goes on.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;

    /// <summary>Lines written since start; tests read it to check what the game reported.</summary>
    public static readonly List<string> Recent = new();
    const int RecentMax = 2000;

    public static bool Quiet { get; set; }
    /// <summary>The log file in use, null when there is none.</summary>
    public static string? FilePath { get; private set; }

    public static void OpenFile(string dataDir)
    {
        lock (Gate)
        {
            DropFile(null);
            var dir = Path.Combine(dataDir, "logs");
            var path = Path.Combine(dir, "mirelorn.log");
            try
            {
                Directory.CreateDirectory(dir);
                // Keep one older log around so a crash report survives the next start.
                if (File.Exists(path) && new FileInfo(path).Length > 1_000_000)
                    File.Move(path, path + ".1", overwrite: true);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Stderr($"Mirelorn: the log file {path} cannot be opened ({e.Message}); logging to the console only");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) DropFile(null);
    }

    static void DropFile(string? why)
    {
        var file = _file;
        var path = FilePath;
        _file = null;
        FilePath = null;
        try { file?.Dispose(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        if (why != null) Stderr($"Mirelorn: the log file {path} cannot be written ({why}); logging to the console only");
    }

    static void Stderr(string line)
    {
        try { Console.Error.WriteLine(line); } catch (IOException) { }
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
            if (!Quiet) Stderr(line);
            if (_file == null) return;
            try
            {
                _file.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                DropFile(e.Message);
            }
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
