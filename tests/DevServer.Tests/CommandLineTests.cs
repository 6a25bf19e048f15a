/*
 * Checks CommandLine.TryParse from both sides: what the options hold after a good parse, and that
 * a refused parse returns false with a text saying why.
 */
namespace Korvane.DevServer.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData(new string[0], 5080, null, null)]
    [InlineData(new[] { "--port", "0", "--content", "out/content", "--db", "b.sqlite" }, 0, "out/content", "b.sqlite")]
    public void Options_are_read_from_the_command_line(string[] args, int port, string? content, string? database)
    {
        Assert.True(CommandLine.TryParse(args, 5080, out var options, out _));

        Assert.Equal(port, options.Port);
        // A null expectation makes no claim about the content folder, but the database path must
        // still get a default.
        if (content is not null) Assert.Equal(content, options.ContentRoot);
        if (database is not null) Assert.Equal(database, options.DatabasePath);
        else Assert.NotNull(options.DatabasePath);
    }

    /// <summary>
    /// 70000 is above the highest port, 65535; x is no number; --db lacks its value; --verbose is
    /// not accepted.
    /// </summary>
    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port", "x")]
    [InlineData("--db")]
    [InlineData("--verbose", "1")]
    public void Bad_options_are_refused_with_a_reason(params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, 5080, out _, out var problem));
        Assert.NotEmpty(problem);
    }
}
