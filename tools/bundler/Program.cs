using Bundler;
using Engine.Content.Serialization;
using Engine.Content.Templates;

// bundler --out <content root> <source folder>...
// Packs each source folder into the content host's layout under the content root. A fault in one
// folder is reported with its file and line and the others are still packed; the exit code is 1
// when any folder failed and 2 for a wrong command line.
const string usage = "usage: bundler --out <content root> <source folder>...";

string? contentRoot = null;
var sources = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length)
        contentRoot = args[++i];
    else if (args[i].StartsWith('-'))
        return Fail($"unknown option '{args[i]}'");
    else
        sources.Add(args[i]);
}
if (contentRoot is null || sources.Count == 0)
    return Fail("give a content root with --out and at least one source folder");

// The app's own component types, so templates are checked against every type it will build.
Korvane.Runtime.InteractableDownloader.RegisterContentTypes();

int failed = 0;
foreach (string source in sources)
{
    try
    {
        if (!Directory.Exists(source))
            throw new SourceFormatException(new SourceLocation(source, 0, 0), "no such folder");
        var result = Packer.Pack(source, contentRoot);
        foreach (string warning in result.Warnings)
            Console.Error.WriteLine($"warning: {warning}");
        string children = result.Children.Count == 0 ? "" : $", child bundles: {string.Join(", ", result.Children)}";
        Console.WriteLine($"packed {source} -> {result.GameFolder} ({result.BundleBytes} bytes{children})");
    }
    catch (SceneProblemsException e)
    {
        foreach (var problem in e.Problems)
            Console.Error.WriteLine($"error: {problem}");
        failed++;
    }
    catch (Exception e) when (e is SourceFormatException or IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"error: {e.Message}");
        failed++;
    }
}
return failed == 0 ? 0 : 1;

static int Fail(string message)
{
    Console.Error.WriteLine($"bundler: {message}");
    Console.Error.WriteLine(usage);
    return 2;
}
