/*
 * Checks that on Linux the data folder is the override variable's value, or korvane under
 * XDG_DATA_HOME when the override is unset or empty, and that the prefs file lies in it.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

public class AppPathsTests
{
    [Theory]
    [InlineData("/tmp/korvane-data", "/tmp/xdg", "/tmp/korvane-data")]
    [InlineData(null, "/tmp/xdg", "/tmp/xdg/korvane")]
    [InlineData("", "/tmp/xdg", "/tmp/xdg/korvane")]
    public void The_data_folder_comes_from_the_override_else_the_user_data_home(string? overridden, string dataHome, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Environment variables belong to the whole process, so both are put back even when an
        // assertion fails.
        var saved = (Environment.GetEnvironmentVariable(AppPaths.DataDirVariable), Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        try
        {
            Environment.SetEnvironmentVariable(AppPaths.DataDirVariable, overridden);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", dataHome);
            // Drops any explicitly chosen file, so the prefs path follows the data folder.
            Prefs.UseFile(null);

            Assert.Equal(expected, AppPaths.PersistentDataPath);
            Assert.Equal(Path.Combine(expected, Prefs.FileName), Prefs.FilePath);
        }
        finally
        {
            Environment.SetEnvironmentVariable(AppPaths.DataDirVariable, saved.Item1);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item2);
        }
    }
}
