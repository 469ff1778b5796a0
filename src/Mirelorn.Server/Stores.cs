using System.Collections.Concurrent;

namespace Mirelorn.Server;

/// <summary>A stored backup as the id check needs it.</summary>
public sealed record StoredBackup(string Password, bool Used, string Owner);

/// <summary>The backup exchange's tables: stored files and the short-lived download grants.</summary>
public sealed class BackupStore(Database db, TimeProvider time)
{
    long Now => time.GetUtcNow().ToUnixTimeSeconds();

    public async Task<StoredBackup?> Find(string id)
    {
        var rows = await db.Rows("SELECT password, used, owner FROM backups WHERE id = @id", ("@id", id));
        return rows.Count == 0 ? null : new StoredBackup((string)rows[0][0]!, Convert.ToInt64(rows[0][1]) != 0, (string?)rows[0][2] ?? "");
    }

    /// <summary>Stores a new backup; false when the id is taken (of two racing uploads the first insert wins).</summary>
    public async Task<bool> Add(string id, string password, string data, string owner) =>
        await db.Run("INSERT INTO backups (id, password, data, used, saved, owner) VALUES (@id, @pw, @data, 0, @now, @o) ON CONFLICT (id) DO NOTHING",
            ("@id", id), ("@pw", password), ("@data", data), ("@now", Now), ("@o", owner)) > 0;

    /// <summary>Lets this address download the file for a while.</summary>
    public Task Grant(string id, string address, TimeSpan window) =>
        db.Run("INSERT INTO grants (id, address, expires) VALUES (@id, @a, @e) ON CONFLICT (id, address) DO UPDATE SET expires = excluded.expires",
            ("@id", id), ("@a", address), ("@e", Now + (long)window.TotalSeconds));

    /// <summary>The file, when this address holds a live grant for it and it is not used yet.</summary>
    public async Task<string?> Granted(string id, string address)
    {
        var rows = await db.Rows(
            "SELECT b.data FROM backups b JOIN grants g ON g.id = b.id WHERE b.id = @id AND g.address = @a AND g.expires > @now AND b.used = 0",
            ("@id", id), ("@a", address), ("@now", Now));
        return rows.Count == 0 ? null : (string)rows[0][0]!;
    }

    /// <summary>Marks the file used when this address was let in no longer ago than <paramref name="grace"/> past its window.</summary>
    public async Task<bool> Confirm(string id, string address, TimeSpan grace)
    {
        int used = await db.Run(
            "UPDATE backups SET used = 1 WHERE id = @id AND used = 0 AND EXISTS (SELECT 1 FROM grants g WHERE g.id = @id AND g.address = @a AND g.expires > @since)",
            ("@id", id), ("@a", address), ("@since", Now - (long)grace.TotalSeconds));
        if (used == 0) return false;
        await db.Run("DELETE FROM grants WHERE id = @id", ("@id", id));
        return true;
    }
}

public sealed record StoredPlayer(string Password, string Owner);
public sealed record SavedGameInfo(string Slot, long Bytes, long Saved);

/// <summary>The games services' tables: players, sessions, scores, achievements and saved games.</summary>
public sealed class GamesStore(Database db, TimeProvider time)
{
    long Now => time.GetUtcNow().ToUnixTimeSeconds();

    public async Task<StoredPlayer?> Player(string name)
    {
        var rows = await db.Rows("SELECT password, owner FROM players WHERE name = @n", ("@n", name));
        return rows.Count == 0 ? null : new StoredPlayer((string)rows[0][0]!, (string?)rows[0][1] ?? "");
    }

    /// <summary>Makes the player unless another request made it first.</summary>
    public Task AddPlayer(string name, string password, string owner) =>
        db.Run("INSERT INTO players (name, password, owner) VALUES (@n, @p, @o) ON CONFLICT (name) DO NOTHING", ("@n", name), ("@p", password), ("@o", owner));

    /// <summary>Starts a session; only the newest <paramref name="keep"/> of the player's sessions stay.</summary>
    public async Task AddSession(string tokenHash, string name, TimeSpan life, int keep)
    {
        await db.Run("INSERT INTO sessions (token, name, expires) VALUES (@t, @n, @e)", ("@t", tokenHash), ("@n", name), ("@e", Now + (long)life.TotalSeconds));
        await db.Run("DELETE FROM sessions WHERE name = @n AND token NOT IN (SELECT token FROM sessions WHERE name = @n ORDER BY expires DESC, token LIMIT @k)",
            ("@n", name), ("@k", keep));
    }

