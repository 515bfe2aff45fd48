using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Framework;
using SQLite;

namespace Lumaris.Town;

/// <summary>A row of the old map table, whose states were indices into the element's old state list. Read only by the migration.</summary>
[Table("MapElement")]
public class OldMapElementRow
{
    [PrimaryKey, AutoIncrement, NotNull, Column("id")]
    public int Id { get; set; }

    [Column("name")]
    public string Name { get; set; }

    [Column("objectId")]
    public string ObjectId { get; set; }

    [Column("currentStateId")]
    public int CurrentStateId { get; set; }
}

/// <summary>How one old element maps onto the current one.</summary>
public class ChangeableObjectMigrationEntry
{
    public string OldId;

    public string NewId;

    /// <summary>The current state to use when nothing else is known.</summary>
    public string InitialState;

    /// <summary>The current state id of each old state index, index 0 first.</summary>
    public string[] States = Array.Empty<string>();
}

public class ChangeableObjectMigrationData
{
    public const string RESOURCE_PATH = "Fixture/ChangeableObjectMigration/MigrationData";

    public ChangeableObjectMigrationEntry[] Entries = Array.Empty<ChangeableObjectMigrationEntry>();
}

/// <summary>
/// Converts the old map table "MapElement" (numbered states) into the current table "MapElementState" (state ids)
/// in the same file. Everything is read and checked before the current table is touched; the current table is
/// then replaced in one transaction. Running it again gives the same table.
/// </summary>
public class MapDBMigration : QZDatabase
{
    public const string STARTED = "Started MapDB Migration";

    public override string DBPath { get; set; } = "";

    public override string DatabaseName
    {
        get => MapDB.DATABASE_NAME;
        set => throw new NotImplementedException("MapDBMigration: the map database cannot be renamed");
    }

    /// <summary>A new scene object holding the migration's connection; destroying it closes the connection.</summary>
    public static MapDBMigration GetDB()
    {
        var host = new SceneObject();
        MapDBMigration created = host.AddComponent<MapDBMigration>();
        if (created.InitError != null || !created.IsOpen)
        {
            SceneObject.DestroyImmediate(host);
            throw new InvalidOperationException("MapDBMigration: the map database could not be opened", created.InitError);
        }

        return created;
    }

    public override void CreateDB() => CreateTable<OldMapElementRow>();

    public override void CreateDB(string databaseName, string path) =>
        throw new NotImplementedException("MapDBMigration: the map database cannot be renamed");

    /// <summary>
    /// Fails (throws) before the current table is touched on a missing or malformed migration text, a repeated old
    /// id, a repeated element in the current table or an old state index outside its entry's list.
    /// </summary>
    public void MigrateMapDB()
    {
        QZDebug.Log(STARTED, source: nameof(MapDBMigration));
        string text = Assets.LoadText(ChangeableObjectMigrationData.RESOURCE_PATH)
            ?? throw new InvalidOperationException("MapDBMigration: the migration data is missing");
        ChangeableObjectMigrationData data = JsonSerializer.Deserialize<ChangeableObjectMigrationData>(text, QZObjectSerializer.JsonOptions)
            ?? throw new InvalidOperationException("MapDBMigration: the migration data is empty");
        var entries = new Dictionary<string, ChangeableObjectMigrationEntry>(StringComparer.Ordinal);
        foreach (ChangeableObjectMigrationEntry entry in data.Entries ?? Array.Empty<ChangeableObjectMigrationEntry>())
        {
            entries.Add(entry.OldId ?? "", entry);
        }

        connection.CreateTable<MapElementStateRow>();
        connection.CreateTable<OldMapElementRow>();
        var current = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (MapElementStateRow row in connection.Table<MapElementStateRow>().OrderBy(r => r.Id))
        {
            current.Add(row.ObjectId ?? "", row.CurrentStateId);
        }

        List<OldMapElementRow> oldRows = connection.Table<OldMapElementRow>().OrderBy(r => r.Id).ToList();
        var prepared = new List<MapElementStateRow>();
        foreach (ChangeableObjectMigrationEntry entry in data.Entries ?? Array.Empty<ChangeableObjectMigrationEntry>())
        {
            string state = entry.InitialState;
            OldMapElementRow old = oldRows.FirstOrDefault(r => r.ObjectId == entry.OldId);
            if (old != null && !string.IsNullOrEmpty(old.ObjectId))
            {
                string[] states = entry.States ?? Array.Empty<string>();
                if (old.CurrentStateId < 0 || old.CurrentStateId >= states.Length)
                {
                    throw new InvalidOperationException("MapDBMigration: state index " + old.CurrentStateId + " of " + entry.OldId + " is outside its list");
                }

                state = states[old.CurrentStateId];
            }

            if (current.TryGetValue(entry.NewId ?? "", out string stored) && stored != entry.InitialState)
            {
                state = stored;
            }

            prepared.Add(new MapElementStateRow { ObjectId = entry.NewId, CurrentStateId = state, CurrentOptionId = null });
        }

        RunInTransaction(() =>
        {
            connection.DeleteAll<MapElementStateRow>();
            foreach (MapElementStateRow row in prepared)
            {
                // The look is left NULL: the map's next opening fills it.
                connection.Execute("INSERT INTO \"MapElementState\" (\"ObjectId\", \"CurrentStateId\", \"CurrentOptionId\") VALUES (?, ?, NULL)", row.ObjectId, row.CurrentStateId);
            }
        });
    }
}
