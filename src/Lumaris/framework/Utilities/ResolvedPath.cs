namespace Lumaris.Framework;

/// <summary>
/// Where a path really leads: the full path with every symbolic link on the way followed, the last part included,
/// as far as the parts exist (the rest is joined on as written).
/// </summary>
public static class ResolvedPath
{
    private const int MAX_LINKS = 40;

    public static string Of(string path)
    {
        string full = Path.GetFullPath(path);
        for (int links = 0; links <= MAX_LINKS; links++)
        {
            string root = Path.GetPathRoot(full) ?? string.Empty;
            string[] parts = full.Substring(root.Length).Split(new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries);
            string current = root;
            string relinked = null;
            for (int i = 0; i < parts.Length; i++)
            {
                string next = Path.Combine(current, parts[i]);
                string target = new FileInfo(next).LinkTarget;
                if (target != null)
                {
                    string rest = string.Join(Path.DirectorySeparatorChar, parts, i + 1, parts.Length - i - 1);
                    string linked = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
                    relinked = Path.GetFullPath(rest.Length == 0 ? linked : Path.Combine(linked, rest));
                    break;
                }

                current = next;
            }

            if (relinked == null)
            {
                return current;
            }

            full = relinked;
        }

        throw new IOException("Too many symbolic links on the way to " + path);
    }
}
