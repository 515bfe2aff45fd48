using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using SQLite;

namespace Lumaris.GameServices;

/// <summary>A user of the social network's world.</summary>
public sealed class SocialUserRecord
{
    [JsonPropertyName("id")] public string Id { get; set; }
    [JsonPropertyName("name")] public string Name { get; set; }
    /// <summary>Whether the user plays the game (seeded, or set by a social login into the game).</summary>
    [JsonPropertyName("plays")] public bool Plays { get; set; }
    /// <summary>Picture colour as RRGGBB.</summary>
    [JsonPropertyName("colour")] public string Colour { get; set; }
}

/// <summary>One app request waiting in its recipient's inbox.</summary>
public sealed class AppRequestRecord
{
    [JsonPropertyName("id")] public string Id { get; set; }
    [JsonPropertyName("from")] public string From { get; set; }
    [JsonPropertyName("to")] public string To { get; set; }
    [JsonPropertyName("action_type")] public string ActionType { get; set; }
    [JsonPropertyName("object_id")] public string ObjectId { get; set; }
    [JsonPropertyName("title")] public string Title { get; set; }
    [JsonPropertyName("message")] public string Message { get; set; }
    [JsonPropertyName("data")] public string Data { get; set; }
    [JsonPropertyName("created_time")] public DateTime CreatedTime { get; set; }
}

/// <summary>The seed file of the social world.</summary>
public sealed class WorldSeed
{
    [JsonPropertyName("defaultUser")] public string DefaultUser { get; set; }
    [JsonPropertyName("users")] public List<SocialUserRecord> Users { get; set; } = new();
    [JsonPropertyName("friendships")] public List<string[]> Friendships { get; set; } = new();
}

/// <summary>The world database is damaged (or an old world file cannot be read): the server does not start on it.</summary>
public sealed class WorldDamagedException : Exception
{
    public WorldDamagedException(string message, string damagedPath, Exception inner)
        : base(message, inner)
    {
        DamagedPath = damagedPath;
    }

    /// <summary>The damaged file, left where it is.</summary>
    public string DamagedPath { get; }
}

/// <summary>
/// Everything the server remembers: the social world, the accounts of each authentication project, the links
/// between social, cross-app and game accounts, app requests and push registrations. It lives in an SQLite database
/// in the data folder, one transaction per change; the seed is loaded into an empty database only, and a world file
/// of an older server version ("world.json") is imported once, then renamed aside. A damaged database is never
/// replaced silently: the server refuses to start on it unless told to reset the world, and then the damaged file
/// is kept aside under a dated name.
/// </summary>
public sealed class World : IDisposable
{
    public const string DATABASE_FILE = "world.db";
    /// <summary>The world file of older versions, imported once.</summary>
    public const string STATE_FILE = "world.json";
    public const string IMPORTED_SUFFIX = ".imported";
    public const string DAMAGED_SUFFIX = ".damaged-";
    private const string FORMAT = "lumaris-world-1";

    private static readonly (string Table, string What)[] Contents =
    {
        ("accounts", "accounts"), ("social_links", "social links"), ("apple_links", "Apple links"), ("game_links", "game account links"),
        ("users", "social users"), ("friendships", "friendships"), ("app_requests", "app requests"), ("push_tokens", "push tokens"),
    };

    private static readonly string[] Schema =
    {
        "CREATE TABLE meta (key TEXT PRIMARY KEY, value TEXT NOT NULL)",
        "CREATE TABLE users (id TEXT PRIMARY KEY, name TEXT, plays INTEGER NOT NULL, colour TEXT)",
        "CREATE TABLE friendships (seq INTEGER PRIMARY KEY, a TEXT NOT NULL, b TEXT NOT NULL)",
        "CREATE INDEX friendships_a ON friendships (a)",
        "CREATE INDEX friendships_b ON friendships (b)",
        "CREATE TABLE accounts (project TEXT NOT NULL, id TEXT NOT NULL, anonymous INTEGER NOT NULL, PRIMARY KEY (project, id))",
        "CREATE TABLE social_links (social_id TEXT PRIMARY KEY, cross_id TEXT NOT NULL)",
        "CREATE TABLE apple_links (apple_id TEXT PRIMARY KEY, cross_id TEXT NOT NULL)",
        "CREATE TABLE game_links (cross_id TEXT PRIMARY KEY, game_id TEXT NOT NULL)",
        "CREATE TABLE app_requests (seq INTEGER PRIMARY KEY, id TEXT, sender TEXT, recipient TEXT, action_type TEXT, object_id TEXT, title TEXT, message TEXT, data TEXT, created_ticks INTEGER NOT NULL)",
        "CREATE INDEX app_requests_id ON app_requests (id)",
        "CREATE INDEX app_requests_recipient ON app_requests (recipient)",
        "CREATE TABLE push_tokens (game_id TEXT PRIMARY KEY, token TEXT NOT NULL)",
    };

