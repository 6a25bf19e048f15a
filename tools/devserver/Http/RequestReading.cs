/*
 * Handlers first read the whole body with Form or JsonObject, then pick single values out of the
 * result with the typed readers. A value that is absent where required, of the wrong kind or out
 * of range throws RequestRefused with status 400, which Reply.Refusals turns into the error
 * answer. Form values arrive as text and are parsed here without regard to the machine's culture,
 * while JSON values must already have the right JSON type.
 */
using System.Globalization;
using System.Text.Json;

namespace Korvane.DevServer.Http;

/// <summary>Reads the fields of a form or JSON body; anything missing or malformed refuses the request with 400.</summary>
static class RequestReading
{
    /// <summary>The form's fields. The form reader refuses a NUL character (%00) with an exception of its own, which is the caller's bad input.</summary>
    public static async Task<IFormCollection> Form(HttpRequest request)
    {
        if (!request.HasFormContentType) throw RequestRefused.BadRequest("Send the fields as a URL-encoded form.");
        try
        {
            return await request.ReadFormAsync(request.HttpContext.RequestAborted);
        }
        catch (InvalidDataException)
        {
            throw RequestRefused.BadRequest("The form holds a NUL character or is not URL-encoded properly.");
        }
    }

    /// <summary>
    /// Exactly one value is accepted, so "a=1&amp;a=2" is refused like an absent field, while "a="
    /// passes as an empty text.
    /// </summary>
    public static string Text(IFormCollection form, string name) =>
        form.TryGetValue(name, out var value) && value.Count == 1 ? value[0]! : throw RequestRefused.BadRequest($"The field {name} is missing.");

    /// <summary>
    /// Null means the field was not sent; a field sent twice comes back joined by a comma, as
    /// "1,2".
    /// </summary>
    public static string? OptionalText(IFormCollection form, string name) =>
        form.TryGetValue(name, out var value) ? value.ToString() : null;

    public static int Int(IFormCollection form, string name) => ParseInt(Text(form, name), name);

    /// <summary>
    /// Only an absent field gives null: one sent empty reaches ParseInt as "" and is refused.
    /// </summary>
    public static int? OptionalInt(IFormCollection form, string name) =>
        OptionalText(form, name) is { } text ? ParseInt(text, name) : null;

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+1" and " 1" are refused, as is a number
    /// above 18446744073709551615.
    /// </summary>
    public static ulong ULong(IFormCollection form, string name) =>
        ulong.TryParse(Text(form, name), NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number : throw RequestRefused.BadRequest($"The field {name} is not a whole number.");

    /// <summary>
    /// Takes the text itself, whatever its source; null fails the parse and is refused like any
    /// malformed number.
    /// </summary>
    public static uint ParseUInt(string? text, string name) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number : throw RequestRefused.BadRequest($"{name} is not a whole number.");

    public static async Task<JsonElement> JsonObject(HttpRequest request)
    {
        // Compares only the start, so that "application/json; charset=utf-8" passes too.
        if (request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.OrdinalIgnoreCase))
            throw RequestRefused.BadRequest("Send the body as application/json.");
        try
        {
            using var document = await JsonDocument.ParseAsync(request.Body, cancellationToken: request.HttpContext.RequestAborted);
            // The clone outlives the document, which is disposed on return. The object check
            // matters to the readers below, since TryGetProperty throws on any other kind of
            // element.
            return document.RootElement.ValueKind == JsonValueKind.Object
                ? document.RootElement.Clone() : throw RequestRefused.BadRequest("The body is not a JSON object.");
        }
        catch (JsonException)
        {
            throw RequestRefused.BadRequest("The body is not valid JSON.");
        }
    }

    /// <summary>
    /// The kind is checked first because TryGetInt32 throws on a non-number; it returns false for
    /// 1.5 or 2147483648, and the text "5" is refused as well.
    /// </summary>
    public static int Int(JsonElement body, string name) =>
        body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
            ? number : throw RequestRefused.BadRequest($"The key {name} is missing or not a whole number.");

    public static uint UInt(JsonElement body, string name) =>
        body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetUInt32(out var number)
            ? number : throw RequestRefused.BadRequest($"The key {name} is missing or not a whole number.");

    public static bool Bool(JsonElement body, string name) =>
        body.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean() : throw RequestRefused.BadRequest($"The key {name} is missing or not true or false.");

    public static string Text(JsonElement body, string name) =>
        body.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()! : throw RequestRefused.BadRequest($"The key {name} is missing or not a text.");

    /// <summary>
    /// A leading sign is allowed, so "-1" parses, but spaces, separators and values outside the int
    /// range are refused.
    /// </summary>
    static int ParseInt(string text, string name) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)
            ? number : throw RequestRefused.BadRequest($"The field {name} is not a whole number.");
}
