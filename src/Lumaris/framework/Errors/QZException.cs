/*
 * Pairs an exception message with a status code fixed at construction, so handlers of a rejected
 * promise can branch on the code instead of parsing text.
 */
using System.Runtime.Serialization;

namespace Lumaris.Framework;

/// <summary>The failure with which framework promises are rejected.</summary>
[Serializable]
public class QZException : Exception
{
    public QZStatusCode ErrorCode { get; }

    public QZException(string message, QZStatusCode errorCode) : base(message)
    {
        ErrorCode = errorCode;
    }

    public QZException(string message, QZStatusCode errorCode, Exception innerException)
        : base(message, innerException)
    {
        ErrorCode = errorCode;
    }

#pragma warning disable SYSLIB0051 // restoring constructor kept for serialised exceptions
    protected QZException(SerializationInfo info, StreamingContext context) : base(info, context)
    {
        // The code is not read back from the serialised data, so a restored exception reports
        // UNDEFINED whatever it carried before.
        ErrorCode = QZStatusCode.UNDEFINED;
    }
#pragma warning restore SYSLIB0051
}
