namespace Lumaris.Framework;

/// <summary>A database whose name and path are set by its owner; it can run read queries.</summary>
public class ObjectQZDatabase : QZDatabase
{
    public override string DBPath { get; set; } = "";

    public override string DatabaseName { get; set; } = "";

    public override void CreateDB()
    {
    }

    /// <summary>Opens the file when the component is created with a name or a path; otherwise its owner calls Init.</summary>
    protected override void OnCreated()
    {
        if (!string.IsNullOrEmpty(DBPath) || !string.IsNullOrEmpty(DatabaseName))
        {
            base.OnCreated();
        }
    }

    public override void CreateDB(string databaseName, string path)
    {
        DatabaseName = databaseName;
        DBPath = path;
    }

    /// <summary>
    /// Runs a read query and maps each row to a T by column names. Values are passed as arguments bound to the
    /// query's "?" placeholders, never spliced into the text. A failure is logged and gives an empty list.
    /// </summary>
    public List<T> ReadQuery<T>(string sql, params object[] args) where T : new()
    {
        try
        {
            return connection.Query<T>(sql, args ?? Array.Empty<object>());
        }
        catch (Exception e)
        {
            this.LogError(e.Message);
            return new List<T>();
        }
    }
}
