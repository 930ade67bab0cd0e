/*
 * Keeps players, sign-in tokens, failed guesses, scores, achievements and saved games in one
 * SQLite database reached through ServicesDatabase. Reads open a connection of their own, while
 * changes run as a delegate handed to db.Write with its connection and transaction. The
 * constructor creates the tables, so the other methods can rely on them. Both sign-in methods
 * follow one path: IsLocked, compare hashes, then Failed, or Succeeded and a new token row.
 * PlayerOfToken turns such a token into the numeric player id that the score, achievement and save
 * methods take; they use that id as given.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Saurian.Services;

/// <summary>
/// Players' accounts, their scores, achievements and saved games, in the host's SQLite file. Secrets
/// and passwords are kept only as salted PBKDF2 hashes, tokens only as SHA-256 hashes (they are random
/// and long). Every statement is parameterised.
/// </summary>
internal sealed class GameServicesStore
{
    /// <summary>Wrong guesses for one account (or one name) before it is refused for <see cref="LockoutMinutes"/>.</summary>
    public const int MaxFailures = 5;
    /// <summary>
    /// Counted from the wrong guess that reaches MaxFailures. While it runs, both sign-in methods
    /// return before deriving any hash.
    /// </summary>
    public const int LockoutMinutes = 5;
    // passwords are guessable, so they get the full cost; installation secrets are 256 random bits
    const int PasswordIterations = 600_000, SecretIterations = 10_000;
    public const int MaxSavedBytes = 32 * 1024;

    readonly ServicesDatabase db;
    /// <summary>The host's clock (tests of the lockout's end may move it).</summary>
    internal Func<DateTime> clock = () => DateTime.UtcNow;

    public GameServicesStore(ServicesDatabase db)
    {
        this.db = db;
        // IF NOT EXISTS makes this harmless on a database that already has the tables, but it also
        // means that a column added here does not reach an existing table. NOCASE on players.name
        // makes every "=" on that column ignore ASCII case, whereas account stays case-sensitive.
        // A player may have several rows in player_secrets and player_tokens, but only one per
        // board, achievement or save name, and those composite keys are what the ON CONFLICT
        // clauses below depend on.
        db.Schema("""
                CREATE TABLE IF NOT EXISTS players (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    account TEXT NOT NULL UNIQUE,
                    name TEXT NOT NULL UNIQUE COLLATE NOCASE,
                    password_salt BLOB NULL,
                    password_hash BLOB NULL,
                    created_at TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS player_secrets (
                    id INTEGER PRIMARY KEY AUTOINCREMENT,
                    player_id INTEGER NOT NULL REFERENCES players(id),
                    salt BLOB NOT NULL,
                    hash BLOB NOT NULL);
                CREATE TABLE IF NOT EXISTS player_tokens (
                    token_hash TEXT PRIMARY KEY NOT NULL,
                    player_id INTEGER NOT NULL REFERENCES players(id),
                    issued_at TEXT NOT NULL);
                CREATE TABLE IF NOT EXISTS login_failures (
                    key TEXT PRIMARY KEY NOT NULL,
                    count INTEGER NOT NULL,
                    locked_until TEXT NULL);
                CREATE TABLE IF NOT EXISTS scores (
                    board TEXT NOT NULL,
                    player_id INTEGER NOT NULL REFERENCES players(id),
                    score INTEGER NOT NULL,
                    at TEXT NOT NULL,
                    PRIMARY KEY (board, player_id));
                CREATE TABLE IF NOT EXISTS achievements (
                    achievement TEXT NOT NULL,
                    player_id INTEGER NOT NULL REFERENCES players(id),
                    progress REAL NOT NULL,
                    steps INTEGER NOT NULL,
                    at TEXT NOT NULL,
                    PRIMARY KEY (achievement, player_id));
                CREATE TABLE IF NOT EXISTS saved_games (
                    player_id INTEGER NOT NULL REFERENCES players(id),
                    name TEXT NOT NULL,
                    data BLOB NOT NULL,
                    at TEXT NOT NULL,
                    PRIMARY KEY (player_id, name));
                """);
    }

    /// <summary>
    /// The round-trip format has a fixed width for UTC times, so comparing two of these strings as
    /// text compares the times. Top and RankOf order ties by such strings in SQL, so the clock has
    /// to keep returning UTC.
    /// </summary>
    string Now() => clock().ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// 32 random bytes give 44 Base64 characters, the last of them padding; without it 43 remain,
    /// and the two replacements make them fit for a URL.
    /// </summary>
    static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    /// <summary>
    /// Without a salt the same token gives the same hash, which is what lets a row be found by
    /// equality. Changing the encoding or the letter case of the hex would orphan the rows already
    /// stored.
    /// </summary>
    static string TokenHash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
    /// <summary>
    /// The iteration count is not stored beside the hash, so changing either constant stops
    /// existing passwords or secrets from matching.
    /// </summary>
    static byte[] Derive(string secret, byte[] salt, int iterations) => Rfc2898DeriveBytes.Pbkdf2(secret, salt, iterations, HashAlgorithmName.SHA256, 32);

    // --- accounts ----------------------------------------------------------------------------

    public sealed record SignedIn(string account, string name, string token, string? secret);

    /// <summary>
    /// Wrong covers an unknown account or name as well as a bad secret or password, so the caller
    /// cannot tell them apart. Locked is also the answer to the very guess that reaches the limit.
    /// Taken and Invalid come from SetCredentials.
    /// </summary>
    public enum Refusal { None, Wrong, Locked, Taken, Invalid }

    /// <summary>A new guest account for one installation: a generated name, a secret for the installation and a token.</summary>
    public SignedIn CreateGuest()
    {
        // 22 characters of 6 bits each keep 132 random bits, so a clash on the UNIQUE column is
        // not a practical concern.
        var account = NewToken()[..22];
        var secret = NewToken();
        var salt = RandomNumberGenerator.GetBytes(16);
        // Derived before db.Write, so the transaction is not held open while the iterations run.
        var hash = Derive(secret, salt, SecretIterations);
        var token = NewToken();
        var name = db.Write((c, tx) =>
        {
            // The upper bound is exclusive, so the number lies between 1000 and 99999. The name is
            // checked in the same transaction that inserts it.
            string n;
            do n = "Hunter" + RandomNumberGenerator.GetInt32(1000, 100000).ToString(CultureInfo.InvariantCulture);
            while (NameTaken(c, tx, n));
            // The player row comes first because the secret and the token refer to its id. The
            // password columns stay NULL, which shuts the account out of SignInWithPassword until
            // SetCredentials fills them.
            using (var ins = ServicesDatabase.Command(c, tx, "INSERT INTO players (account, name, created_at) VALUES ($a, $n, $at);",
                       ("$a", account), ("$n", n), ("$at", Now())))
                ins.ExecuteNonQuery();
            // Reads back the id SQLite has just assigned; the row was inserted in this
            // transaction, so the value is present.
            long id = PlayerId(c, tx, account)!.Value;
            AddSecret(c, tx, id, salt, hash);
            AddToken(c, tx, id, token);
            return n;
        });
        // The only time this secret is handed out in the clear; the table holds just its salt and
        // hash.
        return new SignedIn(account, name, token, secret);
    }

    /// <summary>
    /// The column's collation applies, so "hunter1234" counts as taken when "Hunter1234" exists.
    /// </summary>
    static bool NameTaken(SqliteConnection c, SqliteTransaction tx, string name)
    {
        using var q = ServicesDatabase.Command(c, tx, "SELECT COUNT(*) FROM players WHERE name = $n;", ("$n", name));
        // SQLite returns a count as a 64-bit integer, so the unboxing has to be to long; a cast to
        // int would throw.
        return (long)q.ExecuteScalar()! > 0;
    }

    /// <summary>
    /// Pass a null tx to look an account up outside a write. No matching row makes ExecuteScalar
    /// return null, which fails the pattern and becomes a null id.
    /// </summary>
    static long? PlayerId(SqliteConnection c, SqliteTransaction? tx, string account)
    {
        using var q = ServicesDatabase.Command(c, tx, "SELECT id FROM players WHERE account = $a;", ("$a", account));
        return q.ExecuteScalar() is long id ? id : null;
    }

    /// <summary>
    /// Adds a row and replaces none, so the player's other installations can go on signing in with
    /// their own secrets.
    /// </summary>
    static void AddSecret(SqliteConnection c, SqliteTransaction tx, long id, byte[] salt, byte[] hash)
    {
        using var cmd = ServicesDatabase.Command(c, tx, "INSERT INTO player_secrets (player_id, salt, hash) VALUES ($p, $s, $h);", ("$p", id), ("$s", salt), ("$h", hash));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Stores the hash alone, so the plain token has to reach the caller from the variable that was
    /// passed in.
    /// </summary>
    void AddToken(SqliteConnection c, SqliteTransaction tx, long id, string token)
    {
        using var cmd = ServicesDatabase.Command(c, tx, "INSERT INTO player_tokens (token_hash, player_id, issued_at) VALUES ($t, $p, $at);",
            ("$t", TokenHash(token)), ("$p", id), ("$at", Now()));
        cmd.ExecuteNonQuery();
    }

    /// <summary>Signs an installation in with its account and secret.</summary>
    public (SignedIn? ok, Refusal why) SignInWithSecret(string account, string secret)
    {
        // The prefix keeps these counts apart from the "name:" ones, so wrong passwords for a name
        // do not lock an installation out of its account.
        string key = "account:" + account;
        if (IsLocked(key)) return (null, Refusal.Locked);
        using var c = db.Open();
        long? id = PlayerId(c, null, account);
        bool match = false;
        if (id != null)
        {
            // A player has one secret per installation and the request does not say which is
            // meant, so each row costs one derivation with its own salt until one matches.
            using var q = ServicesDatabase.Command(c, null, "SELECT salt, hash FROM player_secrets WHERE player_id = $p;", ("$p", id));
            using var r = q.ExecuteReader();
            while (r.Read() && !match)
                match = CryptographicOperations.FixedTimeEquals(Derive(secret, (byte[])r[0], SecretIterations), (byte[])r[1]);
        }
        if (!match) return (null, Failed(key));
        // Clears the count, so that scattered mistakes between good sign-ins do not add up to a
        // lockout.
        Succeeded(key);
        var token = NewToken();
        db.Write((wc, tx) => { AddToken(wc, tx, id!.Value, token); return 0; });
        // The secret is null because the installation already holds the one it has just used.
        return (new SignedIn(account, NameOf(id!.Value), token, null), Refusal.None);
    }

    /// <summary>Signs in on another machine with the name and password set on the first; that machine gets a secret of its own.</summary>
    public (SignedIn? ok, Refusal why) SignInWithPassword(string name, string password)
    {
        // Upper-cased so that "rex" and "REX" share one counter, just as they find the same row in
        // players.
        string key = "name:" + name.ToUpperInvariant();
        if (IsLocked(key)) return (null, Refusal.Locked);
        long id = 0;
        string account = "", stored = "";
        bool match = false;
        // The block closes the reader and its connection before Failed or db.Write starts to
        // write.
        using (var c = db.Open())
        {
            using var q = ServicesDatabase.Command(c, null, "SELECT id, account, name, password_salt, password_hash FROM players WHERE name = $n;", ("$n", name));
            using var r = q.ExecuteReader();
            // A NULL salt marks a guest who has not set a password; such a name takes the same
            // branch as one that does not exist.
            if (r.Read() && !r.IsDBNull(3))
            {
                id = r.GetInt64(0);
                account = r.GetString(1);
                stored = r.GetString(2);
                match = CryptographicOperations.FixedTimeEquals(Derive(password, (byte[])r[3], PasswordIterations), (byte[])r[4]);
            }
            // an unknown name costs the same time as a known one
            else Derive(password, new byte[16], PasswordIterations);
        }
        if (!match) return (null, Failed(key));
        Succeeded(key);
        var secret = NewToken();
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Derive(secret, salt, SecretIterations);
        var token = NewToken();
        // The secret lets this machine use SignInWithSecret from now on, and it goes in with the
        // token in one transaction. The name returned is the stored spelling, not the one typed.
        db.Write((c, tx) => { AddSecret(c, tx, id, salt, hash); AddToken(c, tx, id, token); return 0; });
        return (new SignedIn(account, stored, token, secret), Refusal.None);
    }

    /// <summary>Gives the token's account a name and a password of the player's choosing.</summary>
    public Refusal SetCredentials(long playerId, string name, string password)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        // Computed outside the transaction for the same reason as in CreateGuest, and so also
        // spent when the name turns out to be taken.
        var hash = Derive(password, salt, PasswordIterations);
        return db.Write((c, tx) =>
        {
            // Leaving out the player's own row lets them keep their name while changing the
            // password, or change only its case, such as "rex" to "Rex".
            using (var q = ServicesDatabase.Command(c, tx, "SELECT COUNT(*) FROM players WHERE name = $n AND id <> $p;", ("$n", name), ("$p", playerId)))
                if ((long)q.ExecuteScalar()! > 0) return Refusal.Taken;
            using var up = ServicesDatabase.Command(c, tx, "UPDATE players SET name = $n, password_salt = $s, password_hash = $h WHERE id = $p;",
                ("$n", name), ("$s", salt), ("$h", hash), ("$p", playerId));
            // No updated row means that no player has this id.
            return up.ExecuteNonQuery() == 1 ? Refusal.None : Refusal.Invalid;
        });
    }

    /// <summary>The account of a token, or null when no account has it.</summary>
    public long? PlayerOfToken(string? token)
    {
        // Refuses oversized input before hashing it; the tokens made here have 43 characters, far
        // below the limit.
        if (string.IsNullOrEmpty(token) || token.Length > 200) return null;
        using var c = db.Open();
        using var q = ServicesDatabase.Command(c, null, "SELECT player_id FROM player_tokens WHERE token_hash = $t;", ("$t", TokenHash(token)));
        return q.ExecuteScalar() is long id ? id : null;
    }

    /// <summary>
    /// Ends this one session; the player's other tokens stay valid. False means the token was not
    /// known.
    /// </summary>
    public bool SignOut(string token) => db.Write((c, tx) =>
    {
        using var cmd = ServicesDatabase.Command(c, tx, "DELETE FROM player_tokens WHERE token_hash = $t;", ("$t", TokenHash(token)));
        return cmd.ExecuteNonQuery() > 0;
    });

    /// <summary>
    /// Gives an empty string, not null, for an id without a player.
    /// </summary>
    public string NameOf(long playerId)
    {
        using var c = db.Open();
        using var q = ServicesDatabase.Command(c, null, "SELECT name FROM players WHERE id = $p;", ("$p", playerId));
        return q.ExecuteScalar() as string ?? "";
    }

    public long PlayerCount()
    {
        using var c = db.Open();
        using var q = ServicesDatabase.Command(c, null, "SELECT COUNT(*) FROM players;");
        return (long)q.ExecuteScalar()!;
    }

    bool IsLocked(string key)
    {
        using var c = db.Open();
        using var q = ServicesDatabase.Command(c, null, "SELECT locked_until FROM login_failures WHERE key = $k;", ("$k", key));
        // A missing row gives null and a key that is not locked gives DBNull; neither is a string,
        // so both mean not locked. RoundtripKind keeps the parsed time in UTC, where a plain parse
        // would convert it to local time and shift the comparison with the clock.
        return q.ExecuteScalar() is string until && DateTime.Parse(until, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind) > clock();
    }

    /// <summary>
    /// Call this only after IsLocked has returned false: a stored locked_until is not compared with
    /// the clock here, its mere presence counts as run out.
    /// </summary>
    Refusal Failed(string key) => db.Write((c, tx) =>
    {
        long count;
        using (var q = ServicesDatabase.Command(c, tx, "SELECT count, locked_until FROM login_failures WHERE key = $k;", ("$k", key)))
        using (var r = q.ExecuteReader())
        {
            // a lockout that has run out starts the count again
            bool expired = r.Read() && !r.IsDBNull(1);
            // HasRows stays true after the read, so it tells a known key from a new one. A new
            // key, or one whose lockout has ended, starts from 0.
            count = r.HasRows && !expired ? r.GetInt64(0) : 0;
        }
        count++;
        // Guesses one to four store counts 1 to 4 with no lock time and return Wrong; the fifth
        // stores 5 with a time five minutes ahead and returns Locked. The first wrong guess after
        // that stores 1 again. Below the limit a count does not fade with time, only Succeeded
        // removes it.
        string? until = count >= MaxFailures ? clock().AddMinutes(LockoutMinutes).ToString("O", CultureInfo.InvariantCulture) : null;
        using var up = ServicesDatabase.Command(c, tx, """
            INSERT INTO login_failures (key, count, locked_until) VALUES ($k, $n, $u)
            ON CONFLICT (key) DO UPDATE SET count = $n, locked_until = $u;
            """, ("$k", key), ("$n", count), ("$u", until));
        up.ExecuteNonQuery();
        return until != null ? Refusal.Locked : Refusal.Wrong;
    });

    /// <summary>
    /// Deletes the row instead of zeroing it, so the table holds only keys with failures
    /// outstanding; without a row it changes nothing.
    /// </summary>
    void Succeeded(string key) => db.Write((c, tx) =>
    {
        using var cmd = ServicesDatabase.Command(c, tx, "DELETE FROM login_failures WHERE key = $k;", ("$k", key));
        return cmd.ExecuteNonQuery();
    });

    // --- leaderboards -------------------------------------------------------------------------

    public sealed record Entry(long rank, string name, long score);

    /// <summary>Keeps the player's best score on a board.</summary>
    public void ReportScore(string board, long playerId, long score) => db.Write((c, tx) =>
    {
        // In the update, the bare "score" is the value already stored, so with 900 on the board a
        // report of 700 leaves 900.
        using var cmd = ServicesDatabase.Command(c, tx, """
            INSERT INTO scores (board, player_id, score, at) VALUES ($b, $p, $s, $at)
            ON CONFLICT (board, player_id) DO UPDATE SET score = MAX(score, $s), at = $at;
            """, ("$b", board), ("$p", playerId), ("$s", score), ("$at", Now()));
        return cmd.ExecuteNonQuery();
    });

    /// <summary>The best scores, highest first; ties go to who got there first.</summary>
    public List<Entry> Top(string board, int max)
    {
        using var c = db.Open();
        // The player id as last key makes the order total, so tied players do not swap places
        // between calls. RankOf repeats these three keys as a condition; change both together.
        using var q = ServicesDatabase.Command(c, null, """
            SELECT p.name, s.score FROM scores s JOIN players p ON p.id = s.player_id
            WHERE s.board = $b ORDER BY s.score DESC, s.at ASC, s.player_id ASC LIMIT $m;
            """, ("$b", board), ("$m", max));
        using var r = q.ExecuteReader();
        var l = new List<Entry>();
        while (r.Read()) l.Add(new Entry(l.Count + 1, r.GetString(0), r.GetInt64(1)));
        return l;
    }

    /// <summary>The player's own place, or null without a score there.</summary>
    public Entry? RankOf(string board, long playerId)
    {
        using var c = db.Open();
        // Counts the rows that would come before this one in Top and adds one. With scores 900,
        // 700 and 700, the later 700 has two rows ahead and gets rank 3, so tied players get
        // different ranks here as they do in Top.
        using var q = ServicesDatabase.Command(c, null, """
            SELECT s.score, s.at, (SELECT COUNT(*) FROM scores o WHERE o.board = s.board AND
                (o.score > s.score OR (o.score = s.score AND (o.at < s.at OR (o.at = s.at AND o.player_id < s.player_id))))) + 1
            FROM scores s WHERE s.board = $b AND s.player_id = $p;
            """, ("$b", board), ("$p", playerId));
        using var r = q.ExecuteReader();
        // The computed rank is the third column, the score the first.
        return r.Read() ? new Entry(r.GetInt64(2), NameOf(playerId), r.GetInt64(0)) : null;
    }

    // --- achievements ---------------------------------------------------------------------------

    public sealed record AchievementState(string id, double progress, int steps);

    /// <summary>Progress only ever grows; 100 unlocks.</summary>
    public void ReportProgress(string achievement, long playerId, double progress) => db.Write((c, tx) =>
    {
        // A report of 120 is stored as 100 and one of -5 as 0. With 60 stored, a report of 40
        // leaves 60. The steps column is not touched on conflict, so this can be mixed with
        // Increment.
        using var cmd = ServicesDatabase.Command(c, tx, """
            INSERT INTO achievements (achievement, player_id, progress, steps, at) VALUES ($a, $p, $g, 0, $at)
            ON CONFLICT (achievement, player_id) DO UPDATE SET progress = MAX(progress, $g), at = $at;
            """, ("$a", achievement), ("$p", playerId), ("$g", Math.Clamp(progress, 0, 100)), ("$at", Now()));
        return cmd.ExecuteNonQuery();
    });

    /// <summary>Adds steps of a stepped achievement; progress follows the steps.</summary>
    public void Increment(string achievement, long playerId, int steps, int totalSteps) => db.Write((c, tx) =>
    {
        // Two statements in order: the first adds the steps, capped at the total, and the second
        // derives progress from the new sum. With 7 of 8 stored, adding 3 gives 8 and progress
        // 100; 3 of 8 gives 37.5, for which 100.0 forces real division. Higher progress from
        // ReportProgress is kept. totalSteps must not be zero, because SQLite then yields NULL and
        // the NOT NULL column rejects it.
        using var cmd = ServicesDatabase.Command(c, tx, """
            INSERT INTO achievements (achievement, player_id, progress, steps, at) VALUES ($a, $p, 0, MIN($t, $n), $at)
            ON CONFLICT (achievement, player_id) DO UPDATE SET steps = MIN($t, steps + $n), at = $at;
            UPDATE achievements SET progress = MAX(progress, 100.0 * steps / $t) WHERE achievement = $a AND player_id = $p;
            """, ("$a", achievement), ("$p", playerId), ("$n", steps), ("$t", totalSteps), ("$at", Now()));
        return cmd.ExecuteNonQuery();
    });

    /// <summary>
    /// Holds only achievements the player has a row for, so a missing key means nothing was
    /// reported yet.
    /// </summary>
    public Dictionary<string, AchievementState> Achievements(long playerId)
    {
        using var c = db.Open();
        using var q = ServicesDatabase.Command(c, null, "SELECT achievement, progress, steps FROM achievements WHERE player_id = $p;", ("$p", playerId));
        using var r = q.ExecuteReader();
        var d = new Dictionary<string, AchievementState>(StringComparer.Ordinal);
        while (r.Read()) d[r.GetString(0)] = new AchievementState(r.GetString(0), r.GetDouble(1), r.GetInt32(2));
        return d;
    }

    // --- saved games ----------------------------------------------------------------------------

    public byte[]? ReadSaved(long playerId, string name)
    {
        using var c = db.Open();
        using var q = ServicesDatabase.Command(c, null, "SELECT data FROM saved_games WHERE player_id = $p AND name = $n;", ("$p", playerId), ("$n", name));
        // Null when the player has no save of that name.
        return q.ExecuteScalar() as byte[];
    }

    /// <summary>
    /// Replaces the whole save of that name. Unlike player names, save names are case-sensitive, so
    /// "Slot" and "slot" are two saves.
    /// </summary>
    public void WriteSaved(long playerId, string name, byte[] data) => db.Write((c, tx) =>
    {
        using var cmd = ServicesDatabase.Command(c, tx, """
            INSERT INTO saved_games (player_id, name, data, at) VALUES ($p, $n, $d, $at)
            ON CONFLICT (player_id, name) DO UPDATE SET data = $d, at = $at;
            """, ("$p", playerId), ("$n", name), ("$d", data), ("$at", Now()));
        return cmd.ExecuteNonQuery();
    });

}
