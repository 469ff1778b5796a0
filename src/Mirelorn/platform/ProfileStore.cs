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
/// A commit that fails (full disk, read-only file or folder, another program holding the file) keeps
/// its writes and is tried again; <see cref="SaveProblem"/> says why until a commit succeeds. A file
/// deleted or replaced behind the game's back is noticed at the next commit, and the game's whole
/// profile is written back.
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
    /// <summary>Rows this store could not have written, by key, as stored: they read as absent, but they were stored.</summary>
    readonly Dictionary<string, (object Type, object Value)> _unreadable = new(StringComparer.Ordinal);
    readonly bool _readOnly;
    SqliteConnection? _db;
    double _failedAt;
    /// <summary>The file as this store last left it; null right after starting over, when whatever is connected next is ours.</summary>
    FileMark? _mark;
    /// <summary>The next commit writes every entry, not only the changed ones: the file was lost.</summary>
    bool _writeWhole;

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

    /// <summary>Asked before each commit: false while the game may not write the folder (it could not claim it at start).</summary>
    public Func<bool> MayWrite { get; set; } = () => true;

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
    /// file or folder that cannot be written is read as it is, and the game plays without saving.
    /// </summary>
    /// <param name="claimed">False when the game could not claim the folder: the file is only read until it can.</param>
    public static ProfileStore Open(string dataDir, bool claimed = true)
    {
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        var store = new ProfileStore(System.IO.Path.Combine(dataDir, FileName), readOnly: false);
        store.RefuseFolder();
        try
        {
            store.OpenForWrites(claimed);
        }
        catch (Exception e) when (IsDamage(e))
        {
            store.CloseConnection();
            store.MoveAside(e.Message);
            store.OpenForWrites(claimed);
        }
        return store;
    }

    /// <summary>
    /// Reads the profile without changing anything in the data folder; null when there is none. While
    /// a game runs on the folder, its committed writes are seen.
    /// </summary>
    public static ProfileStore? OpenReadOnly(string dataDir)
    {
        var store = new ProfileStore(System.IO.Path.Combine(dataDir, FileName), readOnly: true);
        store.RefuseFolder();
        if (!File.Exists(store.Path)) return null;
        try
        {
            if (DataFolderLock.IsHeld(dataDir))
            {
                // The running game's own log and index are in use; reading beside it is what SQLite expects.
                store.LoadFrom(store.Path, SqliteOpenMode.ReadOnly);
            }
            else
            {
                store.ReadAsItIs();
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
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

    const string CreateTable = "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID";

    /// <summary>Reads every row through a connection of its own, closed again once they are read.</summary>
    void LoadFrom(string dataSource, SqliteOpenMode mode)
    {
        using var db = Connection(dataSource, mode);
        db.Open();
        Load(db);
    }

    static SqliteConnection Connection(string dataSource, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = dataSource,
        Pooling = false,
        Mode = mode,
        // A program holding the file delays a commit by this much at most before it counts as failed.
        DefaultTimeout = 1,
    }.ToString());

    /// <summary>The connection that commits: the file in WAL mode, made if there is none.</summary>
    void Connect()
    {
        _db = Connection(Path, SqliteOpenMode.ReadWriteCreate);
        _db.Open();
        if (Faults.TryGetValue(_fullPath, out var fault)) fault.onConnect?.Invoke(_db);
        // WAL with NORMAL sync: a killed process never loses a committed frame nor damages the file.
        Exec("PRAGMA journal_mode=WAL");
        Exec("PRAGMA synchronous=NORMAL");
        // Closing never writes into the file on its own: after a failure the file may not be ours
        // any more. The last close writes the log into it on purpose (Dispose).
        SQLitePCL.raw.sqlite3_db_config(_db.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
    }

    /// <summary>Opens the file to be written and reads it; when it cannot be written, reads it as it is and plays without saving.</summary>
    void OpenForWrites(bool claimed)
    {
        if (!claimed) Failed("the data folder cannot be written", "its lock file cannot be made", "at open");
        else
        {
            try
            {
                Connect();
                Load(_db!);
                Exec(CreateTable);
                _mark = FileMark.Of(Path);
                return;
            }
            catch (SqliteException e) when (!IsDamage(e))
            {
                // Readable but not writable (a full disk, a read-only file or folder): play on what is stored.
                CloseConnection();
                _entries.Clear();
                _unreadable.Clear();
                Failed(Reason(e), e.Message, "at open");
            }
        }
        try
        {
            ReadAsItIs();
        }
        catch (Exception e) when (!IsDamage(e) && e is SqliteException or IOException or UnauthorizedAccessException)
        {
            throw new ProfileUnavailableException($"The profile {Path} cannot be read: {(e is SqliteException s ? Reason(s) : e.Message)}", e);
        }
    }

    /// <summary>
    /// Reads a file no game is writing without changing anything beside it: SQLite would make or
    /// rewrite the -wal and -shm files, so a file with a log of changes is read from a copy elsewhere.
    /// </summary>
    void ReadAsItIs()
    {
        _mark = FileMark.Of(Path);
        if (!File.Exists(Path)) return;
        var wal = new FileInfo(Path + "-wal");
        if (!wal.Exists || wal.Length == 0)
        {
            LoadFrom(new Uri(_fullPath).AbsoluteUri + "?immutable=1", SqliteOpenMode.ReadOnly);
            return;
        }
        DirectoryInfo? copy = null;
        string copied;
        try
        {
            copy = Directory.CreateTempSubdirectory("mirelorn-profile-");
            copied = System.IO.Path.Combine(copy.FullName, FileName);
            File.Copy(Path, copied);
            File.Copy(wal.FullName, copied + "-wal");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No room for a copy: read in place, which may touch the index beside the file.
            Remove(copy);
            LoadFrom(Path, SqliteOpenMode.ReadOnly);
            return;
        }
        try
        {
            LoadFrom(copied, SqliteOpenMode.ReadWrite);
        }
        finally
        {
            Remove(copy);
        }
    }

    static void Remove(DirectoryInfo? dir)
    {
        if (dir == null) return;
        try { dir.Delete(recursive: true); } catch (IOException) { }
    }

    /// <summary>Checks the file and reads every entry of it.</summary>
    void Load(SqliteConnection db)
    {
        using (var check = db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check says: {result}");
        }
        if (!CheckTable(db)) return;
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM entries";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (ReadRow(r, out var why) is { } entry) _entries[entry.Key] = entry;
            else
            {
                if (r.GetValue(0) is string key) _unreadable[key] = (r.GetValue(1), r.GetValue(2));
                Log.Warn($"Profile row skipped, it reads as absent: {why}");
            }
        }
    }

    /// <summary>True when our table is there; false when there is none; a table of that name in another shape is damage.</summary>
    static bool CheckTable(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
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

    static string Stamp() => DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>A free name beside the profile: profile.db.WHAT-STAMP, with -2, -3 ... when taken.</summary>
    string NameAside(string what)
    {
        var target = $"{Path}.{what}-{Stamp()}";
        var first = target;
        for (int i = 2; File.Exists(target); i++) target = $"{first}-{i}";
        return target;
    }

    void MoveAside(string why)
    {
        var target = NameAside("damaged");
        try
        {
            File.Move(Path, target);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(Path + side)) File.Move(Path + side, target + side);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProfileUnavailableException($"The profile {Path} is damaged ({why}) and cannot be moved aside: {e.Message}", e);
        }
        MovedAside = target;
        _entries.Clear();
        _unreadable.Clear();
        SaveProblem = null;
        Log.Error($"Profile database could not be read ({why}); moved it to {target} and started a fresh profile");
    }

    /// <summary>What a failed SQLite call means for the player, in a few words.</summary>
    static string Reason(SqliteException e) => e.SqliteErrorCode switch
    {
        SQLitePCL.raw.SQLITE_FULL => "the disk is full",
        SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_PERM => "the profile file is read-only",
        SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED => "another program is using the profile file",
        SQLitePCL.raw.SQLITE_CANTOPEN => "the data folder cannot be written",
        SQLitePCL.raw.SQLITE_IOERR => "the disk reports an error",
        _ => e.Message,
    };

    /// <summary>What a failed file operation means for the player.</summary>
    static string Reason(Exception e) => e switch
    {
        SqliteException s => Reason(s),
        IOException io when io.HResult is 28 or unchecked((int)0x80070070) => "the disk is full",
        _ => "the data folder cannot be written",
    };

    void Failed(string reason, string detail, string when)
    {
        _retryDelay = SaveProblem == null ? RetrySeconds : Math.Min(_retryDelay * 2, MaxRetrySeconds);
        if (SaveProblem == null) Log.Error($"Profile cannot be saved {when} ({reason}: {detail}); the writes are kept and tried again");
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

    /// <summary>
    /// A row of that key is stored, readable or not. Where absence means "never happened" (a first
    /// start, a reward not yet paid), a row that cannot be read still says it happened.
    /// </summary>
    public bool HasStoredRow(string key) => _entries.ContainsKey(key) || _unreadable.ContainsKey(key);

    /// <summary>The stored row of that key could not be read: its value is lost, not absent.</summary>
    public bool IsUnreadable(string key) => _unreadable.ContainsKey(key);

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
        _unreadable.Remove(e.Key);
    }

    public IEnumerable<ProfileEntry> Entries() => _entries.Values.OrderBy(e => e.Key, StringComparer.Ordinal);

    /// <summary>Changes that are not in the file yet.</summary>
    public bool HasPendingWrites => _dirty.Count > 0 || _writeWhole;

    /// <summary>The keys whose values are not in the file yet.</summary>
    public IEnumerable<string> PendingKeys() => (_writeWhole ? _entries.Keys : _dirty.Keys).Order(StringComparer.Ordinal);

    /// <summary>The end-of-frame commit: every frame while commits succeed, after a growing pause while they fail.</summary>
    public void FlushFrame()
    {
        if (SaveProblem != null && Clock() - _failedAt < _retryDelay) return;
        Flush();
    }

    /// <summary>Commits the writes made since the last successful commit in one transaction.</summary>
    public void Flush()
    {
        if (_readOnly || !HasPendingWrites) return;
        try
        {
            if (!MayWrite()) throw new UnauthorizedAccessException("the data folder is not this game's to write");
            if (Lost() is { } what) StartOver(what);
            // A failed commit may leave the connection unable to write (a file made read-only): start afresh.
            if (_db == null)
            {
                Connect();
                Exec(CreateTable);
            }
            using var tx = _db!.BeginTransaction();
            using var cmd = _db.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO entries(key, type, value) VALUES ($k, $t, $v) " +
                              "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
            var pk = cmd.Parameters.Add("$k", SqliteType.Text);
            var pt = cmd.Parameters.Add("$t", SqliteType.Integer);
            var pv = cmd.Parameters.Add("$v", SqliteType.Blob);
            foreach (var e in _writeWhole ? _entries.Values : _dirty.Values)
            {
                pk.Value = e.Key;
                pt.Value = (int)e.Type;
                pv.SqliteType = e.Type switch { ProfileType.Int => SqliteType.Integer, ProfileType.Float => SqliteType.Real, _ => SqliteType.Text };
                pv.Value = e.Type switch { ProfileType.Int => e.Int, ProfileType.Float => (double)e.Float, _ => (object)e.Text };
                cmd.ExecuteNonQuery();
            }
            // A file written anew keeps the rows it could not read as well: they still say something happened.
            if (_writeWhole) WriteUnreadable(tx);
            if (Faults.TryGetValue(_fullPath, out var fault)) fault.beforeCommit?.Invoke();
            tx.Commit();
            _dirty.Clear();
            if (_writeWhole) Log.Info($"The whole profile is written back to {Path}");
            _writeWhole = false;
            _mark = FileMark.Of(Path);
            if (SaveProblem != null) Log.Info("Profile saved again; every kept write is stored");
            SaveProblem = null;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException)
        {
            // Keep the writes pending: a later try stores them, nothing is dropped.
            Failed(Reason(ex), ex.Message, "at commit");
            CloseConnection();
        }
    }

    void WriteUnreadable(SqliteTransaction tx)
    {
        foreach (var (key, (type, value)) in _unreadable)
        {
            using var cmd = _db!.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT OR REPLACE INTO entries(key, type, value) VALUES ($k, $t, $v)";
            cmd.Parameters.AddWithValue("$k", key);
            cmd.Parameters.AddWithValue("$t", type);
            cmd.Parameters.AddWithValue("$v", value);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// The file the game wrote is gone or another one stands in its place: the connection, which still
    /// refers to the old one, is let go without writing into it, what stands there now is moved aside
    /// (never deleted), and the next commit writes the whole profile to a new file.
    /// </summary>
    void StartOver(string what)
    {
        Log.Warn($"The profile file {Path} was {what} while the game ran; the game keeps its profile and writes it back whole");
        CloseConnection();
        if (File.Exists(Path) && new FileInfo(Path).Length > 0)
        {
            var target = NameAside("replaced");
            File.Move(Path, target);
            Log.Warn($"What stood in its place is kept as {target}");
        }
        // The log and index beside it are this game's (it holds the folder), and belong to the old file.
        foreach (var side in new[] { "-wal", "-shm" }) File.Delete(Path + side);
        _mark = null;
        _writeWhole = true;
    }

    /// <summary>How the file at the path is no longer the one this store left, or null while it is.</summary>
    string? Lost()
    {
        if (_mark is not { } mark) return null;
        // Connected to write, the file exists: a mark without one saw it vanish in that moment.
        if (_db != null && !mark.Exists) return "deleted";
        return mark.Lost(Path);
    }

    bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A file deleted or replaced since the last commit gets the whole profile back, even with nothing new to write.
        if (!_readOnly && Lost() != null) _writeWhole = true;
        Flush();
        if (_db != null && !_readOnly && !HasPendingWrites && Lost() == null)
        {
            try
            {
                // The file is ours: its log goes into it now, and the close removes the -wal and -shm files.
                SQLitePCL.raw.sqlite3_db_config(_db.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 0, out _);
                Exec("PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteException) { }
        }
        CloseConnection();
    }

    /// <summary>
    /// What a file was when this store last left it: whether it was there, which file it was (its
    /// device and inode, where the system tells them), its length and its last change. A file renamed
    /// over it is another file even with the same length and time, and the store's writes would go to
    /// the one it replaced.
    /// </summary>
    readonly record struct FileMark(bool Exists, (ulong device, ulong inode) Identity, long Length, DateTime Changed)
    {
        public static FileMark Of(string path)
        {
            var f = new FileInfo(path);
            return f.Exists ? new(true, FileIdentity.Of(path), f.Length, f.LastWriteTimeUtc) : new(false, default, 0, default);
        }

        /// <summary>How the file at the path differs from this one, or null when it is the same.</summary>
        public string? Lost(string path)
        {
            var now = Of(path);
            if (now == this) return null;
            return Exists && !now.Exists ? "deleted" : "replaced or changed by another program";
        }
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
    public static bool HasStoredRow(string key) => Store.HasStoredRow(key);
    public static bool IsUnreadable(string key) => Store.IsUnreadable(key);

    internal static void Close()
    {
        var s = HostState.Current;
        s.Profile?.Dispose();
        s.Profile = null;
    }
}

/// <summary>A file's device and inode on Linux; (0, 0) where they cannot be read, which then compares as equal.</summary>
static unsafe class FileIdentity
{
    // stat(2) writes its struct; on 64-bit Linux it begins with the device and the inode, 8 bytes each.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    static extern int Stat([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, byte* buffer);

    static readonly bool Unavailable = !OperatingSystem.IsLinux() || !Environment.Is64BitProcess;

    public static (ulong device, ulong inode) Of(string path)
    {
        if (Unavailable) return default;
        byte* buffer = stackalloc byte[256];
        try
        {
            if (Stat(path, buffer) != 0) return default;
        }
        catch (EntryPointNotFoundException)
        {
            // A C library older than the plain stat symbol: length and time still stand in.
            return default;
        }
        return (*(ulong*)buffer, *(ulong*)(buffer + 8));
    }
}
