/*
 * Gives a test its own temporary folder and deletes it with its contents on disposal.
 */
namespace Engine.Tests.Web;

sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("korvane-web-").FullName;

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
