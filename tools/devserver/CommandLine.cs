/*
 * Reads the server's options in pairs, each name followed by its value, over defaults that are
 * worked out first. TryParse walks the arguments once and stops at the first pair it can't take,
 * leaving the reason in problem. Only a full pass builds the options from the collected values.
 * The default content folder depends on the current directory, the default database path on the
 * user's profile.
 */
using System.Globalization;

namespace Korvane.DevServer;

/// <summary>The server's command line. Unknown or incomplete options are refused rather than guessed at.</summary>
static class CommandLine
{
    public const string Usage = "Usage: devserver [--port N] [--content DIR] [--db FILE]";

    public static bool TryParse(string[] args, int defaultPort, out DevServerOptions options, out string problem)
    {
        // Each option overwrites its default, so the last one wins when a name is repeated.
        int port = defaultPort;
        string? content = DefaultContentRoot(), database = DefaultDatabasePath();
        // The out parameter must be set before the early returns; a refused command line leaves
        // the caller these untouched options.
        options = new DevServerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            if (i + 1 >= args.Length)
            {
                problem = $"{args[i]} needs a value.";
                return false;
            }
            // Steps onto the value, so the option's name is now at i - 1 and the loop's own i++
            // moves to the next pair.
            var value = args[++i];
            switch (args[i - 1])
            {
                // NumberStyles.None admits digits only, so "-1" and " 80" are refused, as is
                // 65536; 0 passes. A failed parse sets port to 0, which does no harm because the
                // next case returns false.
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= ushort.MaxValue:
                    break;
                case "--port":
                    problem = $"\"{value}\" is not a port number.";
                    return false;
                case "--content":
                    content = value;
                    break;
                case "--db":
                    database = value;
                    break;
                default:
                    problem = $"Unknown option {args[i - 1]}.";
                    return false;
            }
        }
        options = new DevServerOptions { Port = port, ContentRoot = content, DatabasePath = database };
        problem = "";
        return true;
    }

    /// <summary>
    /// DoNotVerify yields the path even if the folder does not exist yet; without it the result
    /// would be an empty string.
    /// </summary>
    static string DefaultDatabasePath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "korvane-devserver", "backend.sqlite");

    /// <summary>Where the samples' README has the bundler write: out/content in the checkout holding this command's folder.</summary>
    static string? DefaultContentRoot()
    {
        // Climbs from the current directory to the root until a folder holds the solution file.
        // The returned folder need not exist, and null means no checkout was found.
        for (var folder = new DirectoryInfo(Environment.CurrentDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Korvane.slnx")))
                return Path.Combine(folder.FullName, "out", "content");
        return null;
    }
}
