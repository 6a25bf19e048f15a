/*
 * Runs the LuaWrongArgument scenario in a child process, so a native crash there fails this test
 * instead of ending the test run, and waits for the script's line, then the host's.
 */
using Engine.Tests.Storage;

namespace Engine.Tests.Lua;

public class LuaChildProcessTests
{
    [Fact]
    public void Wrong_argument_type_after_a_valid_call_is_a_lua_error_not_a_crash()
    {
        using var child = new EngineChildProcess("LuaWrongArgument");
        child.WaitForLine("caught in Lua: 10000");
        child.WaitForLine("caught by the host: 1000");
    }
}
