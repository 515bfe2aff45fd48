namespace Lumaris.Framework;

/// <summary>Trims the logging calls' own frames from a stack text before it goes to the crash reporter.</summary>
public static class StackTraceSanitizer
{
    /// <summary>
    /// Frame markers of the logging calls, in order: the engine console's error call, the object
    /// log shortcut, the facade, the engine console's plain call, then the same framework frames as
    /// the .NET runtime writes them.
    /// </summary>
    public static readonly List<string> logMethods = new List<string>
    {
        "Lumaris.Framework.FrameworkConsole.Error",
        "QZKit.Extensions:LogError",
        "QZKit.QZDebug:LogError",
        "Lumaris.Framework.FrameworkConsole.Info",
        "Lumaris.Framework.Extensions.LogError",
        "Lumaris.Framework.QZDebug.LogError",
    };

    /// <summary>The text after the line of the deepest logging frame; the whole text when there is none.</summary>
    public static string ClearStack(string stack)
    {
        if (string.IsNullOrEmpty(stack))
        {
            return stack ?? string.Empty;
        }

        int start = 0;
        foreach (var marker in logMethods)
        {
            int found = stack.IndexOf(marker, StringComparison.Ordinal);
            if (found < 0)
            {
                continue;
            }

            int lineFeed = stack.IndexOf('\n', found);
            if (lineFeed < 0)
            {
                continue;
            }

            start = Math.Max(start, lineFeed + 1);
        }

        return stack.Substring(start);
    }
}
