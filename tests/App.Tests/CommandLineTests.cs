namespace App.Tests;

/// <summary>The app's process-level contract, with no display at all: none of these may open a window.</summary>
public class CommandLineTests
{
    [Theory]
    [InlineData(0, "usage: App", "--help")]
    [InlineData(0, "", "--headless", "--frames", "3")]
    [InlineData(2, "usage: App", "--frames", "zero")]
    [InlineData(2, "unknown argument '--fullscreen'", "--fullscreen")]
    public void Exits_with_the_code_and_message_the_command_line_calls_for(int exitCode, string message, params string[] args)
    {
        var run = AppProcess.RunWithDisplay(null, args);

        Assert.True(run.ExitCode == exitCode, run.ToString());
        Assert.Contains(message, exitCode == 0 ? run.Stdout : run.Stderr);
        if (exitCode != 0)
            Assert.Contains("usage: App", run.Stderr);
    }
}
