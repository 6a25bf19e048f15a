namespace App;

/// <summary>The source checkout the app was built in, when it runs from one: where the samples and packed content lie.</summary>
static class Checkout
{
    const string SolutionFile = "Korvane.slnx";

    /// <summary>The checkout holding the program's own folder, else the one holding the working folder, else none.</summary>
    public static string? FindRoot() => RootAbove(AppContext.BaseDirectory) ?? RootAbove(Environment.CurrentDirectory);

    static string? RootAbove(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, SolutionFile))) return folder.FullName;
        return null;
    }
}
