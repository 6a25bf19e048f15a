using Engine.Lua;

/// <summary>
/// A script calls a C# method with valid arguments and then with an argument of the wrong type,
/// many times, inside pcall and outside it. Each wrong call must be a Lua error; the process must
/// live to print its counts.
/// </summary>
public static class LuaWrongArgumentVerb
{
    public sealed class Mover
    {
        public float sum;

        public void SetPosition(float x, float y, float z) => sum = x + y + z;
    }

    const int Rounds = 10000;

    public static int Run(string[] args)
    {
        using var state = new LuaState(new LuaTypeRegistry([typeof(Mover)]));
        using (var globals = state.Globals)
            globals.RawSet("mover", new Mover());

        var caughtInLua = state.DoString($$"""
            local caught = 0
            for i = 1, {{Rounds}} do
              mover:SetPosition(1, 2, 3)
              local ok, message = pcall(function() mover:SetPosition('abc', 2, 3) end)
              if not ok and message:find("bad argument #1 to 'SetPosition'", 1, true) then caught = caught + 1 end
              if i % 1000 == 0 then collectgarbage() end
            end
            return caught
            """, "wrong")[0];
        Console.WriteLine($"caught in Lua: {caughtInLua}");

        int caughtByHost = 0;
        for (int i = 0; i < Rounds / 10; i++)
        {
            try
            {
                state.DoString("mover:SetPosition(1, 2, 3) mover:SetPosition({}, 2, 3)", "host");
            }
            catch (LuaScriptException e) when (e.Message.Contains("bad argument #1 to 'SetPosition'"))
            {
                caughtByHost++;
            }
        }
        Console.WriteLine($"caught by the host: {caughtByHost}");
        return 0;
    }
}
