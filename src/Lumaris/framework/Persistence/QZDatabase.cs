using Lumaris.Engine;
using SQLite;

namespace Lumaris.Framework;

/// <summary>
/// Base of every SQLite database component: one file per subclass, its tables created with the file, and table
/// operations that map one table to one record type, each write in a transaction of its own.
/// </summary>
public abstract class QZDatabase : Behaviour, IDisposable
{
    public const string ERROR_ON_SAVE_TEMPLATE = "DB {0} can't save: {1} with error: {2}";
    public const string ERROR_ON_CREATE_TEMPLATE = "DB {0} can't create: {1} with error: {2}";
    public const string ERROR_ON_DELETE_ALL_TEMPLATE = "can't clear DB {0}, with error: {1}";

    protected SQLiteConnection connection;

    /// <summary>True while a connection is open.</summary>
    public bool IsOpen => connection != null;

    public virtual void Dispose()
    {
        CloseConnection();
        GC.SuppressFinalize(this);
    }

    public abstract string DBPath { get; set; }

    public abstract string DatabaseName { get; set; }

    public virtual bool InPackagedAssets => false;

    public abstract void CreateDB();

    public abstract void CreateDB(string databaseName, string path);

    /// <summary>The error that stopped <see cref="Init"/> when the component was created, or null.</summary>
    public Exception InitError { get; private set; }

    /// <summary>Opens (or creates) the database file when the component is created.</summary>
    protected override void OnCreated()
    {
        try
        {
            InitError = null;
            Init();
        }
        catch (Exception e)
        {
            InitError = e;
            this.LogError("Cant open the database {0}: {1}", DBPath, e.Message);
        }
    }

    protected override void OnDestroyed()
    {
        if (connection != null)
        {
            CloseConnection();
        }
    }

    public const string DAMAGED_SUFFIX = ".damaged-";
    public const string DAMAGED_DATABASE_MESSAGE = "DB {0} cannot be read and was moved aside as {1}; a fresh one is made: {2}";

    /// <summary>The copy a damaged database file was moved to in this run, or null.</summary>
    public string MovedAsidePath { get; private set; }

    /// <summary>
    /// Opens the database file, making it with its tables when missing. A file that cannot be opened or read as a
    /// database (random bytes, cut short, damaged pages, a folder in its place) is moved aside, never deleted, and
    /// a fresh database is made; the rows that can still be read are copied into it.
    /// </summary>
    public void Init()
    {
        if (string.IsNullOrEmpty(DBPath))
        {
            string folder = InPackagedAssets ? QZStoragePaths.PackagedAssetsPath : QZStoragePaths.PersistentDataPath;
            DBPath = Path.Combine(folder, DatabaseName + ".db");
        }

        MovedAsidePath = null;
        string parent = Path.GetDirectoryName(Path.GetFullPath(DBPath));
        if (!string.IsNullOrEmpty(parent))
        {
            OwnerOnly.CreateFolder(parent);
        }

        bool existed = File.Exists(DBPath) || Directory.Exists(DBPath);
        if (existed)
        {
            try
            {
                if (Directory.Exists(DBPath))
                {
                    throw new IOException("a folder is in the database's place");
                }

                OpenConnection();
                CheckReadable();
                return;
            }
            catch (Exception e) when (e is SQLiteException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                CloseQuietly();
                MovedAsidePath = MoveAside(DBPath);
                QZDebug.LogCritical(string.Format(DAMAGED_DATABASE_MESSAGE, DatabaseName, MovedAsidePath, e.Message), source: GetType().Name);
            }
        }

        OpenConnection();
        CreateDB();
        if (MovedAsidePath != null && File.Exists(MovedAsidePath))
        {
            SalvageFrom(MovedAsidePath);
        }
    }

    /// <summary>Reads the schema and runs SQLite's quick check; throws when the file is not a sound database.</summary>
    private void CheckReadable()
    {
        string result = connection.ExecuteScalar<string>("PRAGMA quick_check");
        if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
        {
            throw new InvalidOperationException("quick check: " + result);
        }
    }

    /// <summary>Copies what can still be read from a damaged database into the fresh one. Nothing by default.</summary>
    protected virtual void SalvageFrom(string damagedPath)
    {
    }

    private void CloseQuietly()
    {
        try
        {
            connection?.Close();
            connection?.Dispose();
        }
        catch (Exception)
        {
            // The file was unusable: closing it may fail too.
        }

        connection = null;
    }

    /// <summary>Moves the file (or folder) and its journal files to a free name beside it; returns the new path.</summary>
    private static string MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
        string aside = path + DAMAGED_SUFFIX + stamp;
        for (int i = 1; File.Exists(aside) || Directory.Exists(aside); i++)
        {
            aside = path + DAMAGED_SUFFIX + stamp + "-" + i;
        }

