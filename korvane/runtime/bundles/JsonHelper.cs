namespace Korvane.Runtime;

/// <summary>Reads and writes JSON arrays of plain records, as the backend's list replies are.</summary>
public static class JsonHelper
{
    /// <summary>The object form {"Items": [...]} that <see cref="ToJson{T}(T[])"/> writes.</summary>
    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }

    /// <summary>
    /// The elements of a JSON array; null for the text "null". The array is read as it stands rather
    /// than spliced into a wrapper's text, which gives the same records without building JSON from
    /// text that came over the network.
    /// </summary>
    /// <exception cref="System.Text.Json.JsonException">The text is not an array of such records.</exception>
    public static T[]? FromJson<T>(string json) => Engine.Json.Json.FromJson<T[]>(json);

    public static string ToJson<T>(T[] array) => ToJson(array, prettyPrint: false);

    public static string ToJson<T>(T[] array, bool prettyPrint) => Engine.Json.Json.ToJson(new Wrapper<T> { Items = array }, prettyPrint);
}