    /// <summary>Guards the one connection that writes; readers each take a connection of their own (the journal lets them read while a change commits).</summary>
    private readonly object gate = new();
    private readonly SQLiteConnection db;
    private readonly ConcurrentBag<SQLiteConnection> readers = new();
    private readonly string defaultUser;

    /// <summary>Opens (or makes) the world in the data folder.</summary>
    /// <param name="dataDirectory">The server's data folder.</param>
    /// <param name="seedPath">The social world's seed, loaded into a new world only.</param>
    /// <param name="resetDamaged">A damaged world is kept aside and a new one started from the seed, instead of refusing.</param>
    /// <param name="log">Where damage and imports are reported.</param>
    /// <exception cref="WorldDamagedException">The world is damaged and no reset was asked for.</exception>
    public World(string dataDirectory, string seedPath, bool resetDamaged = false, ILogger log = null)
    {
        log ??= NullLogger.Instance;
        OwnerOnlyFiles.CreateFolder(dataDirectory);
        DatabasePath = Path.Combine(dataDirectory, DATABASE_FILE);
        string jsonPath = Path.Combine(dataDirectory, STATE_FILE);

        db = OpenChecked(DatabasePath, resetDamaged, log);
        try
        {
            // The check let through an empty database or a whole world of this format.
            if (Scalar<int>("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table'") == 0)
            {
                Populate(jsonPath, seedPath, resetDamaged, log);
            }
            else if (File.Exists(jsonPath) && Scalar<string>("SELECT value FROM meta WHERE key = 'imported'") != null)
            {
                // The import was committed but the old file not yet renamed.
                File.Move(jsonPath, jsonPath + IMPORTED_SUFFIX, true);
            }

            defaultUser = Scalar<string>("SELECT value FROM meta WHERE key = 'default_user'");
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>The database file.</summary>
    public string DatabasePath { get; }

    public string DefaultUser => defaultUser;

    public void Dispose()
    {
        lock (gate)
        {
            db.Dispose();
            while (readers.TryTake(out var reader))
            {
                reader.Dispose();
            }
        }
    }

    private T Read<T>(Func<SQLiteConnection, T> read)
    {
        if (!readers.TryTake(out var reader))
        {
            reader = new SQLiteConnection(new SQLiteConnectionString(DatabasePath, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.FullMutex, false));
        }

        try
        {
            return read(reader);
        }
        finally
        {
            readers.Add(reader);
        }
    }

    public SocialUserRecord FindUser(string id)
    {
        if (id == null)
        {
            return null;
        }

        return Read(db => db.Query<UserRow>("SELECT id, name, plays, colour FROM users WHERE id = ?", id).FirstOrDefault()?.ToRecord());
    }

    /// <summary>The user's friends who play the game, in seed order.</summary>
    public List<SocialUserRecord> FriendsWhoPlay(string userId)
    {
        return Read(db => db.Query<UserRow>(
                "SELECT u.id, u.name, u.plays, u.colour FROM friendships f JOIN users u ON u.id = CASE WHEN f.a = ? THEN f.b ELSE f.a END " +
                "WHERE (f.a = ? OR f.b = ?) AND u.plays <> 0 ORDER BY f.seq", userId, userId, userId).Select(r => r.ToRecord()).ToList());
    }

    public void MarkPlaying(string userId)
    {
        Change("UPDATE users SET plays = 1 WHERE id = ? AND plays = 0", userId);
    }

    public string CreateAccount(string project, bool anonymous)
    {
        string id = NewId(28);
        Change("INSERT INTO accounts (project, id, anonymous) VALUES (?, ?, ?)", project, id, anonymous);
        return id;
    }

    /// <summary>Registers an account signed in with a custom token (no longer anonymous).</summary>
    public void EnsureAccount(string project, string id)
    {
        Change("INSERT INTO accounts (project, id, anonymous) VALUES (?, ?, 0) ON CONFLICT (project, id) DO UPDATE SET anonymous = 0 WHERE anonymous <> 0", project, id);
    }

    public bool? IsAnonymous(string project, string id)
    {
        var rows = Read(db => db.Query<AccountRow>("SELECT anonymous FROM accounts WHERE project = ? AND id = ?", project, id));
        return rows.Count > 0 ? rows[0].Anonymous : null;
    }

    public string CrossAccountOfSocial(string socialId, string crossProject) => CrossAccount("social_links", "social_id", socialId, crossProject);

    public string CrossAccountOfApple(string appleId, string crossProject) => CrossAccount("apple_links", "apple_id", appleId, crossProject);

    private string CrossAccount(string table, string column, string outsideId, string crossProject)
    {
        lock (gate)
        {
            string cross = db.ExecuteScalar<string>("SELECT cross_id FROM " + table + " WHERE " + column + " = ?", outsideId);
            if (cross == null)
            {
                cross = NewId(28);
                db.RunInTransaction(() =>
                {
                    db.Execute("INSERT INTO " + table + " (" + column + ", cross_id) VALUES (?, ?)", outsideId, cross);
                    db.Execute("INSERT OR REPLACE INTO accounts (project, id, anonymous) VALUES (?, ?, 0)", crossProject, cross);
                });
            }

            return cross;
        }
    }

    /// <summary>The game account linked to the social user's cross-app account, or null.</summary>
    public string GameAccountOfSocial(string socialId)
    {
        return Read(db => db.ExecuteScalar<string>("SELECT g.game_id FROM social_links s JOIN game_links g ON g.cross_id = s.cross_id WHERE s.social_id = ?", socialId));
    }

    /// <summary>
    /// The link rule of the game login: a cross-app account keeps the game account it is linked to; an unlinked
    /// one takes the offered game account, else a new game account is made for it.
    /// </summary>
    public string LinkGameAccount(string crossId, string offeredGameId, string gameProject)
    {
        lock (gate)
        {
            string linked = db.ExecuteScalar<string>("SELECT game_id FROM game_links WHERE cross_id = ?", crossId);
            if (linked != null)
            {
                return linked;
            }

            string game = string.IsNullOrEmpty(offeredGameId) ? NewId(28) : offeredGameId;
            db.RunInTransaction(() =>
            {
                db.Execute("INSERT OR REPLACE INTO accounts (project, id, anonymous) VALUES (?, ?, 0)", gameProject, game);
                db.Execute("INSERT INTO game_links (cross_id, game_id) VALUES (?, ?)", crossId, game);
            });
            return game;
        }
    }

    public void RegisterPushToken(string gameId, string token)
    {
        Change("INSERT OR REPLACE INTO push_tokens (game_id, token) VALUES (?, ?)", gameId, token);
    }

    public string PushTokenOf(string gameId)
    {
        return Read(db => db.ExecuteScalar<string>("SELECT token FROM push_tokens WHERE game_id = ?", gameId));
    }

    public List<AppRequestRecord> RequestsTo(string userId)
    {
        return Read(db => db.Query<RequestRow>("SELECT * FROM app_requests WHERE recipient = ? ORDER BY seq", userId).Select(r => r.ToRecord()).ToList());
    }

    public AppRequestRecord FindRequest(string id)
    {
        return Read(db => db.Query<RequestRow>("SELECT * FROM app_requests WHERE id = ? ORDER BY seq LIMIT 1", id).FirstOrDefault()?.ToRecord());
    }

    public List<AppRequestRecord> AddRequests(string from, IEnumerable<string> recipients, string actionType, string objectId, string title, string message, string data)
    {
        var added = recipients.Select(to => new AppRequestRecord
        {
            Id = NewDigits(15) + "_" + to,
            From = from,
            To = to,
            ActionType = actionType,
            ObjectId = objectId,
            Title = title,
            Message = message,
            Data = data,
            CreatedTime = DateTime.UtcNow,
        }).ToList();
        lock (gate)
        {
            db.RunInTransaction(() => added.ForEach(InsertRequest));
        }

        return added;
    }

    /// <summary>Adds a request as it stands (tests use it for malformed inbox entries).</summary>
    public void AddRequest(AppRequestRecord request)
    {
        lock (gate)
        {
            db.RunInTransaction(() => InsertRequest(request));
        }
    }

    /// <summary>Deletes requests addressed to the user: all of them, or none when any is missing or someone else's.</summary>
    public bool DeleteRequests(string userId, IReadOnlyCollection<string> ids)
    {
        lock (gate)
        {
            bool deleted = false;
            db.RunInTransaction(() =>
            {
                var found = new List<RequestRow>();
                foreach (string id in ids)
                {
                    found.AddRange(db.Query<RequestRow>("SELECT seq, recipient FROM app_requests WHERE id = ?", id));
                }

                if (found.Count != ids.Count || found.Any(r => r.Recipient != userId))
                {
                    return;
                }

                foreach (var row in found)
                {
                    db.Execute("DELETE FROM app_requests WHERE seq = ?", row.Seq);
                }

                deleted = true;
            });
            return deleted;
        }
    }

    /// <summary>How many rows a table holds (tests and the damage report read it).</summary>
    public int Count(string table)
    {
        if (!Contents.Any(c => c.Table == table))
        {
            throw new ArgumentException("No such table: " + table, nameof(table));
        }

        return Read(db => db.ExecuteScalar<int>("SELECT COUNT(*) FROM " + table));
    }

    private void Change(string sql, params object[] args)
    {
        lock (gate)
        {
            db.RunInTransaction(() => db.Execute(sql, args));
        }
    }

    private T Scalar<T>(string sql, params object[] args)
    {
        return Read(db => db.ExecuteScalar<T>(sql, args));
    }

    private void InsertRequest(AppRequestRecord r) =>
        db.Execute(
            "INSERT INTO app_requests (id, sender, recipient, action_type, object_id, title, message, data, created_ticks) VALUES (?, ?, ?, ?, ?, ?, ?, ?, ?)",
            r.Id, r.From, r.To, r.ActionType, r.ObjectId, r.Title, r.Message, r.Data, r.CreatedTime.ToUniversalTime().Ticks);

    // ---- opening, checking, seeding and importing ----

    private static SQLiteConnection OpenChecked(string path, bool resetDamaged, ILogger log)
    {
        string problem = null;
        Exception cause = null;
        SQLiteConnection connection = null;
        try
        {
            OwnerOnlyFiles.EnsureFile(path);
            connection = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.FullMutex, false));
            problem = Check(connection);
            if (problem == null)
            {
                Prepare(connection);
            }
        }
        catch (SQLiteException e)
        {
            problem = e.Message;
            cause = e;
        }

        if (problem == null)
        {
            return connection;
        }

        connection?.Dispose();
        string lost = DescribeContents(path);
        if (!resetDamaged)
        {
            string refusal = "The world database " + path + " is damaged (" + problem + "); it held " + lost + ". It is left as it is and the "
                + "server does not start on it: start the server with --reset-world to keep it aside and begin a new world from the seed.";
            log.LogError("{Refusal}", refusal);
            throw new WorldDamagedException(refusal, path, cause);
        }

        string kept = path + DAMAGED_SUFFIX + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        foreach (string suffix in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, kept + suffix, true);
            }
        }

        log.LogError("The world database was damaged ({Problem}) and is kept as {Kept}; the world starts again from the seed. Lost: {Lost}.", problem, kept, lost);
        OwnerOnlyFiles.EnsureFile(path);
        var fresh = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.FullMutex, false));
        Prepare(fresh);
        return fresh;
    }

    /// <summary>
    /// The write-ahead journal (readers go on while a change commits), synced at every commit: a change the server has
    /// answered outlives a crash of the server and a power cut alike, and the world is never left half-written. Set
    /// only once the file has checked out: a damaged one is not written to.
    /// </summary>
    private static void Prepare(SQLiteConnection connection)
    {
        connection.ExecuteScalar<string>("PRAGMA journal_mode = WAL");
        connection.Execute("PRAGMA synchronous = FULL");
    }

    /// <summary>Null when the database is sound: an empty one, or a world of this format whose pages check out.</summary>
    private static string Check(SQLiteConnection connection)
    {
        var tables = connection.QueryScalars<string>("SELECT name FROM sqlite_master WHERE type = 'table'");
        if (tables.Count == 0)
        {
            return null;
        }

        var missing = Contents.Select(c => c.Table).Append("meta").Where(t => !tables.Contains(t)).ToList();
        if (missing.Count > 0)
        {
            return "tables missing: " + string.Join(", ", missing);
        }

        string format = connection.ExecuteScalar<string>("SELECT value FROM meta WHERE key = 'format'");
        if (format != FORMAT)
        {
            return format == null ? "no format mark" : "unknown format " + format;
        }

        var check = connection.QueryScalars<string>("PRAGMA quick_check");
        return check.Count == 1 && check[0] == "ok" ? null : "integrity check: " + string.Join("; ", check.Take(3));
    }

    /// <summary>What a damaged database still shows of its contents, table by table, read without changing it.</summary>
    private static string DescribeContents(string path)
    {
        var counted = new List<string>();
        var unreadable = new List<string>();
        try
        {
            using var damaged = new SQLiteConnection(new SQLiteConnectionString(path, SQLiteOpenFlags.ReadOnly, false));
            foreach (var (table, what) in Contents)
            {
                try
                {
                    counted.Add(damaged.ExecuteScalar<int>("SELECT COUNT(*) FROM " + table).ToString(CultureInfo.InvariantCulture) + " " + what);
                }
                catch (SQLiteException)
                {
                    unreadable.Add(what);
                }
            }
        }
        catch (SQLiteException)
        {
            unreadable = Contents.Select(c => c.What).ToList();
        }

        if (counted.Count == 0)
        {
            return "an unreadable world: every account, link, app request and push token in it";
        }

        return string.Join(", ", counted) + (unreadable.Count > 0 ? " and an unreadable number of " + string.Join(", ", unreadable) : "");
    }

    private void Populate(string jsonPath, string seedPath, bool resetDamaged, ILogger log)
    {
        OldState old = null;
        if (File.Exists(jsonPath))
        {
            try
            {
                old = JsonSerializer.Deserialize<OldState>(File.ReadAllText(jsonPath)) ?? throw new JsonException("the file holds null");
            }
            catch (JsonException e)
            {
                if (!resetDamaged)
                {
                    string refusal = "The world file " + jsonPath + " cannot be read (" + e.Message + "), so it cannot be imported into the world database. "
                        + "It is left as it is and the server does not start: start the server with --reset-world to keep it aside and begin a new world from the seed.";
                    log.LogError("{Refusal}", refusal);
                    throw new WorldDamagedException(refusal, jsonPath, e);
                }

                string kept = jsonPath + DAMAGED_SUFFIX + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
                File.Move(jsonPath, kept, true);
                log.LogError("The world file could not be read ({Problem}) and is kept as {Kept}; the world starts again from the seed: every account and link it held is lost.", e.Message, kept);
            }
        }

        lock (gate)
        {
            db.RunInTransaction(() =>
            {
                foreach (string statement in Schema)
                {
                    db.Execute(statement);
                }

                SetMeta("format", FORMAT);
                if (old != null)
                {
                    Import(old);
                    SetMeta("imported", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                }
                else
                {
                    Seed(seedPath);
                }
            });
        }

        if (old != null)
        {
            File.Move(jsonPath, jsonPath + IMPORTED_SUFFIX, true);
            log.LogInformation("The world file {File} was imported into {Database} and renamed {Renamed}.", jsonPath, DatabasePath, jsonPath + IMPORTED_SUFFIX);
        }
    }

    private void SetMeta(string key, string value)
    {
        if (value != null)
        {
            db.Execute("INSERT OR REPLACE INTO meta (key, value) VALUES (?, ?)", key, value);
        }
    }

    private void Seed(string seedPath)
    {
        var seed = seedPath != null && File.Exists(seedPath)
            ? JsonSerializer.Deserialize<WorldSeed>(File.ReadAllText(seedPath)) ?? new WorldSeed()
            : new WorldSeed();
        var users = seed.Users.Where(u => !string.IsNullOrEmpty(u.Id)).GroupBy(u => u.Id).Select(g => g.Last()).ToList();
        SetMeta("default_user", seed.DefaultUser ?? users.FirstOrDefault()?.Id);
        InsertUsersAndFriendships(users, seed.Friendships);
    }

    private void Import(OldState old)
    {
        SetMeta("default_user", old.DefaultUser);
        InsertUsersAndFriendships(old.Users.Values.Where(u => !string.IsNullOrEmpty(u?.Id)).ToList(), old.Friendships);
        foreach (var (project, accounts) in old.Accounts)
        {
            foreach (var (id, anonymous) in accounts ?? new Dictionary<string, bool>())
            {
                db.Execute("INSERT OR REPLACE INTO accounts (project, id, anonymous) VALUES (?, ?, ?)", project, id, anonymous);
            }
        }

        foreach (var (table, column, links) in new[] { ("social_links", "social_id", old.SocialToCross), ("apple_links", "apple_id", old.AppleToCross), ("game_links", "cross_id", old.CrossToGame) })
        {
            string target = table == "game_links" ? "game_id" : "cross_id";
            foreach (var (key, value) in links.Where(l => l.Value != null))
            {
                db.Execute("INSERT OR REPLACE INTO " + table + " (" + column + ", " + target + ") VALUES (?, ?)", key, value);
            }
        }

        foreach (var request in old.Requests.Where(r => r != null))
        {
            InsertRequest(request);
        }

        foreach (var (game, token) in old.PushTokens.Where(p => p.Value != null))
        {
            db.Execute("INSERT OR REPLACE INTO push_tokens (game_id, token) VALUES (?, ?)", game, token);
        }
    }

    private void InsertUsersAndFriendships(List<SocialUserRecord> users, List<string[]> friendships)
    {
        foreach (var user in users)
        {
            db.Execute("INSERT OR REPLACE INTO users (id, name, plays, colour) VALUES (?, ?, ?, ?)", user.Id, user.Name, user.Plays, user.Colour);
        }

        var known = users.Select(u => u.Id).ToHashSet(StringComparer.Ordinal);
        foreach (var pair in friendships.Where(p => p?.Length == 2 && known.Contains(p[0]) && known.Contains(p[1])))
        {
            db.Execute("INSERT INTO friendships (a, b) VALUES (?, ?)", pair[0], pair[1]);
        }
    }

    /// <summary>The world file of older versions of the server.</summary>
    private sealed class OldState
    {
        public string DefaultUser { get; set; }
        public Dictionary<string, SocialUserRecord> Users { get; set; } = new();
        public List<string[]> Friendships { get; set; } = new();
        public Dictionary<string, Dictionary<string, bool>> Accounts { get; set; } = new();
        public Dictionary<string, string> SocialToCross { get; set; } = new();
        public Dictionary<string, string> AppleToCross { get; set; } = new();
        public Dictionary<string, string> CrossToGame { get; set; } = new();
        public List<AppRequestRecord> Requests { get; set; } = new();
        public Dictionary<string, string> PushTokens { get; set; } = new();
    }

    private sealed class UserRow
    {
        public string Id { get; set; }
        public string Name { get; set; }
        public bool Plays { get; set; }
        public string Colour { get; set; }

        public SocialUserRecord ToRecord() => new() { Id = Id, Name = Name, Plays = Plays, Colour = Colour };
    }

    private sealed class AccountRow
    {
        public bool Anonymous { get; set; }
    }

    private sealed class RequestRow
    {
        public long Seq { get; set; }
        public string Id { get; set; }
        public string Sender { get; set; }
        public string Recipient { get; set; }
        [Column("action_type")] public string ActionType { get; set; }
        [Column("object_id")] public string ObjectId { get; set; }
        public string Title { get; set; }
        public string Message { get; set; }
        public string Data { get; set; }
        [Column("created_ticks")] public long CreatedTicks { get; set; }

        public AppRequestRecord ToRecord() => new()
        {
            Id = Id,
            From = Sender,
            To = Recipient,
            ActionType = ActionType,
            ObjectId = ObjectId,
            Title = Title,
            Message = Message,
            Data = Data,
            CreatedTime = new DateTime(CreatedTicks, DateTimeKind.Utc),
        };
    }

    private const string ID_ALPHABET = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    private static string NewId(int length) => RandomNumberGenerator.GetString(ID_ALPHABET, length);

    private static string NewDigits(int length) => RandomNumberGenerator.GetString("0123456789", length);
}
