using Microsoft.Data.Sqlite;

namespace Saurian.Services;

/// <summary>
/// The host's one SQLite file: connections with the same settings, one writer at a time and one
/// transaction per write, for every store that keeps its tables there.
/// </summary>
internal sealed class ServicesDatabase : IDisposable
{
    readonly string connectionString;
    // one writer at a time for the whole file keeps SQLite from answering "busy" under a burst of writes
    readonly object writeGate = new();

    public ServicesDatabase(string path)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();
    }

    public SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA busy_timeout = 5000; PRAGMA foreign_keys = ON;";
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>Runs <paramref name="work"/> in a transaction of its own, alone among the writers.</summary>
    public T Write<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (writeGate)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            var r = work(c, tx);
            tx.Commit();
            return r;
        }
    }

    /// <summary>Creates tables (and sets the journal mode) once, alone among the writers.</summary>
    public void Schema(string sql, bool writeAheadLog = false)
    {
        lock (writeGate)
        {
            using var c = Open();
            if (writeAheadLog)
            {
                using var wal = c.CreateCommand();
                wal.CommandText = "PRAGMA journal_mode = WAL;";
                wal.ExecuteNonQuery();
            }
            using var tx = c.BeginTransaction();
            using var cmd = Command(c, tx, sql);
            cmd.ExecuteNonQuery();
            tx.Commit();
        }
    }

    public static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public void Dispose()
    {
        // let the file go (tests delete their folder); other hosts' pools stay
        using var c = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(c);
    }
}
