using SQLite;

namespace Lumaris.Framework;

/// <summary>A row of the object store: a key and the JSON text stored under it.</summary>
public class QZObjectToDisk
{
    [PrimaryKey]
    public string id { get; set; }

    public string data { get; set; }

    public override string ToString() => "[" + GetType().Name + "] " + id + "  = " + data;
}

/// <summary>A typed preference row: the value's JSON text and the full name of its declared type.</summary>
public class QZUserPrefs : QZObjectToDisk
{
    /// <summary>Shown in diagnostics only; never used to read the value back.</summary>
    public string objectFullNameType { get; set; }

    public override string ToString()
    {
        Type resolved = ResolveType(objectFullNameType);
        return string.Format("[QZUserPrefs] ({0}) {1}  = {2}", resolved == null ? "" : resolved.ToString(), id, data);
    }

    private static Type ResolveType(string fullName)
    {
        if (string.IsNullOrEmpty(fullName))
        {
            return null;
        }

        Type type = Type.GetType(fullName, false);
        if (type != null)
        {
            return type;
        }

        foreach (System.Reflection.Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            type = assembly.GetType(fullName, false);
            if (type != null)
            {
                return type;
            }
        }

        return null;
    }
}

/// <summary>
/// A copy of a stored row that could not be read (not JSON, a wrong type), kept so that nothing the player had is
/// thrown away; the store reads the damaged value as its default. Never deleted by the game.
/// </summary>
public class QZDamagedRow
{
    /// <summary>The table, the row's key and a digest of the damaged text: one copy per damaged text.</summary>
    [PrimaryKey]
    public string id { get; set; }

    public string tableName { get; set; }

    public string rowId { get; set; }

    public string data { get; set; }

    public string error { get; set; }

    public string keptAt { get; set; }
}
