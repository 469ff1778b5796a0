/*
 * Opens the tables in one of two databases, chosen once in Open, and runs parameterised SQL
 * against them. Open builds the connection factory, switches a SQLite file to write-ahead logging
 * and creates missing tables before it hands the store out. Run and Rows then open a connection
 * per call, while Exec, ExecAsync and Command work on a connection the caller holds.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Mirelorn.Server;

/// <summary>
/// The server's tables, in SQLite (one file in the data folder) or in PostgreSQL when a connection
/// string is set, so that several instances can share them. Every statement is written once in the
/// SQL both accept; all outside values go in as parameters.
/// </summary>
public sealed class Store : IDisposable
{
    readonly Func<DbConnection> _open;
    /// <summary>
    /// Set only for PostgreSQL, so it also serves as the flag behind IsPostgres.
    /// </summary>
    readonly NpgsqlDataSource? _pg;
    public bool IsPostgres => _pg != null;
    public string Describe { get; }

    Store(Func<DbConnection> open, NpgsqlDataSource? pg, string describe)
    {
        _open = open;
        _pg = pg;
        Describe = describe;
    }

    /// <summary>
    /// A null or blank connection string selects SQLite; otherwise dataDir is not touched.
    /// </summary>
    public static Store Open(string dataDir, string? postgres)
    {
        Store store;
        if (!string.IsNullOrWhiteSpace(postgres))
        {
            var pg = NpgsqlDataSource.Create(postgres);
            store = new Store(() => pg.CreateConnection(), pg, "PostgreSQL");
        }
        else
        {
            // SQLite creates a missing file but not a missing folder, so this must come before the
            // first open.
            Directory.CreateDirectory(dataDir);
            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(dataDir, "mirelorn-server.db"),
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
                DefaultTimeout = 30,
            }.ToString();
            store = new Store(() => new SqliteConnection(cs), null, "SQLite " + Path.Combine(dataDir, "mirelorn-server.db"));
            using var c = new SqliteConnection(cs);
            c.Open();
            using var wal = c.CreateCommand();
            // The journal mode is stored in the database file, so setting it once here also covers
            // the connections opened later.
            wal.CommandText = "PRAGMA journal_mode=WAL";
            wal.ExecuteNonQuery();
        }
        store.CreateTables();
        return store;
    }

    /// <summary>
    /// IF NOT EXISTS makes the list repeatable, but it leaves an existing table as it is: a column
    /// added here does not reach a database that already has the table.
    /// </summary>
    static readonly string[] Schema =
    [
        "CREATE TABLE IF NOT EXISTS backups (id TEXT PRIMARY KEY, password TEXT NOT NULL, data TEXT NOT NULL, used INTEGER NOT NULL, saved BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS grants (id TEXT NOT NULL, address TEXT NOT NULL, expires BIGINT NOT NULL, PRIMARY KEY (id, address))",
        "CREATE TABLE IF NOT EXISTS players (name TEXT PRIMARY KEY, password TEXT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS sessions (token TEXT PRIMARY KEY, name TEXT NOT NULL, expires BIGINT NOT NULL)",
        "CREATE TABLE IF NOT EXISTS scores (board TEXT NOT NULL, name TEXT NOT NULL, score BIGINT NOT NULL, PRIMARY KEY (board, name))",
        "CREATE TABLE IF NOT EXISTS achievements (name TEXT NOT NULL, achievement TEXT NOT NULL, steps INTEGER NOT NULL, PRIMARY KEY (name, achievement))",
        "CREATE TABLE IF NOT EXISTS saves (name TEXT NOT NULL, slot TEXT NOT NULL, data TEXT NOT NULL, PRIMARY KEY (name, slot))",
    ];

    void CreateTables()
    {
        // Up to four tries, with attempt 0 to 3: the first three PostgreSQL errors each wait 100
        // ms and start the list again on a new connection, and the fourth reaches the caller.
        // SQLite errors are not retried.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                using var c = Connect();
                foreach (var sql in Schema) Exec(c, sql);
                return;
            }
            catch (PostgresException) when (attempt < 3)
            {
                // Two instances creating the same table at once: the loser sees a duplicate and tries again.
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>
    /// The caller owns the open connection and must dispose it.
    /// </summary>
    public DbConnection Connect()
    {
        var c = _open();
        c.Open();
        return c;
    }

    public static int Exec(DbConnection c, string sql, params (string name, object? value)[] args)
    {
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteNonQuery();
    }

    public static async Task<int> ExecAsync(DbConnection c, string sql, params (string name, object? value)[] args)
    {
        await using var cmd = Command(c, sql, args);
        return await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// The caller disposes the command. Values travel only as parameters, so sql itself must not be
    /// built from outside input.
    /// </summary>
    public static DbCommand Command(DbConnection c, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET expects DBNull for an SQL NULL; a plain null counts as a parameter without a
            // value.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of affected rows. Two calls use separate connections and so cannot share
    /// a transaction; for that, hold one from Connect and use ExecAsync.
    /// </summary>
    public async Task<int> Run(string sql, params (string, object?)[] args)
    {
        await using var c = Connect();
        return await ExecAsync(c, sql, args);
    }

    /// <summary>The rows of a query, each as its column values.</summary>
    public async Task<List<object?[]>> Rows(string sql, params (string, object?)[] args)
    {
        await using var c = Connect();
        await using var cmd = Command(c, sql, args);
        await using var r = await cmd.ExecuteReaderAsync();
        var rows = new List<object?[]>();
        while (await r.ReadAsync())
        {
            var row = new object?[r.FieldCount];
            // GetValue keeps the provider's own type: an INTEGER column arrives as long from
            // SQLite but as int from PostgreSQL, so convert numbers rather than cast them.
            for (int i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    public static long Now() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// SQLite has no data source to release, so this does nothing there.
    /// </summary>
    public void Dispose() => _pg?.Dispose();
}
