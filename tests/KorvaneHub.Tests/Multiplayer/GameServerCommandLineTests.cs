/*
 * Pins down which argument lists GameServerOptions.Parse turns into options and which it refuses
 * with a UsageException; no server is started.
 */
using Korvane.GameServer;

namespace KorvaneHub.Tests.Multiplayer;

public sealed class GameServerCommandLineTests
{
    [Fact]
    public void A_full_command_line_names_the_bundle_port_match_and_backend()
    {
        // Port 0 is a valid value, distinct from a missing port. Link stays null because the
        // bundle is given as a file.
        var options = GameServerOptions.Parse(["--bundle", "out/Android", "--port", "0", "--match", "m1", "--backend", "http://127.0.0.1:5080/backend/"]);

        Assert.Equal(("out/Android", null, (ushort)0, "m1", "http://127.0.0.1:5080/backend/"),
            (options.BundlePath, options.Link, options.Port, options.MatchId, options.BackendUrl));
    }

    /// <summary>
    /// Each row pairs arguments with a fragment of the expected message. In the row where --bundle
    /// is followed directly by --port, the match id is missing too, yet the missing value is what
    /// gets reported: an option name is not taken as a value. 70000 is refused because a port must
    /// fit in 16 bits.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { ["--port", "7777", "--match", "m1"], "either as --bundle FILE or as --link URL" },
        { ["--bundle", "a", "--link", "http://h/bundles/c/g", "--port", "1", "--match", "m1"], "either as --bundle FILE or as --link URL" },
        { ["--bundle", "a", "--match", "m1"], "--port N is needed" },
        { ["--bundle", "a", "--port", "70000", "--match", "m1"], "from 0 to 65535" },
        { ["--bundle", "a", "--port", "1"], "--match ID is needed" },
        { ["--bundle", "a", "--port", "1", "--match", " "], "--match needs a match id" },
        { ["--link", "file:///etc/passwd", "--port", "1", "--match", "m1"], "an http or https address" },
        { ["--bundle", "a", "--port", "1", "--match", "m1", "--port", "2"], "--port is given more than once" },
        { ["--bundle", "--port", "1"], "--bundle needs a value" },
        { ["--bundle", "a", "--port", "1", "--match", "m1", "--verbose", "x"], "unknown argument '--verbose'" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_command_line_that_does_not_make_a_run_is_refused_with_the_reason(string[] args, string reason)
    {
        var refused = Assert.Throws<UsageException>(() => GameServerOptions.Parse(args));

        Assert.Contains(reason, refused.Message);
    }
}
