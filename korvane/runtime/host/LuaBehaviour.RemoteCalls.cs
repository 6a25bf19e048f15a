using Engine.Lua;

namespace Korvane;

public sealed partial class LuaBehaviour
{
    /// <summary>
    /// Calls a function the script itself defines, for a call that came from another peer. The name is the
    /// sender's choice, so what the script reaches through the shared globals (the libraries, other scripts'
    /// globals) is never called; a script error is reported and stops nothing else.
    /// </summary>
    internal void CallOwnFunction(string functionName, object?[] parameters)
    {
        if (!HasEnvironment || scriptEnv!.RawGet(functionName) is not LuaFunction function) return;
        try
        {
            function.CallWithResults(parameters);
        }
        catch (Exception e)
        {
            ScriptErrors.Report(Path, e, this);
        }
    }
}
