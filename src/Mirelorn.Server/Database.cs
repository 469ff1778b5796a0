/*
 * Keeps one delegate that makes connections, chosen once in the constructor: a PostgreSQL data
 * source when a connection string is set, a SQLite file otherwise. The constructor also creates
 * the tables and missing columns, so a finished instance has its full schema. Run and Rows each
 * open, use and dispose a connection of their own, so no transaction reaches across two calls.
 * Scalar is a thin layer over Rows, and Command binds the parameters for all of them.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Mirelorn.Server;

/// <summary>
/// The server's tables, in SQLite (one file in the data folder) or in PostgreSQL when a connection
/// string is set, so that several instances can share them. Statements are written in the SQL both
/// accept; all outside values go in as parameters. Only the typed stores use it.
/// </summary>
public sealed class Database : IDisposable
{
    /// <summary>
    /// Gives a connection that is not open yet; Connect opens it.
    /// </summary>
    readonly Func<DbConnection> _open;
    /// <summary>
    /// Set only for PostgreSQL. IsPostgres reads it, so the constructor must assign it before
    /// CreateTables picks its SQL.
    /// </summary>
    readonly NpgsqlDataSource? _pg;
    public bool IsPostgres => _pg != null;
    public string Describe { get; }

    public Database(IOptions<StorageOptions> options)
    {
        var o = options.Value;
        if (!string.IsNullOrWhiteSpace(o.PostgreSql))
        {
            var pg = NpgsqlDataSource.Create(o.PostgreSql);
            _pg = pg;
            _open = () => pg.CreateConnection();
            Describe = "PostgreSQL";
        }
        else
        {
            // SQLite creates a missing file in ReadWriteCreate mode, but not a missing folder.
            Directory.CreateDirectory(o.Folder());
            var file = Path.Combine(o.Folder(), "mirelorn-server.db");
            var cs = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
            _open = () => new SqliteConnection(cs);
            Describe = "SQLite " + file;
            using var c = Connect();
            // WAL lets readers go on while one connection writes. The mode is stored in the
            // database file, so setting it once here also covers later connections.
            Exec(c, "PRAGMA journal_mode=WAL");
        }
        CreateTables();
    }

    /// <summary>Bytes of a text column, in each database's own words.</summary>
    public string Bytes(string column) => IsPostgres ? $"octet_length({column})" : $"length(CAST({column} AS BLOB))";

    /// <summary>
    /// Run in full at every start, so each statement must do nothing when its table or index is
    /// already there.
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
        // Fixed one-minute windows of the rate limits, shared by every instance on the database.
        "CREATE TABLE IF NOT EXISTS limits (key TEXT NOT NULL, started BIGINT NOT NULL, hits INTEGER NOT NULL, PRIMARY KEY (key, started))",
        "CREATE INDEX IF NOT EXISTS sessions_by_name ON sessions (name, expires)",
    ];

    /// <summary>Columns added after the first release; older databases get them with these values.</summary>
    static readonly (string Table, string Column, string Type)[] Added =
    [
        ("backups", "owner", "TEXT NOT NULL DEFAULT ''"),
        ("players", "owner", "TEXT NOT NULL DEFAULT ''"),
        ("saves", "saved", "BIGINT NOT NULL DEFAULT 0"),
    ];

    /// <summary>
    /// Makes up to four attempts (0 to 3) with 100 ms between them. A DbException on the last one
    /// leaves the constructor, so the server does not start on a partial schema. Repeating the
    /// whole list is harmless, because finished steps are skipped.
    /// </summary>
    void CreateTables()
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                using var c = Connect();
                foreach (var sql in Schema) Exec(c, sql);
                // SQLite has no IF NOT EXISTS for columns, so HasColumn does that work there. On
                // PostgreSQL the clause also covers another instance adding the column between the
                // check and the ALTER.
                foreach (var (table, column, type) in Added)
                    if (!HasColumn(c, table, column))
                        Exec(c, $"ALTER TABLE {table} ADD COLUMN {(IsPostgres ? "IF NOT EXISTS " : "")}{column} {type}");
                return;
            }
            catch (DbException) when (attempt < 3)
            {
                // Two instances creating the same table at once: the loser sees a duplicate and tries again.
                Thread.Sleep(100);
            }
        }
    }

    static bool HasColumn(DbConnection c, string table, string column)
    {
        // LIMIT 0 returns no rows, but the reader still knows the column names, which works alike
        // in both databases. The table name goes into the text directly, so it must come from the
        // constants in Added.
        using var cmd = Command(c, $"SELECT * FROM {table} LIMIT 0");
        using var r = cmd.ExecuteReader();
        for (int i = 0; i < r.FieldCount; i++)
            if (r.GetName(i).Equals(column, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// The caller owns the open connection and must dispose it, which hands it back to the
    /// provider's pool.
    /// </summary>
    public DbConnection Connect()
    {
        var c = _open();
        c.Open();
        return c;
    }

    static int Exec(DbConnection c, string sql, params (string name, object? value)[] args)
    {
        using var cmd = Command(c, sql, args);
        return cmd.ExecuteNonQuery();
    }

    static DbCommand Command(DbConnection c, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET wants DBNull for an SQL NULL; a plain null would count as a parameter
            // without a value.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the number of rows the statement changed, which lets a caller tell a hit from a
    /// miss.
    /// </summary>
    public async Task<int> Run(string sql, params (string, object?)[] args)
    {
        await using var c = Connect();
        await using var cmd = Command(c, sql, args);
        return await cmd.ExecuteNonQueryAsync();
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
            // The provider picks the number type: an INTEGER column comes as long from SQLite but
            // as int from PostgreSQL. Callers should convert, as Scalar does, and not cast.
            for (int i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>
    /// No row and a NULL first column both give 0, as with SUM over an empty table, so a caller
    /// cannot tell them from a real 0.
    /// </summary>
    public async Task<long> Scalar(string sql, params (string, object?)[] args)
    {
        var rows = await Rows(sql, args);
        return rows.Count == 0 || rows[0][0] is null ? 0 : Convert.ToInt64(rows[0][0]);
    }

    public void Dispose() => _pg?.Dispose();
}
