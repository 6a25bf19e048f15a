using Engine.Lua;

namespace Korvane.API;

/// <summary>A script function and the values to call it with, installed as a tween's callback.</summary>
internal sealed class TweenCallback(LuaFunction? action, object?[] values)
{
    public static Action Of(LuaFunction? action, object?[]? values) => new TweenCallback(action, values ?? []).Invoke;

    void Invoke()
    {
        if (action is null) return;
        action.CallWithResults(values);
    }
}
