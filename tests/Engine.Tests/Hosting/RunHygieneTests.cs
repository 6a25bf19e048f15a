/*
 * Checks that a HeadlessHost throws UnexpectedErrorException for errors logged with no capture
 * open, from Step or else from Dispose, and that it resets state registered with ProcessState both
 * when it is built and when it is disposed. Failing logs from inside a frame; Counter is a static
 * that outlives a run and registers its own reset.
 */
using System.Runtime.CompilerServices;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

/// <summary>What the headless host does between runs: process-wide state made fresh, and errors nobody expected turned into failures.</summary>
public class RunHygieneTests
{
    sealed class Failing : Behaviour
    {
        public LogLevel Level = LogLevel.Error;

        protected override void Update() => Log.Write(Level, "the update went wrong");
    }

    public enum Around { Nothing, Capture, Record }

    static IDisposable? Open(Around around) => around switch
    {
        Around.Capture => Log.Capture(),
        Around.Record => Log.Record(),
        _ => null,
    };

    [Theory]
    [InlineData(LogLevel.Error, Around.Nothing, true)]
    [InlineData(LogLevel.Error, Around.Record, true)]
    [InlineData(LogLevel.Error, Around.Capture, false)]
    [InlineData(LogLevel.Warning, Around.Nothing, false)]
    public void An_error_logged_during_a_frame_fails_the_step_unless_a_capture_expects_it(LogLevel level, Around around, bool fails)
    {
        using var host = new HeadlessHost();
        new SceneObject("failing").AddComponent<Failing>().Level = level;

        // A using statement accepts null, so Around.Nothing opens no scope. Under Record the step
        // still fails; only Capture marks the error as expected.
        using (Open(around))
        {
            var failure = Record.Exception(() => host.Step());

            if (fails) Assert.Contains("the update went wrong", Assert.IsType<UnexpectedErrorException>(failure).Message);
            else Assert.Null(failure);
        }
    }

    [Fact]
    public void An_error_logged_outside_a_frame_fails_the_end_of_the_run_once()
    {
        var host = new HeadlessHost();
        Log.Error("set-up went wrong");

        var failure = Assert.Throws<UnexpectedErrorException>(host.Dispose);
        Assert.Equal(["set-up went wrong"], failure.Errors.Select(e => e.Message));
        // Disposing again must not throw: the first call already reported the error.
        host.Dispose();
    }

    static class Counter
    {
        public static int Value;

        /// <summary>
        /// Runs on the first use of Counter, so the reset is registered before Value can be read or
        /// set.
        /// </summary>
        static Counter() => ProcessState.Register(typeof(Counter), () => Value = 0);
    }

    [Fact]
    public void Registered_state_is_made_fresh_when_a_run_starts_and_when_it_ends()
    {
        using (new HeadlessHost())
        {
            Counter.Value = 5;
            Assert.True(ProcessState.IsRegistered(typeof(Counter)));
        }
        Assert.Equal(0, Counter.Value);

        // Changed with no host alive, so only the start of the next run can bring it back to 0.
        Counter.Value = 7;
        using var next = new HeadlessHost();
        Assert.Equal(0, Counter.Value);
    }

    [Fact]
    public void An_owner_registers_its_state_once()
    {
        // Forces the first registration whichever test runs first; it does nothing if the
        // constructor has already run.
        RuntimeHelpers.RunClassConstructor(typeof(Counter).TypeHandle);

        Assert.Throws<InvalidOperationException>(() => ProcessState.Register(typeof(Counter), () => { }));
    }
}
