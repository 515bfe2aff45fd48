using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using SQLite;

namespace Lumaris.Town;

/// <summary>
/// One stored map element: its current state and, in the customisable state, its applied look. A NULL look (rows
/// written by the save upgrade) reads as "".
/// </summary>
[Table("MapElementState")]
public class MapElementStateRow
{
    private string currentOptionId;

    [PrimaryKey, AutoIncrement, NotNull]
    public int Id { get; set; }

    public string ObjectId { get; set; }

    public string CurrentStateId { get; set; }

    public string CurrentOptionId
    {
        get => currentOptionId ?? "";
        set => currentOptionId = value;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Id: {0}, ObjectId: {1}, CurrentStateId: {2}", Id, ObjectId, CurrentStateId);
}

public interface IMapDB
{
    /// <summary>
    /// Queues the row (persist false), or writes it now in a transaction of its own (persist true). False when
    /// the write failed: the error is logged and the table keeps its old content.
    /// </summary>
    bool UpdateOrCreateMapElement(string objectId, string currentStateId, string optionId, bool persist);

    /// <summary>
    /// Writes every queued row, in order, in one transaction: all land or none. On success the queue is emptied;
    /// on failure it is kept for the next commit and false is returned.
    /// </summary>
    bool CommitMapElements();

    /// <summary>The first stored row of the element; none for an unknown or empty id. Queued rows are not searched.</summary>
    MapElementStateRow FindMapElementByObjectId(string objectId);

    /// <summary>Drops the queued rows without writing them.</summary>
    void DiscardPendingMapElements();

    /// <summary>The queued rows, oldest first.</summary>
    IReadOnlyList<MapElementStateRow> PendingMapElements { get; }
}

/// <summary>
/// The map database: "mapDB.db" in the persistent data folder (not part of the save archive), one row per map
/// element in the table "MapElementState". It lives on a scene object of its own until the next scene load, which
/// closes it; rows queued and not committed are lost with it.
/// </summary>
public class MapDB : QZDatabase, IMapDB
{
    public const string DATABASE_NAME = "mapDB";
    public const string CANT_SAVE = "[MapDB] Can't save: ({0}) with error: {1}";
    public const string COMMITTING = "Commiting DB";

    private static MapDB instance;

    private readonly List<MapElementStateRow> pending = new List<MapElementStateRow>();

    static MapDB()
    {
        EngineHost.AfterReset += () => instance = null;
    }

    /// <summary>The live database component, or none.</summary>
    public static MapDB Instance => instance != null && !instance.IsDestroyed && instance.IsOpen ? instance : null;

    public override string DBPath { get; set; } = "";

    public override string DatabaseName
    {
        get => DATABASE_NAME;
        set => throw new NotImplementedException("MapDB: the map database cannot be renamed");
    }

    public IReadOnlyList<MapElementStateRow> PendingMapElements => pending;

    /// <summary>The live map database, opened (and created with its table when missing) on first use.</summary>
    public static MapDB GetDB()
    {
        MapDB live = Instance;
        if (live != null)
        {
            return live;
        }

        var host = new SceneObject(DATABASE_NAME);
        MapDB created = host.AddComponent<MapDB>();
        if (created.InitError != null || !created.IsOpen)
        {
            SceneObject.DestroyImmediate(host);
            throw new InvalidOperationException("MapDB: the map database could not be opened", created.InitError);
        }

        instance = created;
        // Brings an older table up to date: columns it lacks are added.
        created.CreateDB();
        created.pending.Clear();
        return created;
    }

    public override void CreateDB() => CreateTable<MapElementStateRow>();

    public override void CreateDB(string databaseName, string path) =>
        throw new NotImplementedException("MapDB: the map database cannot be renamed");

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }

        base.OnDestroyed();
    }

    public MapElementStateRow FindMapElementByObjectId(string objectId)
    {
        if (string.IsNullOrEmpty(objectId))
        {
            return null;
        }

        return connection.Table<MapElementStateRow>().Where(r => r.ObjectId == objectId).OrderBy(r => r.Id).FirstOrDefault();
    }

    /// <summary>Every stored row in row order.</summary>
    public List<MapElementStateRow> GetAllRows() => connection.Table<MapElementStateRow>().OrderBy(r => r.Id).ToList();

    public bool UpdateOrCreateMapElement(string objectId, string currentStateId, string optionId, bool persist)
    {
        var row = new MapElementStateRow { ObjectId = objectId, CurrentStateId = currentStateId, CurrentOptionId = optionId };
        if (!persist)
        {
            pending.Add(row);
            return true;
        }

        return Write(new[] { row });
    }

    public bool CommitMapElements()
    {
        QZDebug.Log(COMMITTING, source: nameof(MapDB));
        if (pending.Count == 0)
        {
            return true;
        }

        if (!Write(pending))
        {
            return false;
        }

        pending.Clear();
        return true;
    }

    public void DiscardPendingMapElements() => pending.Clear();

    /// <summary>
    /// Writes the rows in order in one transaction: a row of an element already stored rewrites it under its Id,
    /// any other is inserted. A database error rolls everything back and is logged with the row it failed on.
    /// </summary>
    private bool Write(IReadOnlyList<MapElementStateRow> rows)
    {
        MapElementStateRow current = null;
        try
        {
            RunInTransaction(() =>
            {
                foreach (MapElementStateRow row in rows)
                {
                    current = row;
                    MapElementStateRow stored = FindMapElementByObjectId(row.ObjectId);
                    if (stored == null)
                    {
                        connection.Insert(new MapElementStateRow { ObjectId = row.ObjectId, CurrentStateId = row.CurrentStateId, CurrentOptionId = row.CurrentOptionId });
                    }
                    else
                    {
                        stored.CurrentStateId = row.CurrentStateId;
                        stored.CurrentOptionId = row.CurrentOptionId;
                        connection.InsertOrReplace(stored);
                    }
                }
            });
            return true;
        }
        catch (SQLiteException e)
        {
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, CANT_SAVE, current, e.Message), source: nameof(MapDB));
            return false;
        }
    }
}
