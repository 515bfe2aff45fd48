namespace Lumaris.Framework;

/// <summary>Outcome of an asynchronous framework operation.</summary>
public enum QZStatusCode
{
    UNDEFINED = 0,
    OK = 1,
    ERROR_NO_INTERNET = 2,
    ERROR_OPERATION = 3,
    OPERATION_CANCELLED = 4,
    FILE_NOT_FOUND = 5,
}