    public async Task<string?> SessionPlayer(string tokenHash)
    {
        var rows = await db.Rows("SELECT name FROM sessions WHERE token = @t AND expires > @now", ("@t", tokenHash), ("@now", Now));
        return rows.Count == 1 ? (string)rows[0][0]! : null;
    }

    /// <summary>Keeps the player's best score on the board; the best after this report.</summary>
    public async Task<long> Report(string board, string name, long score)
    {
        await db.Run("INSERT INTO scores (board, name, score) VALUES (@b, @n, @s) ON CONFLICT (board, name) DO UPDATE SET score = " +
                     "CASE WHEN excluded.score > scores.score THEN excluded.score ELSE scores.score END", ("@b", board), ("@n", name), ("@s", score));
        return await db.Scalar("SELECT score FROM scores WHERE board = @b AND name = @n", ("@b", board), ("@n", name));
    }

    public async Task<List<(string Player, long Score)>> Top(string board, int count) =>
        (await db.Rows("SELECT name, score FROM scores WHERE board = @b ORDER BY score DESC, name LIMIT @n", ("@b", board), ("@n", count)))
        .Select(r => ((string)r[0]!, Convert.ToInt64(r[1]))).ToList();

    public async Task<bool> RemoveScore(string name, string board) =>
        await db.Run("DELETE FROM scores WHERE board = @b AND name = @n", ("@b", board), ("@n", name)) > 0;

    public async Task<Dictionary<string, int>> Achievements(string name) =>
        (await db.Rows("SELECT achievement, steps FROM achievements WHERE name = @n", ("@n", name)))
        .ToDictionary(r => (string)r[0]!, r => Convert.ToInt32(r[1]));

    public Task Increment(string name, string achievement, int steps, int max) =>
        db.Run("INSERT INTO achievements (name, achievement, steps) VALUES (@n, @a, @s) ON CONFLICT (name, achievement) DO UPDATE SET steps = " +
               "CASE WHEN achievements.steps + excluded.steps > @max THEN @max ELSE achievements.steps + excluded.steps END",
            ("@n", name), ("@a", achievement), ("@s", Math.Min(steps, max)), ("@max", max));

    public async Task<string?> Save(string name, string slot)
    {
        var rows = await db.Rows("SELECT data FROM saves WHERE name = @n AND slot = @s", ("@n", name), ("@s", slot));
        return rows.Count == 0 ? null : (string)rows[0][0]!;
    }

    public async Task<List<SavedGameInfo>> Saves(string name) =>
        (await db.Rows($"SELECT slot, {db.Bytes("data")}, saved FROM saves WHERE name = @n ORDER BY slot", ("@n", name)))
        .Select(r => new SavedGameInfo((string)r[0]!, Convert.ToInt64(r[1]), Convert.ToInt64(r[2]))).ToList();

    /// <summary>Writes the slot; false when it is a new slot and the player has <paramref name="maxSlots"/> already.</summary>
    public async Task<bool> WriteSave(string name, string slot, string data, int maxSlots)
    {
        if (await db.Run("UPDATE saves SET data = @d, saved = @now WHERE name = @n AND slot = @s", ("@n", name), ("@s", slot), ("@d", data), ("@now", Now)) > 0)
            return true;
        if (await db.Scalar("SELECT COUNT(*) FROM saves WHERE name = @n", ("@n", name)) >= maxSlots) return false;
        await db.Run("INSERT INTO saves (name, slot, data, saved) VALUES (@n, @s, @d, @now) ON CONFLICT (name, slot) DO UPDATE SET data = excluded.data, saved = excluded.saved",
            ("@n", name), ("@s", slot), ("@d", data), ("@now", Now));
        return true;
    }

    public async Task<bool> DeleteSave(string name, string slot) =>
        await db.Run("DELETE FROM saves WHERE name = @n AND slot = @s", ("@n", name), ("@s", slot)) > 0;
}

/// <summary>Room on the server as a whole: the stored backups and saved games together.</summary>
public sealed class Quota(Database db, Microsoft.Extensions.Options.IOptions<StorageOptions> options)
{
    public const string FullText = "The server's storage is full.";

    public async Task<bool> HasRoomFor(long bytes) =>
        await db.Scalar($"SELECT (SELECT COALESCE(SUM({db.Bytes("data")}), 0) FROM backups) + (SELECT COALESCE(SUM({db.Bytes("data")}), 0) FROM saves)")
        + bytes <= options.Value.MaxTotalBytes;
}

