/*
 * Stores each preference as the JSON text of one database row, keyed by id, and reads it back as
 * the type the caller names. The static class forwards its calls to one shared store object, which
 * reaches the rows through LibraryDatabase. Get is TryGet plus the caller's fallback, so both
 * treat an unreadable row as absent.
 */
namespace Lumaris.Framework;

/// <summary>Typed key-value preferences.</summary>
public interface IPlayerPrefs
{
    void Set<T>(string id, T value);

    T Get<T>(string id, T defaultValue);

    bool TryGet<T>(string id, out T value);

    void DeleteValue(string id);

    bool HasKey(string id);

    List<QZUserPrefs> GetAllUserPrefs();
}

/// <summary>Typed preferences stored as JSON rows of the framework database's QZUserPrefs table.</summary>
public class QZDBPlayerPrefs : IPlayerPrefs
{
    public void Set<T>(string id, T value)
    {
        // The data follows the value's runtime type and the type name follows T: Set<object>(id,
        // 5) stores 5 with System.Object.
        var row = new QZUserPrefs
        {
            id = id,
            data = QZObjectSerializer.Instance.SerializeToJson(value),
            objectFullNameType = typeof(T).FullName,
        };
        LibraryDatabase.Instance.InsertData(row);
    }

    public T Get<T>(string id, T defaultValue) => TryGet(id, out T value) ? value : defaultValue;

    /// <summary>False with the default when the key is absent, or when its row cannot be read (kept aside, logged as Critical).</summary>
    public bool TryGet<T>(string id, out T value)
    {
        value = default;
        QZUserPrefs row;
        try
        {
            // Inside the try because this check goes to the database too, so its SQLiteException
            // also ends in false.
            if (!HasKey(id))
            {
                return false;
            }

            row = LibraryDatabase.Instance.LoadById<QZUserPrefs>(id);
        }
        catch (SQLite.SQLiteException e)
        {
            LibraryDatabase.Instance.KeepDamagedRow(nameof(QZUserPrefs), id, null, e);
            return false;
        }

        if (row == null)
        {
            return false;
        }

        try
        {
            // A database null is thrown into the catch below, which keeps the row aside. The JSON
            // text null differs: read as a string it succeeds, so Get returns null and not the
            // default; read as an int it counts as unreadable.
            if (row.data == null)
            {
                throw new System.Text.Json.JsonException("no value stored");
            }

            value = QZObjectSerializer.Instance.DeserializeFromJson<T>(row.data);
            return true;
        }
        catch (Exception e) when (QZObjectSerializer.IsUnreadable(e))
        {
            LibraryDatabase.Instance.KeepDamagedRow(nameof(QZUserPrefs), id, row.data, e);
            value = default;
            return false;
        }
    }

    public void DeleteValue(string id)
    {
        LibraryDatabase.Instance.DeleteValue<QZUserPrefs>(id);
    }

    public bool HasKey(string id)
    {
        return LibraryDatabase.Instance.HasKey<QZUserPrefs>(id);
    }

    public List<QZUserPrefs> GetAllUserPrefs()
    {
        LibraryDatabase database = LibraryDatabase.Instance;
        // Without a table the result is an empty list, not null.
        if (!database.HasTable<QZUserPrefs>())
        {
            return new List<QZUserPrefs>();
        }

        return database.GetTable<QZUserPrefs>().ToList();
    }
}

/// <summary>The process-wide typed preferences.</summary>
public static class QZPlayerPrefs
{
    /// <summary>
    /// Assigning another store redirects the static calls below; TryGet is reached only through
    /// this field.
    /// </summary>
    public static IPlayerPrefs Instance = new QZDBPlayerPrefs();

    public static void Set<T>(string id, T value) => Instance.Set(id, value);

    public static T Get<T>(string id, T defaultValue) => Instance.Get(id, defaultValue);

    public static void DeleteValue(string id) => Instance.DeleteValue(id);

    public static bool HasKey(string id) => Instance.HasKey(id);

    public static List<QZUserPrefs> GetAllUserPrefs() => Instance.GetAllUserPrefs();
}
