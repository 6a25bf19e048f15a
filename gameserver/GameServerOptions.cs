/*
 * Turns the command line into one immutable options record, or throws a UsageException saying what
 * is wrong. Parse walks the arguments as option and value pairs: ValueAfter takes the value and
 * moves the index, Address checks the URL options, and each accepted pair yields a changed copy of
 * the record. Rules that span options are checked after the loop, so the options may come in any
 * order.
 */
using System.Globalization;

namespace Korvane.GameServer;

/// <summary>What the command line asked for; anything unknown, missing or contradictory is a <see cref="UsageException"/>.</summary>
public sealed record GameServerOptions
{
    public const string Usage = """
        usage: GameServer (--bundle FILE | --link URL) --port N --match ID [--backend URL]
          --bundle FILE   the interactable's bundle file, as the bundler wrote it
          --link URL      the interactable's address on a content host, e.g. http://127.0.0.1:5080/content/bundles/samples/tokens
          --port N        the port to listen on at 127.0.0.1 (0: any free one; the line "Listening on ..." names it)
          --match ID      the match this server runs, sent with every join and leave
          --backend URL   where joins, leaves and players' information go; without it nothing is announced
        It runs until Ctrl+C or a termination signal, or until its standard input closes when that is not a
        terminal (so that a server started by another program ends with it). Downloaded bundles are kept in
        $XDG_DATA_HOME/korvane, or in the folder that KORVANE_DATA_DIR names.
        """;

    public string? BundlePath { get; init; }
    public string? Link { get; init; }
    public ushort Port { get; init; }
    public string MatchId { get; init; } = "";
    public string? BackendUrl { get; init; }

    /// <exception cref="UsageException">The arguments do not make a valid run.</exception>
    public static GameServerOptions Parse(IReadOnlyList<string> args)
    {
        var options = new GameServerOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        bool portGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Holds option names only, since ValueAfter steps over the values: "--port 0 --match
            // 0" passes, while a second --port is refused instead of overriding the first.
            if (!seen.Add(arg)) throw new UsageException($"{arg} is given more than once");
            string value = ValueAfter(args, ref i);
            switch (arg)
            {
                case "--bundle":
                    options = options with { BundlePath = value };
                    break;
                case "--link":
                    options = options with { Link = Address(arg, value) };
                    break;
                case "--port":
                    // NumberStyles.None admits digits alone, so "+80" and " 80" fail, and ushort
                    // sets the range: 65535 passes, 65536 does not.
                    options = options with { Port = ushort.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ushort port)
                        ? port : throw new UsageException($"--port needs a whole number from 0 to 65535, not '{value}'") };
                    portGiven = true;
                    break;
                case "--match":
                    options = options with { MatchId = string.IsNullOrWhiteSpace(value) ? throw new UsageException("--match needs a match id") : value };
                    break;
                case "--backend":
                    options = options with { BackendUrl = Address(arg, value) };
                    break;
                default:
                    throw new UsageException($"unknown argument '{arg}'");
            }
        }
        // The two null tests agree when both sources were given or neither was. Past this check
        // exactly one is set, which InteractableLoader relies on when it uses Link without a null
        // check.
        if ((options.BundlePath is null) == (options.Link is null))
            throw new UsageException("give the interactable either as --bundle FILE or as --link URL");
        // Port 0 is a valid request and also the property's default, so only the flag can tell
        // them apart.
        if (!portGiven) throw new UsageException("--port N is needed");
        if (options.MatchId.Length == 0) throw new UsageException("--match ID is needed");
        return options;
    }

    /// <summary>
    /// Moves the caller's index onto the value, so the loop's own increment lands on the next
    /// option: from --port at 0 it returns item 1 and the loop resumes at 2. An item starting with
    /// "--" counts as a missing value, so no value can begin that way.
    /// </summary>
    static string ValueAfter(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        if (!option.StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"unknown argument '{option}'");
        if (++i >= args.Count || args[i].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"{option} needs a value");
        return args[i];
    }

    /// <summary>
    /// Returns the text as typed, not the parsed Uri's normalised form; relative addresses and
    /// other schemes are refused.
    /// </summary>
    static string Address(string option, string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? value
            : throw new UsageException($"{option} needs an http or https address, not '{value}'");
}

/// <summary>The command line cannot be followed; the message says why.</summary>
public sealed class UsageException(string message) : Exception(message);
