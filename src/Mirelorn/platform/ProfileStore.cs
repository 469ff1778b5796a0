using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Mirelorn.Platform;

public enum ProfileType { Int = 0, Float = 1, Text = 2 }

public readonly record struct ProfileEntry(string Key, ProfileType Type, int Int, float Float, string Text)
{
    public string ValueText => Type switch
    {
        ProfileType.Int => Int.ToString(CultureInfo.InvariantCulture),
        ProfileType.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text,
    };

    public string TypeName => Type switch { ProfileType.Int => "int", ProfileType.Float => "float", _ => "text" };
}

/// <summary>The profile cannot be used at all (a folder in its place, a file that cannot be opened); the game cannot start on it.</summary>
public sealed class ProfileUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The player profile: typed key-value entries in a SQLite file. Every entry is read once at open,
/// so reads never touch the disk; writes are collected and committed in one transaction at the end of
/// the frame (or at <see cref="Flush"/>), so a crash loses at most the current frame's writes.
/// A commit that fails (full disk, read-only file, another program holding the file) keeps its
/// writes and is tried again; <see cref="SaveProblem"/> says why until a commit succeeds.
/// </summary>
public sealed class ProfileStore : IDisposable
{
    public const string FileName = "profile.db";
    /// <summary>Seconds before the first try again after a failed commit; each further failure doubles it, up to <see cref="MaxRetrySeconds"/>.</summary>
    public const double RetrySeconds = 1;
    // A busy file makes each try wait up to a second on the main loop, so the tries thin out.
    public const double MaxRetrySeconds = 8;
    double _retryDelay = RetrySeconds;

    readonly Dictionary<string, ProfileEntry> _entries = new(StringComparer.Ordinal);
    readonly Dictionary<string, ProfileEntry> _dirty = new(StringComparer.Ordinal);
    readonly bool _readOnly;
    SqliteConnection? _db;
    double _failedAt;
    /// <summary>Seconds on the clock that spaces the tries while commits fail; the host sets it to the game's unscaled time.</summary>
    public Func<double> Clock
    {
        get => _clock;
        set
        {
            _clock = value;
            _failedAt = double.NegativeInfinity; // a time on the old clock means nothing on the new one
        }
    }
    Func<double> _clock = () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    public string Path { get; }
    /// <summary>Where a damaged file was moved at open, if one was.</summary>
    public string? MovedAside { get; private set; }
    /// <summary>Why the last commit failed, in words for the player; null while commits succeed.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>
    /// Failure points for tests, by full profile path: one that runs on every new connection (to make
    /// SQLite refuse writes) and one that runs inside every commit before it ends (to fail it as a
    /// full disk would).
    /// </summary>
    internal static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (Action<SqliteConnection>? onConnect, Action? beforeCommit)> Faults = new();

    readonly string _fullPath;

    ProfileStore(string path, bool readOnly)
    {
        Path = path;
        _fullPath = System.IO.Path.GetFullPath(path);
        _readOnly = readOnly;
    }

    /// <summary>
    /// Opens the profile in the data folder. Only a file that is not a database, fails its integrity
    /// check or holds a table that is not ours is moved aside (never deleted) for a fresh profile; a
    /// file that cannot be written is kept and read as it is.
    /// </summary>
    public static ProfileStore Open(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var store = new ProfileStore(System.IO.Path.Combine(dataDir, FileName), readOnly: false);
        store.RefuseFolder();
        try
        {
            store.OpenAndLoad();
        }
        catch (Exception e) when (IsDamage(e))
        {
            store.CloseConnection();
            store.MoveAside(e.Message);
            store._entries.Clear();
            store.SaveProblem = null;
            store.OpenAndLoad();
        }
        catch (SqliteException e)
        {
            store.CloseConnection();
            throw new ProfileUnavailableException($"The profile {store.Path} cannot be read: {Reason(e)}", e);
        }
        return store;
    }

    /// <summary>Reads the profile without changing anything in the data folder; null when there is none.</summary>
    public static ProfileStore? OpenReadOnly(string dataDir)
    {
        var store = new ProfileStore(System.IO.Path.Combine(dataDir, FileName), readOnly: true);
        store.RefuseFolder();
        if (!File.Exists(store.Path)) return null;
        try
        {
            store.OpenAndLoad();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException)
        {
            store.CloseConnection();
            throw new ProfileUnavailableException($"The profile {store.Path} cannot be read: {e.Message}", e);
        }
        return store;
    }

    void RefuseFolder()
    {
        if (Directory.Exists(Path)) throw new ProfileUnavailableException($"{Path} is a folder, not a profile file");
    }

    static bool IsDamage(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB };

