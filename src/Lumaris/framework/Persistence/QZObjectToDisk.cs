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
