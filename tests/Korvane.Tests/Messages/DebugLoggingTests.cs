/*
 * Checks the debug loggers: a DebugLogger puts its prefix before the message and writes nothing
 * while off, and DebugUtility keeps its first instance and gives out that one's loggers through
 * static properties. Log lines are read back from a capture that is opened with the test and
 * closed before the host shuts down.
 */
using Engine;
using Engine.Hosting;
using Korvane.Utilities;

namespace Korvane.Tests.Messages;

public sealed class DebugLoggingTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    static void WriteAt(DebugLogger logger, LogLevel level, string message, object sender)
    {
        switch (level)
        {
            case LogLevel.Info: logger.Log(message, sender); break;
            case LogLevel.Warning: logger.LogWarning(message, sender); break;
            // Error has no case of its own, so any level other than Info and Warning is written as
            // an error.
            default: logger.LogError(message, sender); break;
        }
    }

    [Theory]
    [InlineData(LogLevel.Info, true)]
    [InlineData(LogLevel.Warning, true)]
    [InlineData(LogLevel.Error, true)]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Warning, false)]
    [InlineData(LogLevel.Error, false)]
    public void A_logger_prefixes_its_lines_and_writes_nothing_while_off(LogLevel level, bool enabled)
    {
        var logger = new SceneObject("UI").AddComponent<DebugLogger>();
        logger._prefix = "UI";
        logger._isEnabled = enabled;
        var sender = new object();

        WriteAt(logger, level, "Panel tweener is not set!", sender);

        // Filtered by the message text, so other lines in the capture do not count. What remains
        // must match in level, prefixed text and sender.
        var written = log.Entries.Where(e => e.Message.Contains("Panel tweener")).ToList();
        if (!enabled)
            Assert.Empty(written);
        else
            Assert.Equal([new LogEntry(level, "UI: Panel tweener is not set!", sender)], written);
    }

    [Fact]
    public void The_first_holder_stays_and_a_later_one_removes_its_object()
    {
        var first = new SceneObject("debug").AddComponent<DebugUtility>();
        // Only the UI logger is set, so UI must give this one back and Audio must be null.
        first._ui = first.gameObject.AddComponent<DebugLogger>();
        var later = new SceneObject("later debug").AddComponent<DebugUtility>();
        host.Step();

        // The whole object of the later holder goes, not just its component.
        Assert.True(later.gameObject.IsDestroyed);
        Assert.Same(first, DebugUtility.Instance);
        Assert.Same(first._ui, DebugUtility.UI);
        Assert.Null(DebugUtility.Audio);
    }
}
