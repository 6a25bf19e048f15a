namespace Korvane.DevServer.Http;

/// <summary>Ends a request with an error status and a message for the user, as {"error": message}.</summary>
sealed class RequestRefused(int status, string message) : Exception(message)
{
    public int Status { get; } = status;

    public static RequestRefused BadRequest(string message) => new(StatusCodes.Status400BadRequest, message);

    public static RequestRefused NotFound(string message) => new(StatusCodes.Status404NotFound, message);
}
