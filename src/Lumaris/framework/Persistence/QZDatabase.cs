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

    public void Init()
    {
        if (string.IsNullOrEmpty(DBPath))
        {
            string folder = InPackagedAssets ? QZStoragePaths.PackagedAssetsPath : QZStoragePaths.PersistentDataPath;
            DBPath = Path.Combine(folder, DatabaseName + ".db");
        }

        if (File.Exists(DBPath))
        {
            OpenConnection();
            return;
        }

        string parent = Path.GetDirectoryName(Path.GetFullPath(DBPath));
        if (!string.IsNullOrEmpty(parent))
        {
            Directory.CreateDirectory(parent);
        }

        OpenConnection();
        CreateDB();
    }

    public void OpenConnection()
    {
        if (connection != null)
        {
            this.LogWarning("Cant open an already established connection with: {0}", DBPath);
            return;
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
            connection.BeginTransaction();
            EnsureTable<T>();
            connection.InsertOrReplace(record, typeof(T));
            connection.Commit();
            return true;
        }
        catch (Exception e)
        {
            this.LogError(ERROR_ON_SAVE_TEMPLATE, DatabaseName, record, e.Message);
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
