using Lumaris.Engine;

namespace Lumaris.Framework;

/// <summary>
/// The framework's own database "QZDatabase.db": typed preferences and JSON objects. One component, on a scene
/// object kept across scene loads; destroying it (the application's shutdown) closes the database.
/// </summary>
public class LibraryDatabase : QZDatabase
{
    private const string DATABASE_NAME = "QZDatabase";

    private static LibraryDatabase instance;

    // Opening, releasing and forgetting the database take this one lock: a worker that reaches the database (a
    // continuation off the main thread) must not open a second connection or keep one that is being closed.
    private static readonly object gate = new object();

    private string dbPath = "";

    static LibraryDatabase()
    {
        // An engine reset throws the scene objects away without destroying them: close the file here.
        EngineHost.AfterReset += ForgetAfterEngineReset;
    }

    /// <summary>The process-wide framework database, created and opened on first access.</summary>
    public static LibraryDatabase Instance
    {
        get
        {
            lock (gate)
            {
                return OpenedInstance();
            }
        }
    }

    private static LibraryDatabase OpenedInstance()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = null;
            var host = new Lumaris.Engine.SceneObject(nameof(LibraryDatabase));
            LibraryDatabase created = host.AddComponent<LibraryDatabase>();
            if (created.InitError != null || !created.IsOpen)
            {
                instance = null;
                Lumaris.Engine.SceneObject.DestroyImmediate(host);
                throw new InvalidOperationException("LibraryDatabase: the framework database could not be opened", created.InitError);
            }