    void Connect()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Pooling = false,
            Mode = _readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // A program holding the file delays a commit by this much at most before it counts as failed.
            DefaultTimeout = 1,
        };
        _db = new SqliteConnection(cs.ToString());
        _db.Open();
        if (Faults.TryGetValue(_fullPath, out var fault)) fault.onConnect?.Invoke(_db);
        if (_readOnly) return;
        // WAL with NORMAL sync: a killed process never loses a committed frame nor damages the file.
        Exec("PRAGMA journal_mode=WAL");
        Exec("PRAGMA synchronous=NORMAL");
    }

    void OpenAndLoad()
    {
        try
        {
            Connect();
        }
        catch (SqliteException e) when (!IsDamage(e) && _db is { State: System.Data.ConnectionState.Open })
        {
            // Readable but not writable: play on what is stored and say that nothing is saved.
            Failed(e, "at open");
        }
        using (var check = _db!.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check says: {result}");
        }
        if (!CheckTable())
        {
            if (_readOnly) return;
            try { Exec("CREATE TABLE entries (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID"); }
            catch (SqliteException e) when (!IsDamage(e)) { Failed(e, "at open"); }
            return;
        }
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM entries";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (ReadRow(r, out var why) is { } entry) _entries[entry.Key] = entry;
            else Log.Warn($"Profile row skipped, it reads as absent: {why}");
        }
    }

    /// <summary>True when our table is there; false when there is none; a table of that name in another shape is damage.</summary>
    bool CheckTable()
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = "SELECT name, pk FROM pragma_table_info('entries')";
        var columns = new List<string>();
        using (var r = cmd.ExecuteReader())
            while (r.Read()) columns.Add(r.GetString(0) + (r.GetInt64(1) == 1 ? "*" : ""));
        if (columns.Count == 0) return false;
        if (!columns.SequenceEqual(["key*", "type", "value"]))
            throw new InvalidDataException($"the entries table is not a profile table (columns {string.Join(", ", columns)})");
        return true;
    }

    /// <summary>One stored row as an entry, or null (with the reason) for a row this store could not have written.</summary>
    static ProfileEntry? ReadRow(SqliteDataReader r, out string why)
    {
        var keyValue = r.GetValue(0);
        var typeValue = r.GetValue(1);
        var value = r.GetValue(2);
        if (keyValue is not string key) { why = $"key {keyValue} is not text"; return null; }
        why = "";
        switch (typeValue)
        {
            case 0L when value is long l:
                if (l is >= int.MinValue and <= int.MaxValue) return new ProfileEntry(key, ProfileType.Int, (int)l, 0, "");
                why = $"{key} holds {l}, outside 32 bits";
                return null;
            case 1L when value is double or long:
                var f = (float)Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (!float.IsNaN(f)) return new ProfileEntry(key, ProfileType.Float, 0, f, "");
                why = $"{key} holds no number";
                return null;
            case 2L when value is string t:
                return new ProfileEntry(key, ProfileType.Text, 0, 0, t);
            case 0L or 1L or 2L:
                why = $"{key} holds {(value is DBNull ? "NULL" : value.GetType().Name)}, not a {(ProfileType)(long)typeValue}";
                return null;
            default:
                why = $"{key} has unknown type {typeValue}";
                return null;
        }
    }

    void Exec(string sql)
    {
        using var cmd = _db!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    void CloseConnection()
    {
        _db?.Dispose();
        _db = null;
        SqliteConnection.ClearAllPools();
    }

    void MoveAside(string why)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{Path}.damaged-{stamp}";
        for (int i = 2; File.Exists(target); i++) target = $"{Path}.damaged-{stamp}-{i}";
        File.Move(Path, target);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(Path + side)) File.Move(Path + side, target + side);
        MovedAside = target;
        Log.Error($"Profile database could not be read ({why}); moved it to {target} and started a fresh profile");
    }

    /// <summary>What a failed SQLite call means for the player, in a few words.</summary>
    static string Reason(SqliteException e) => e.SqliteErrorCode switch
    {
        SQLitePCL.raw.SQLITE_FULL => "the disk is full",
        SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_PERM => "the profile file is read-only",
        SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED => "another program is using the profile file",
        SQLitePCL.raw.SQLITE_CANTOPEN => "the profile file cannot be opened",
        SQLitePCL.raw.SQLITE_IOERR => "the disk reports an error",
        _ => e.Message,
    };

    void Failed(SqliteException e, string when)
    {
        var reason = Reason(e);
        _retryDelay = SaveProblem == null ? RetrySeconds : Math.Min(_retryDelay * 2, MaxRetrySeconds);
        if (SaveProblem == null) Log.Error($"Profile cannot be saved {when} ({reason}: {e.Message}); the writes are kept and tried again");
        SaveProblem = reason;
        _failedAt = Clock();
    }

    // ---------- the eight operations ----------

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Type == ProfileType.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Type == ProfileType.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Type == ProfileType.Text ? e.Text : defaultValue;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public void SetInt(string key, int value) => Put(new ProfileEntry(key, ProfileType.Int, value, 0, ""));

    /// <summary>NaN is refused here: SQLite would store it as NULL and the commit would lose it.</summary>
    public void SetFloat(string key, float value)
    {
        if (float.IsNaN(value)) throw new ArgumentException($"Profile key {key} cannot hold NaN", nameof(value));
        Put(new ProfileEntry(key, ProfileType.Float, 0, value, ""));
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (!IsWholeUnicode(value)) throw new ArgumentException($"Profile key {key}: the text holds a broken surrogate pair and cannot be stored as it is", nameof(value));
        Put(new ProfileEntry(key, ProfileType.Text, 0, 0, value));
    }

    static readonly System.Text.UTF8Encoding StrictUtf8 = new(false, true);

    static bool IsWholeUnicode(string s)
    {
        foreach (var c in s)
            if (char.IsSurrogate(c))
            {
                try { StrictUtf8.GetByteCount(s); return true; }
                catch (System.Text.EncoderFallbackException) { return false; }
            }
        return true;
    }

    /// <summary>Every write, by key, as it happens.</summary>
    internal event Action<string>? Written;

    void Put(ProfileEntry e)
    {
        ArgumentNullException.ThrowIfNull(e.Key, "key");
        if (!IsWholeUnicode(e.Key)) throw new ArgumentException("A profile key holds a broken surrogate pair", "key");
        if (_readOnly) throw new InvalidOperationException("This profile was opened only to be read");
        Written?.Invoke(e.Key);
        _entries[e.Key] = e;
        _dirty[e.Key] = e;
    }

    public IEnumerable<ProfileEntry> Entries() => _entries.Values.OrderBy(e => e.Key, StringComparer.Ordinal);

    public bool HasPendingWrites => _dirty.Count > 0;

    /// <summary>The end-of-frame commit: every frame while commits succeed, after a growing pause while they fail.</summary>
    public void FlushFrame()
    {
        if (SaveProblem != null && Clock() - _failedAt < _retryDelay) return;
        Flush();
    }

    /// <summary>Commits the writes made since the last successful commit in one transaction.</summary>
    public void Flush()
    {
        if (_readOnly || _dirty.Count == 0) return;
        try
        {
            // A failed commit may leave the connection unable to write (a file made read-only): start afresh.
            if (_db == null) Connect();
            using var tx = _db!.BeginTransaction();
            using var cmd = _db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO entries(key, type, value) VALUES ($k, $t, $v) " +
                              "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
            var pk = cmd.Parameters.Add("$k", SqliteType.Text);
            var pt = cmd.Parameters.Add("$t", SqliteType.Integer);
            var pv = cmd.Parameters.Add("$v", SqliteType.Blob);
            foreach (var e in _dirty.Values)
            {
                pk.Value = e.Key;
                pt.Value = (int)e.Type;
                pv.SqliteType = e.Type switch { ProfileType.Int => SqliteType.Integer, ProfileType.Float => SqliteType.Real, _ => SqliteType.Text };
                pv.Value = e.Type switch { ProfileType.Int => e.Int, ProfileType.Float => (double)e.Float, _ => (object)e.Text };
                cmd.ExecuteNonQuery();
            }
            if (Faults.TryGetValue(_fullPath, out var fault)) fault.beforeCommit?.Invoke();
            tx.Commit();
            _dirty.Clear();
            if (SaveProblem != null) Log.Info("Profile saved again; every kept write is stored");
            SaveProblem = null;
        }
        catch (SqliteException ex)
        {
            // Keep the writes pending: a later try stores them, nothing is dropped.
            Failed(ex, "at commit");
            CloseConnection();
        }
    }

    bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Flush();
        if (_db != null && !_readOnly)
        {
            try { Exec("PRAGMA wal_checkpoint(TRUNCATE)"); } catch (SqliteException) { }
        }
        CloseConnection();
    }
}

/// <summary>The running game's profile, that every part of the game reads and writes.</summary>
public static class Profile
{
    public static ProfileStore Store
    {
        get => HostState.Current.Profile ?? throw new InvalidOperationException("The profile is not open");
        set => HostState.Current.Profile = value;
    }

    public static bool IsOpen => HostState.Current.Profile != null;

    public static int GetInt(string key) => Store.GetInt(key);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static float GetFloat(string key) => Store.GetFloat(key);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static string GetString(string key) => Store.GetString(key);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);

    internal static void Close()
    {
        var s = HostState.Current;
        s.Profile?.Dispose();
        s.Profile = null;
    }
}
