/*
 * Keeps installs, analytics events, social sign-ins and push messages in the shared SQLite
 * database. The constructor creates the tables, so the other methods can rely on them. Changes go
 * through ServicesDatabase.Write, which runs them one at a time in a transaction that is committed
 * only when the callback returns; an exception inside leaves nothing behind. Reads open a
 * connection of their own and do not wait for that lock. Time stamps are stored as UTC text.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Saurian.Services;

/// <summary>The host's state in one SQLite file. Every statement is parameterised; every write is a transaction.</summary>
internal sealed class ServicesStore
{
    public const string FileName = "services.db";

    readonly ServicesDatabase db;

    public ServicesStore(ServicesDatabase db)
    {
        this.db = db;
        CreateSchema();
    }

    /// <summary>
    /// Runs at each start and leaves existing tables as they are, so a column added to this text
    /// does not reach a database that already has the table. Write-ahead logging lets readers
    /// continue while a write is in progress.
    /// </summary>
    void CreateSchema() => db.Schema("""
                CREATE TABLE IF NOT EXISTS installs (
                    game_id TEXT PRIMARY KEY NOT NULL,
                    count INTEGER NOT NULL,
                    first_at TEXT NOT NULL,
                    last_at TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS events (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    service TEXT NOT NULL,
                    name TEXT NOT NULL,
                    level INTEGER NULL,
                    at TEXT NOT NULL);
                CREATE INDEX IF NOT EXISTS events_by_service ON events (service, name);
                CREATE TABLE IF NOT EXISTS accounts (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    provider TEXT NOT NULL,
                    user_name TEXT NOT NULL,
                    token_hash TEXT NOT NULL UNIQUE,
                    signed_in_at TEXT NOT NULL,
                    signed_out_at TEXT NULL);
                CREATE TABLE IF NOT EXISTS push_messages (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    title TEXT NOT NULL,
                    body TEXT NOT NULL,
                    created_at TEXT NOT NULL);
                """, writeAheadLog: true);

    /// <summary>
    /// The round-trip format has a fixed width and ends in Z for UTC, so comparing these texts also
    /// orders them by time.
    /// </summary>
    static string Now() => DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);

    // --- installs --------------------------------------------------------------------------

    /// <summary>Counts one installation of a game; returns the new count.</summary>
    public long CountInstall(string gameId) => db.Write((c, tx) =>
    {
        // Taken once so that a new row gets identical first and last times. A second call for the
        // same id turns count 1 into 2 and moves last_at, while first_at stays.
        var now = Now();
        using (var up = ServicesDatabase.Command(c, tx, """
            INSERT INTO installs (game_id, count, first_at, last_at) VALUES ($id, 1, $now, $now)
            ON CONFLICT (game_id) DO UPDATE SET count = count + 1, last_at = $now;
            """, ("$id", gameId), ("$now", now)))
            up.ExecuteNonQuery();
        // Read inside the same transaction, so the number returned is the one this call produced,
        // even when several installs of one game arrive together.
        using var q = ServicesDatabase.Command(c, tx, "SELECT count FROM installs WHERE game_id = $id;", ("$id", gameId));
        return (long)q.ExecuteScalar()!;
    });

    public SortedDictionary<string, long> Installs()
    {
        using var c = db.Open();
        using var q = ServicesDatabase.Command(c, null, "SELECT game_id, count FROM installs;");
        using var r = q.ExecuteReader();
        // The query has no ORDER BY; the dictionary supplies the order, by ordinal key.
        var d = new SortedDictionary<string, long>(StringComparer.Ordinal);
        while (r.Read()) d[r.GetString(0)] = r.GetInt64(1);
        return d;
    }

    // --- analytics -------------------------------------------------------------------------

    public void AddEvent(string service, string name, int? level) => db.Write((c, tx) =>
    {
        // A null level is turned into a database NULL by Command. The service is stored as given,
        // so the caller passes the kept name and not the one from the URL.
        using var cmd = ServicesDatabase.Command(c, tx, "INSERT INTO events (service, name, level, at) VALUES ($s, $n, $l, $at);",
            ("$s", service), ("$n", name), ("$l", level), ("$at", Now()));
        return cmd.ExecuteNonQuery();
    });

    /// <summary>Event counts by service, then by event name.</summary>
    public SortedDictionary<string, SortedDictionary<string, long>> EventCounts()
    {
        using var c = db.Open();
        // Grouping returns each pair of service and name once, so the assignment in the loop below
        // does not overwrite an earlier count.
        using var q = ServicesDatabase.Command(c, null, "SELECT service, name, COUNT(*) FROM events GROUP BY service, name;");
        using var r = q.ExecuteReader();
        var d = new SortedDictionary<string, SortedDictionary<string, long>>(StringComparer.Ordinal);
        while (r.Read())
        {
            // The first row of a service creates its inner dictionary and later rows reuse it:
            // (Facebook, start, 3) and (Facebook, win, 1) end up as one Facebook entry with two
            // names.
            if (!d.TryGetValue(r.GetString(0), out var per)) d[r.GetString(0)] = per = new SortedDictionary<string, long>(StringComparer.Ordinal);
            per[r.GetString(1)] = r.GetInt64(2);
        }
        return d;
    }

    public record StoredEvent(string service, string name, int? level, string at);

    public List<StoredEvent> Events(string? service = null)
    {
        using var c = db.Open();
        // A null service reaches SQL as NULL and makes the first condition true, which selects all
        // events; otherwise the stored service name has to match with exact case. Ordering by id
        // gives the order of insertion.
        using var q = ServicesDatabase.Command(c, null, "SELECT service, name, level, at FROM events WHERE ($s IS NULL OR service = $s) ORDER BY id;", ("$s", service));
        using var r = q.ExecuteReader();
        var l = new List<StoredEvent>();
        while (r.Read()) l.Add(new StoredEvent(r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetInt32(2), r.GetString(3)));
        return l;
    }

    // --- social sign-in --------------------------------------------------------------------

    /// <summary>Signs a player in; the token goes back to the game, only its hash is kept.</summary>
    public string SignIn(string provider, string userName)
    {
        // 32 random bytes make 44 Base64 characters, 43 once the padding is trimmed. Replacing +
        // and / gives the URL-safe alphabet. The plain token exists only in this return value and
        // cannot be recovered from the table later.
        var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        db.Write((c, tx) =>
        {
            // Each sign-in adds a row, also for a user name already present, so one player can
            // hold several sessions at once.
            using var cmd = ServicesDatabase.Command(c, tx, "INSERT INTO accounts (provider, user_name, token_hash, signed_in_at) VALUES ($p, $u, $h, $at);",
                ("$p", provider), ("$u", userName), ("$h", Hash(token)), ("$at", Now()));
            return cmd.ExecuteNonQuery();
        });
        return token;
    }

    /// <summary>Ends the session of a token; false when no signed-in session has it.</summary>
    public bool SignOut(string provider, string token) => db.Write((c, tx) =>
    {
        // The last condition keeps the first sign-out time and makes a repeated call match no row.
        using var cmd = ServicesDatabase.Command(c, tx, "UPDATE accounts SET signed_out_at = $at WHERE provider = $p AND token_hash = $h AND signed_out_at IS NULL;",
            ("$at", Now()), ("$p", provider), ("$h", Hash(token)));
        // The hash is unique in the table, so the count is 0 or 1.
        return cmd.ExecuteNonQuery() > 0;
    });

    /// <summary>
    /// Counts open sessions, not people: a user signed in twice counts as two.
    /// </summary>
    public long SignedInCount()
    {
        using var c = db.Open();
        using var q = ServicesDatabase.Command(c, null, "SELECT COUNT(*) FROM accounts WHERE signed_out_at IS NULL;");
        return (long)q.ExecuteScalar()!;
    }

    /// <summary>
    /// The same token must give the same text each time, since SignOut finds the row by comparing
    /// hashes. Changing the algorithm or the upper-case hex form would leave stored sessions
    /// impossible to sign out.
    /// </summary>
    static string Hash(string token) => Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));

    // --- push messages ---------------------------------------------------------------------

    public record PushMessage(long id, string title, string body);

    public long AddPushMessage(string title, string body) => db.Write((c, tx) =>
    {
        // The insert yields no result set, so ExecuteScalar returns the value of the second
        // statement. That id belongs to this connection, so both have to run on the same one.
        using var cmd = ServicesDatabase.Command(c, tx, "INSERT INTO push_messages (title, body, created_at) VALUES ($t, $b, $at); SELECT last_insert_rowid();",
            ("$t", title), ("$b", body), ("$at", Now()));
        return (long)cmd.ExecuteScalar()!;
    });

    public List<PushMessage> PushMessagesAfter(long after, int max)
    {
        using var c = db.Open();
        // Ascending order matters together with the limit: a client that continues from the
        // highest id it received skips nothing. Ids come from AUTOINCREMENT, so new messages get
        // higher ones.
        using var q = ServicesDatabase.Command(c, null, "SELECT id, title, body FROM push_messages WHERE id > $a ORDER BY id LIMIT $m;", ("$a", after), ("$m", max));
        using var r = q.ExecuteReader();
        var l = new List<PushMessage>();
        while (r.Read()) l.Add(new PushMessage(r.GetInt64(0), r.GetString(1), r.GetString(2)));
        return l;
    }

    public long PushMessageCount()
    {
        using var c = db.Open();
        using var q = ServicesDatabase.Command(c, null, "SELECT COUNT(*) FROM push_messages;");
        return (long)q.ExecuteScalar()!;
    }

}
