using System.Globalization;

namespace Korvane.DevServer.Data;

static class Timestamp
{
    /// <summary>Now in UTC, ISO 8601 with the offset, which every date parser the app might use reads.</summary>
    public static string Now() => DateTimeOffset.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
}
