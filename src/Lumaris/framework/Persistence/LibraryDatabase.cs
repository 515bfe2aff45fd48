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
    }

    /// <summary>True when the framework database is open in this process.</summary>
    public static bool HasInstance => instance != null && !instance.IsDestroyed;

    /// <summary>
    /// Closes the framework database and forgets it; the next access opens the file again. Used before the
    /// database file is replaced (a restored save) and when the application shuts its objects down.
    /// </summary>
    public static void Release()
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
        instance = this;
        base.OnCreated();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (instance == this)
        {
            instance = null;
        }
    }

    private static void ForgetAfterEngineReset()
    {
        LibraryDatabase current = instance;
        instance = null;
        if (current != null && current.IsOpen)
        {
            current.CloseConnection();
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
        this.Log("Created LibraryDatabase successfully!");
    }

    public override void CreateDB(string databaseName, string path)
    {
        throw new NotImplementedException();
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
