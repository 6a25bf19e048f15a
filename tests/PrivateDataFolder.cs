using System.Runtime.CompilerServices;

namespace Korvane.TestSupport;

/// <summary>
/// Before any test runs, points the app's data folder at a new temporary folder of this test process,
/// which its child processes inherit and which is removed when the process ends. A test that forgets
/// to choose its own preferences file or bundle folder then still never reads or writes the user's.
/// </summary>
static class PrivateDataFolder
{
    const string DataDirVariable = "KORVANE_DATA_DIR";

    // A module initializer is what runs before the test framework touches any test.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use()
    {
        string folder = Directory.CreateTempSubdirectory("korvane-test-data-").FullName;
        Environment.SetEnvironmentVariable(DataDirVariable, folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
    }
}
