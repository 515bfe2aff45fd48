/*
 * Presents a captured message and stack text as an exception by overriding Message, StackTrace and
 * ToString, which return the given text whether or not the object is thrown.
 */
using System.Text;

namespace Lumaris.Framework;

/// <summary>An exception rebuilt from a message and a stack text captured elsewhere (a logged error).</summary>
public class CustomStackException : Exception
{
    private readonly string stackTrace;
    private readonly string message;

    public CustomStackException(string stackTrace, string message)
    {
        this.stackTrace = stackTrace ?? throw new ArgumentNullException(nameof(stackTrace));
        this.message = message ?? throw new ArgumentNullException(nameof(message));
    }

    /// <summary>
    /// Message first, then the stack on a new line, without the type name that Exception.ToString
    /// puts in front.
    /// </summary>
    public override string ToString()
    {
        var builder = new StringBuilder(message.Length + stackTrace.Length + 1);
        builder.Append(message).Append(Environment.NewLine).Append(stackTrace);
        return builder.ToString();
    }

    public override string Message => message;

    public override string StackTrace => stackTrace;
}
