using System.Text;
using System.Text.Json;

namespace Korvane.DevServer.Http;

/// <summary>JSON answers whose keys are written exactly as given: the app reads the backend's snake_case names.</summary>
static class Reply
{
    static readonly JsonSerializerOptions Exact = new();

    public static IResult Json(object value, int status = StatusCodes.Status200OK) =>
        Results.Text(JsonSerializer.Serialize(value, Exact), "application/json", Encoding.UTF8, status);

    public static IResult Error(int status, string message) => Json(new { error = message }, status);

    public static IResult Empty() => Json(new { });

    /// <summary>Turns a refusal thrown by a handler into its error answer.</summary>
    public static async ValueTask<object?> Refusals(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        try { return await next(context); }
        catch (RequestRefused refused) { return Error(refused.Status, refused.Message); }
    }
}
