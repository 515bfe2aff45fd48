namespace Lumaris.Framework;

/// <summary>Event arguments carrying a status code and a message.</summary>
public class ErrorEventArgs : EventArgs
{
    public QZStatusCode StatusCode { get; set; }
    public string ErrorMessage { get; set; }

    public ErrorEventArgs()
    {
    }

    public ErrorEventArgs(QZStatusCode statusCode, string errorMessage)
    {
        StatusCode = statusCode;
        ErrorMessage = errorMessage;
    }
}
