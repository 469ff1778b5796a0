namespace Mirelorn.Platform;

/// <summary>The log of one game: its file and the lines written since it started.</summary>
sealed class LogState
{
    public readonly object Gate = new();
    public StreamWriter? File;
    public string? FilePath;
    public readonly List<string> Recent = new();
    public bool Quiet;
}

/// <summary>
/// Log lines go to the console and to a file in the data folder. Logging never throws: a log file
/// that cannot be written (a full disk) is dropped with one line on stderr and the game goes on.
/// </summary>
public static class Log
{
    static LogState S => HostState.Current.Log;
    const int RecentMax = 2000;

    /// <summary>Lines written since start; tests read it to check what the game reported. A copy, taken now.</summary>
    public static IReadOnlyList<string> Recent
    {
        get
        {
            var s = S;
            lock (s.Gate) return s.Recent.ToArray();
        }
    }

    public static bool Quiet
    {
        get => S.Quiet;
        set => S.Quiet = value;
    }

    /// <summary>The log file in use, null when there is none.</summary>
    public static string? FilePath => S.FilePath;

    public static void OpenFile(string dataDir)
    {
        var s = S;
        lock (s.Gate)
        {
            DropFile(s, null);
            var dir = Path.Combine(dataDir, "logs");
            var path = Path.Combine(dir, "mirelorn.log");
            try
            {
                Directory.CreateDirectory(dir);
                // Keep one older log around so a crash report survives the next start.
                if (System.IO.File.Exists(path) && new FileInfo(path).Length > 1_000_000)
                    System.IO.File.Move(path, path + ".1", overwrite: true);
                s.File = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                s.FilePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Stderr($"Mirelorn: the log file {path} cannot be opened ({e.Message}); logging to the console only");
            }
        }
    }

    public static void CloseFile()
    {
        var s = S;
        lock (s.Gate) DropFile(s, null);
    }

    static void DropFile(LogState s, string? why)
    {
        var file = s.File;
        var path = s.FilePath;
        s.File = null;
        s.FilePath = null;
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
        var s = S;
        lock (s.Gate)
        {
            s.Recent.Add($"{level} {text}");
            if (s.Recent.Count > RecentMax) s.Recent.RemoveRange(0, s.Recent.Count - RecentMax);
            if (!s.Quiet) Stderr(line);
            if (s.File == null) return;
            try
            {
                s.File.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                DropFile(s, e.Message);
            }
        }
    }

    public static bool Contains(string fragment)
    {
        var s = S;
        lock (s.Gate) return s.Recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public static void ClearRecent()
    {
        var s = S;
        lock (s.Gate) s.Recent.Clear();
    }
}
