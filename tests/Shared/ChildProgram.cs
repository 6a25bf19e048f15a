namespace TestSupport;

/// <summary>
/// Where a program that tests start as a child process was built: in its own project's output, which
/// the test project orders built (a reference without its assembly) but never copies in beside itself.
/// </summary>
static class ChildProgram
{
    /// <param name="project">The project's folder, from the repository root (for example "tools/bundler").</param>
    /// <param name="assembly">The program's file name (for example "Bundler.dll").</param>
    public static string Path(string project, string assembly)
    {
        // Tests run from tests/<Project>/bin/<Configuration>/<framework>; the program is built the same way.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
        string framework = output.Name, configuration = output.Parent!.Name;
        var root = output;
        while (root is not null && !File.Exists(System.IO.Path.Combine(root.FullName, "Korvane.slnx"))) root = root.Parent;
        if (root is null) throw new InvalidOperationException($"No Korvane.slnx above {AppContext.BaseDirectory}: the tests do not run inside the repository.");
        string program = System.IO.Path.Combine(root.FullName, project, "bin", configuration, framework, assembly);
        return File.Exists(program) ? program : throw new FileNotFoundException($"Build {project} first.", program);
    }
}