        if (Directory.Exists(path))
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }

        foreach (string suffix in new[] { "-journal", "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }

        return aside;
    }

    /// <summary>Runs the work as one transaction: every write in it lands, or none. Nested calls join the outer one.</summary>
    public void RunInTransaction(Action work)
    {
        work.ThrowIfNull(nameof(work));
        if (batchDepth > 0)
        {
            work();
            return;
        }

        connection.BeginTransaction();
        batchDepth++;
        try
        {
            work();
            batchDepth--;
            connection.Commit();
        }
        catch
        {
            batchDepth = 0;
            Rollback();
            throw;
        }
    }

    private int batchDepth;

    private bool InBatch => batchDepth > 0;

    public void OpenConnection()
    {
        if (connection != null)
        {
            this.LogWarning("Cant open an already established connection with: {0}", DBPath);
            return;
        }

        // A database of the player's is owner-only: made empty with that mode before SQLite opens it (an empty
        // file is a new database), or narrowed when an older build left it wider. SQLite gives its journal and
        // write-ahead files the database's mode.
        bool own = OwnerOnly.InsideDataFolder(Path.GetFullPath(DBPath));
        if (own && !File.Exists(DBPath) && !Directory.Exists(DBPath))
        {
            OwnerOnly.Create(DBPath, FileMode.CreateNew).Dispose();
        }

        if (own)
        {
            foreach (string suffix in new[] { "", "-journal", "-wal", "-shm" }) OwnerOnly.Restrict(DBPath + suffix);
        }

        // Dates are stored as text, not as tick counts.
        connection = new SQLiteConnection(
            new SQLiteConnectionString(DBPath, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create | SQLiteOpenFlags.FullMutex, false));
    }

    public void CloseConnection()
    {
        if (connection == null)
        {
            this.LogWarning("Cant close a null connection with: {0}", DBPath);
            return;
        }

        connection.Close();
        connection.Dispose();
        connection = null;
    }

    public bool HasTable<T>()
    {
        return connection.GetTableInfo(TableName<T>()).Count > 0;
    }

    public void CreateTable<T>()
    {
        try
        {
            connection.CreateTable(typeof(T));
        }
        catch (Exception e)
        {
            this.LogError(ERROR_ON_CREATE_TEMPLATE, DatabaseName, typeof(T).FullName, e.Message);
        }
    }

    public TableQuery<T> GetTable<T>() where T : new()
    {
        return connection.Table<T>();
    }

    public bool InsertData<T>(T record)
    {
        try
        {
            if (InBatch)
            {
                EnsureTable<T>();
                connection.InsertOrReplace(record, typeof(T));
                return true;
            }

            connection.BeginTransaction();
            EnsureTable<T>();
            connection.InsertOrReplace(record, typeof(T));
            connection.Commit();
            return true;
        }
        catch (Exception e)
        {
            this.LogError(ERROR_ON_SAVE_TEMPLATE, DatabaseName, record, e.Message);
            if (InBatch)
            {
                throw; // the whole batch is given up by its owner
            }

            Rollback();
            return false;
        }
    }

    /// <summary>Writes every record in one transaction: all or none.</summary>
    public bool InsertData<T>(IList<T> records)
    {
        try
        {
            connection.BeginTransaction();
            EnsureTable<T>();
            foreach (T record in records)
            {
                connection.InsertOrReplace(record, typeof(T));
            }

            connection.Commit();
            return true;
        }
        catch (Exception e)
        {
            this.LogError(ERROR_ON_SAVE_TEMPLATE, DatabaseName, records, e.Message);
            Rollback();
            return false;
        }
    }

    public bool ClearTable<T>()
    {
        try
        {
            connection.BeginTransaction();
            EnsureTable<T>();
            connection.DeleteAll(connection.GetMapping(typeof(T)));
            connection.Commit();
            return true;
        }
        catch (Exception e)
        {
            this.LogError(ERROR_ON_DELETE_ALL_TEMPLATE, DatabaseName, e.Message);
            Rollback();
            return false;
        }
    }

    protected string TableName<T>() => connection.GetMapping(typeof(T)).TableName;

    protected void Rollback()
    {
        try
        {
            if (connection != null && connection.IsInTransaction)
            {
                connection.Rollback();
            }
        }
        catch (Exception)
        {
            // The connection already gave up the transaction; nothing is left to undo.
        }
    }

    private void EnsureTable<T>()
    {
        if (!HasTable<T>())
        {
            connection.CreateTable(typeof(T));
        }
    }
}
