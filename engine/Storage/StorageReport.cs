namespace Engine.Storage;

/// <summary>Where the store reports trouble it recovered from.</summary>
static class StorageReport
{
    public static void Error(string message) => Console.Error.WriteLine($"[Prefs] {message}");
}