            QZInstanceManager.Instance.KeepAcrossScenes(host);
        }

        return instance;
    }

    /// <summary>True when the framework database is open in this process.</summary>
    public static bool HasInstance
    {
        get
        {
            lock (gate)
            {
                return instance != null && !instance.IsDestroyed;
            }
        }
    }

    /// <summary>
    /// Closes the framework database and forgets it; the next access opens the file again. Used before the
    /// database file is replaced (a restored save) and when the application shuts its objects down.
    /// </summary>
    public static void Release()
    {
        lock (gate)
        {
            ReleaseLocked();
        }
    }

    private static void ReleaseLocked()
    {
        LibraryDatabase current = instance;
        instance = null;
        if (current == null)
        {
            return;
        }

        if (current.IsOpen)
        {
            current.CloseConnection();
        }

        if (!current.IsDestroyed && current.SceneObject != null)
        {
            Lumaris.Engine.SceneObject.Destroy(current.SceneObject);
        }
    }

    protected override void OnCreated()
    {
        lock (gate)
        {
            instance = this;
            base.OnCreated();
        }
    }

    protected override void OnDestroyed()
    {
        lock (gate)
        {
            base.OnDestroyed();
            if (instance == this)
            {
                instance = null;
            }
        }
    }

    private static void ForgetAfterEngineReset()
    {
        lock (gate)
        {
            LibraryDatabase current = instance;
            instance = null;
            if (current != null && current.IsOpen)
            {
                current.CloseConnection();
            }
        }
    }

    public override string DBPath
    {
        get => dbPath;
        set => dbPath = value;
    }

    public override string DatabaseName
    {
        get => DATABASE_NAME;
        set { }
    }

    public override void CreateDB()
    {
        CreateTable<QZUserPrefs>();
        CreateTable<QZObjectToDisk>();
        CreateTable<QZDamagedRow>();
        this.Log("Created LibraryDatabase successfully!");
    }

    public override void CreateDB(string databaseName, string path)
    {
        throw new NotImplementedException();
    }

    public const string DAMAGED_ROW_MESSAGE = "LibraryDatabase: the row {0} of {1} cannot be read and was kept aside; its default is used: {2}";

    private readonly HashSet<string> reportedDamage = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>
    /// A stored row that cannot be read: logged as Critical and copied into the damaged-rows table (once per damaged
    /// text), never deleted; the caller then reads the default value. Never throws.
    /// </summary>
    public void KeepDamagedRow(string tableName, string rowId, string data, Exception error)
    {
        string digest = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(data ?? "")))[..16];
        string key = tableName + ":" + rowId + ":" + digest;
        if (!reportedDamage.Add(key))
        {
            return;
        }

        QZDebug.LogCritical(string.Format(DAMAGED_ROW_MESSAGE, rowId, tableName, error?.Message), source: nameof(LibraryDatabase));
        try
        {
            if (connection != null)
            {
                InsertData(new QZDamagedRow
                {
                    id = key,
                    tableName = tableName,
                    rowId = rowId,
                    data = data,
                    error = error?.Message,
                    keptAt = DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
                });
            }
        }
        catch (Exception e)
        {
            QZDebug.LogCritical("LibraryDatabase: the damaged row could not be copied aside: " + e.Message, source: nameof(LibraryDatabase));
        }
    }

    /// <summary>The copies of damaged rows kept so far.</summary>
    public List<QZDamagedRow> GetDamagedRows()
    {
        var rows = new List<QZDamagedRow>();
        if (connection == null || connection.GetTableInfo("QZDamagedRow").Count == 0)
        {
            return rows;
        }

        rows.AddRange(connection.Table<QZDamagedRow>().ToList());
        return rows;
    }

    /// <summary>Copies every row still readable, one by one, from the damaged file into the fresh database.</summary>
    protected override void SalvageFrom(string damagedPath)
    {
        int copied = 0;
        try
        {
            using var damaged = new SQLite.SQLiteConnection(new SQLite.SQLiteConnectionString(damagedPath, SQLite.SQLiteOpenFlags.ReadOnly, false));
            copied += SalvageTable<QZUserPrefs>(damaged, "QZUserPrefs", "SELECT id, data, objectFullNameType FROM QZUserPrefs WHERE rowid = ?");
            copied += SalvageTable<QZObjectToDisk>(damaged, "QZObjectToDisk", "SELECT id, data FROM QZObjectToDisk WHERE rowid = ?");
        }
        catch (Exception e)
        {
            QZDebug.LogCritical("LibraryDatabase: nothing could be read back from the damaged database: " + e.Message, source: nameof(LibraryDatabase));
        }

        QZDebug.LogWarning("LibraryDatabase: " + copied + " rows were read back from the damaged database", source: nameof(LibraryDatabase));
    }

    private int SalvageTable<T>(SQLite.SQLiteConnection damaged, string table, string rowQuery) where T : new()
    {
        List<long> rowIds;
        try
        {
            rowIds = damaged.QueryScalars<long>("SELECT rowid FROM " + table);
        }
        catch (Exception)
        {
            return 0;
        }

        int copied = 0;
        foreach (long rowId in rowIds)
        {
            try
            {
                T row = damaged.Query<T>(rowQuery, rowId).FirstOrDefault();
                if (row != null && InsertData(row))
                {
                    copied++;
                }
            }
            catch (Exception)
            {
                // This row sits on a damaged page: it stays only in the file moved aside.
            }
        }

        return copied;
    }

    public T LoadById<T>(string id) where T : QZObjectToDisk, new()
    {
        if (!HasTable<T>())
        {
            return null;
        }

        return connection.Table<T>().Where(row => row.id == id).FirstOrDefault();
    }

    public bool HasKey<T>(string id) where T : QZObjectToDisk, new()
    {
        if (!HasTable<T>())
        {
            return false;
        }

        return connection.Table<T>().Where(row => row.id == id).Count() > 0;
    }

    public void DeleteValue<T>(string id) where T : QZObjectToDisk, new()
    {
        connection.BeginTransaction();
        try
        {
            if (!HasTable<T>())
            {
                this.LogWarning("There is no such table to delete the element id: " + id);
                Rollback();
                return;
            }

            T row = connection.Table<T>().Where(r => r.id == id).FirstOrDefault();
            if (row == null)
            {
                this.LogWarning("There is no such element in the table to be deleted");
                Rollback();
                return;
            }

            connection.Delete<T>(row.id);
            connection.Commit();
        }
        catch
        {
            Rollback();
            throw;
        }
    }
}
