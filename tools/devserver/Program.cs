namespace Korvane.DevServer;

/// <summary>
/// dotnet run --project tools/devserver [-- --port N --content DIR --db FILE]: runs the local backend
/// and content host until Ctrl+C.
/// </summary>
static class Program
{
    const int DefaultPort = 5080;

    static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, DefaultPort, out var options, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ContentRoot is null || !Directory.Exists(Path.Combine(options.ContentRoot, "bundles")))
            Console.WriteLine($"No bundles under {options.ContentRoot ?? "the content folder"}; pack the samples first: "
                + "dotnet run --project tools/bundler -- --out out/content samples/*/");
        using var server = DevServer.Start(options with { Log = Console.WriteLine });
        Console.WriteLine($"Sign-in page {server.Addresses.AuthorizeUrl}; Ctrl+C stops.");
        server.WaitForShutdown();
        return 0;
    }
}