/// <summary>Counts hits in fixed windows: per process, or in the database so that every instance shares them.</summary>
public interface IWindowCounter
{
    /// <summary>Adds one hit to the key's window that began at <paramref name="started"/>; the hits so far, this one included.</summary>
    Task<int> Hit(string key, long started);

    /// <summary>Forgets the windows that began before <paramref name="before"/>.</summary>
    Task Forget(long before);
}

public sealed class MemoryWindowCounter : IWindowCounter
{
    readonly ConcurrentDictionary<(string, long), int> _hits = new();

    public Task<int> Hit(string key, long started) => Task.FromResult(_hits.AddOrUpdate((key, started), 1, (_, n) => n + 1));

    public Task Forget(long before)
    {
        foreach (var k in _hits.Keys)
            if (k.Item2 < before) _hits.TryRemove(k, out _);
        return Task.CompletedTask;
    }
}

/// <summary>
/// Counts in the database. Hits on one key that arrive while its last write is still on its way go
/// together in the next write, so a busy key costs one round trip per batch and each hit still learns
/// its exact place in the window.
/// </summary>
public sealed class DatabaseWindowCounter(Database db) : IWindowCounter
{
    sealed class Batch
    {
        public int Count;
        public readonly TaskCompletionSource<int> Total = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    readonly object _gate = new();
    readonly Dictionary<(string, long), Batch> _waiting = new();
    readonly HashSet<(string, long)> _writing = new();

    public async Task<int> Hit(string key, long started)
    {
        var k = (key, started);
        Batch batch;
        int mine;
        bool write = false;
        lock (_gate)
        {
            if (!_waiting.TryGetValue(k, out batch!))
            {
                _waiting[k] = batch = new Batch();
                write = _writing.Add(k);
            }
            mine = ++batch.Count;
        }
        if (write) _ = Write(k);
        int total = await batch.Total.Task;
        // The batch is closed once written: its count is final here.
        return total - batch.Count + mine;
    }

    async Task Write((string key, long started) k)
    {
        while (true)
        {
            Batch batch;
            lock (_gate)
            {
                if (!_waiting.Remove(k, out batch!))
                {
                    _writing.Remove(k);
                    return;
                }
            }
            try
            {
                batch.Total.SetResult((int)await db.Scalar(
                    "INSERT INTO limits (key, started, hits) VALUES (@k, @s, @n) ON CONFLICT (key, started) DO UPDATE SET hits = limits.hits + excluded.hits RETURNING hits",
                    ("@k", k.key), ("@s", k.started), ("@n", batch.Count)));
            }
            catch (Exception e)
            {
                batch.Total.SetException(e);
            }
        }
    }

    public Task Forget(long before) => db.Run("DELETE FROM limits WHERE started < @b", ("@b", before));
}

/// <summary>Rate limits in fixed one-minute windows.</summary>
public sealed class Limits(IWindowCounter counter, TimeProvider time)
{
    public const int WindowSeconds = 60;

    /// <summary>Counts one try under the key; null while within <paramref name="perMinute"/>, else how long until the window ends.</summary>
    public async Task<TimeSpan?> Take(string key, int perMinute)
    {
        long now = time.GetUtcNow().ToUnixTimeSeconds();
        long started = now - now % WindowSeconds;
        int hits = await counter.Hit(key, started);
        return hits <= perMinute ? null : TimeSpan.FromSeconds(started + WindowSeconds - now);
    }

    public Task Forget() => counter.Forget(time.GetUtcNow().ToUnixTimeSeconds() - 2 * WindowSeconds);
}

/// <summary>Clears what has run out: sessions, download grants past their confirmation time, old rate-limit windows.</summary>
public sealed class Purge(Database db, Limits limits, TimeProvider time, Microsoft.Extensions.Options.IOptions<StorageOptions> options, ILogger<Purge> log) : BackgroundService
{
    public async Task Once()
    {
        long now = time.GetUtcNow().ToUnixTimeSeconds();
        int sessions = await db.Run("DELETE FROM sessions WHERE expires <= @now", ("@now", now));
        int grants = await db.Run("DELETE FROM grants WHERE expires <= @since", ("@since", now - (long)BackupEndpoints.ConfirmGrace.TotalSeconds));
        await limits.Forget();
        if (sessions + grants > 0) log.LogInformation("Purged {Sessions} expired sessions and {Grants} expired download grants", sessions, grants);
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMinutes(options.Value.PurgeEveryMinutes), time);
        do
        {
            try { await Once(); }
            catch (System.Data.Common.DbException e) { log.LogWarning("Purge failed: {Message}", e.Message); }
        }
        while (await timer.WaitForNextTickAsync(stop));
    }
}
