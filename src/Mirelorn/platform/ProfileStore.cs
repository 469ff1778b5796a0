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

/// <summary>
/// The player profile: typed key-value entries in a SQLite file. Every entry is read once at open,
/// so reads never touch the disk; writes are collected and committed in one transaction at the end of
/// the frame (or at <see cref="Flush"/>), so a crash loses at most the current frame's writes.
/// </summary>
public sealed class ProfileStore : IDisposable
{
    public const string FileName = "profile.db";

    readonly Dictionary<string, ProfileEntry> _entries = new(StringComparer.Ordinal);
    readonly Dictionary<string, ProfileEntry> _dirty = new(StringComparer.Ordinal);
    SqliteConnection? _db;

    public string Path { get; }
    /// <summary>Where a damaged file was moved at open, if one was.</summary>
    public string? MovedAside { get; private set; }

    ProfileStore(string path) => Path = path;

    /// <summary>Opens the profile in the data folder; a file that cannot be read is moved aside and a fresh profile starts.</summary>
    public static ProfileStore Open(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var store = new ProfileStore(System.IO.Path.Combine(dataDir, FileName));
        try
        {
            store.OpenAndLoad();
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or FormatException or InvalidCastException or OverflowException)
        {
            store.CloseConnection();
            store.MoveAside(e.Message);
            store._entries.Clear();
            store.OpenAndLoad();
        }
        return store;
    }

    void OpenAndLoad()
    {
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false }.ToString());
        _db.Open();
        Exec("PRAGMA journal_mode=WAL");
        // WAL with NORMAL sync: a killed process never loses a committed frame nor damages the file.
        Exec("PRAGMA synchronous=NORMAL");
        using (var check = _db.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException($"integrity check says: {result}");
        }
        Exec("CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value) WITHOUT ROWID");
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT key, type, value FROM entries";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var type = (ProfileType)r.GetInt32(1);
            _entries[key] = type switch
            {
                ProfileType.Int => new ProfileEntry(key, type, checked((int)r.GetInt64(2)), 0, ""),
                ProfileType.Float => new ProfileEntry(key, type, 0, (float)r.GetDouble(2), ""),
                ProfileType.Text => new ProfileEntry(key, type, 0, 0, r.IsDBNull(2) ? "" : r.GetString(2)),
                _ => throw new InvalidDataException($"key {key} has unknown type {(int)type}"),
            };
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

    // ---------- the eight operations ----------

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Type == ProfileType.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Type == ProfileType.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Type == ProfileType.Text ? e.Text : defaultValue;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public void SetInt(string key, int value) => Put(new ProfileEntry(key, ProfileType.Int, value, 0, ""));
    public void SetFloat(string key, float value) => Put(new ProfileEntry(key, ProfileType.Float, 0, value, ""));
    public void SetString(string key, string value) => Put(new ProfileEntry(key, ProfileType.Text, 0, 0, value ?? ""));

    /// <summary>Every write, by key, as it happens.</summary>
    internal event Action<string>? Written;

    void Put(ProfileEntry e)
    {
        Written?.Invoke(e.Key);
        _entries[e.Key] = e;
        _dirty[e.Key] = e;
    }

    public IEnumerable<ProfileEntry> Entries() => _entries.Values.OrderBy(e => e.Key, StringComparer.Ordinal);

    public bool HasPendingWrites => _dirty.Count > 0;

    /// <summary>Commits the writes made since the last flush in one transaction.</summary>
    public void Flush()
    {
        if (_dirty.Count == 0 || _db == null) return;
        try
        {
            using var tx = _db.BeginTransaction();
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
            tx.Commit();
            _dirty.Clear();
        }
        catch (SqliteException ex)
        {
            // Keep the writes pending: the next frame tries again, nothing is dropped.
            Log.Error($"Profile write failed, will retry: {ex.Message}");
        }
    }

    public void Dispose()
    {
        Flush();
        if (_db != null)
        {
            try { Exec("PRAGMA wal_checkpoint(TRUNCATE)"); } catch (SqliteException) { }
        }
        CloseConnection();
    }
}

/// <summary>The process-wide profile that every part of the game reads and writes.</summary>
public static class Profile
{
    static ProfileStore? _store;

    public static ProfileStore Store
    {
        get => _store ?? throw new InvalidOperationException("The profile is not open");
        set => _store = value;
    }

    public static bool IsOpen => _store != null;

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
        _store?.Dispose();
        _store = null;
    }
}
