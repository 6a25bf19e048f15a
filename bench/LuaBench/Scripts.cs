namespace LuaBench;

/// <summary>The same Lua text runs on both bridges.</summary>
static class Scripts
{
    /// <summary>Lua loop iterations per benchmark invocation; each result is per call.</summary>
    public const int Calls = 10_000;

    public const string Setup = """
        total = 0
        function Update(dt) total = total + dt end
        function SetPositionLoop(n) for i = 1, n do obj:SetPosition(i, 2, 3) end end
        function PositionXLoop(n) local s = 0 for i = 1, n do s = s + obj.position.x end return s end
        """;

    /// <summary>What one state does in the state benchmark, besides being created and closed.</summary>
    public const string Tiny = "local v = Vector3(1, 2, 3) obj:SetPosition(v.x, v.y, v.z) function Update(dt) total = dt end";
}
