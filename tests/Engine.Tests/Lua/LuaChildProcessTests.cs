using Engine.Tests.Storage;

namespace Engine.Tests.Lua;

public class LuaChildProcessTests
{
    [Fact]
    public void WrongArgumentTypeAfterAValidCallIsALuaErrorNotACrash()
    {
        using var child = new EngineChildProcess("LuaWrongArgument");
        child.WaitForLine("caught in Lua: 10000");
        child.WaitForLine("caught by the host: 1000");
    }
}
