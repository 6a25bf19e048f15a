namespace Engine.Web;

public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,
    /// <summary>The whole body arrived and the status is below 400.</summary>
    Success,
    /// <summary>No connection, a time-out, an abort, or a transfer cut short.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or more; the status is in <see cref="WebRequest.responseCode"/> and its body is kept.</summary>
    ProtocolError,
    /// <summary>The body arrived but could not be stored (for example, the download file could not be written).</summary>
    DataProcessingError,
}
