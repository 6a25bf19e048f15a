namespace Engine.Web;

/// <summary>How a background transfer ended. A downloaded file waits under <see cref="TemporaryFile"/> until the main thread puts it in place.</summary>
sealed record TransferOutcome(WebRequestResult Result, long ResponseCode, string? Error, byte[] Body, string? TemporaryFile)
{
    public static TransferOutcome Failed(WebRequestResult result, string error, long responseCode = 0) =>
        new(result, responseCode, error, [], null);
}
