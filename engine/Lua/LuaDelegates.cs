using System.Linq.Expressions;
using Engine.Lua.Native;
using KeraLua;

namespace Engine.Lua;

/// <summary>
/// Delegates that call Lua functions: compiled once per delegate type, so a call converts its
/// arguments and result without boxing.
/// </summary>
internal static class LuaDelegates
{
    public static Delegate Create(LuaFunction function, Type delegateType)
    {
        var made = function.State.Registry.DelegateFactory(delegateType)(function);
        function.State.DelegateOrigins.AddOrUpdate(made, function);
        return made;
    }

    /// <summary>Whether every parameter and the result of the delegate type can cross.</summary>
    public static bool CanCall(LuaTypeRegistry registry, Type delegateType)
    {
        var invoke = LuaConversion.DelegateInvoke(delegateType);
        return invoke is not null
            && invoke.GetParameters().All(p => registry.ConversionFor(p.ParameterType).IsSupported)
            && (invoke.ReturnType == typeof(void) || registry.ConversionFor(invoke.ReturnType).IsSupported);
    }

    /// <summary>
    /// <c>function => (a1, ..., an) => { push a1..an; call; read the result }</c> for one delegate type.
    /// A call whose function or state is gone does nothing and answers the default value.
    /// </summary>
    public static Func<LuaFunction, Delegate> CompileFactory(LuaTypeRegistry registry, Type delegateType)
    {
        if (!CanCall(registry, delegateType))
            throw new NotSupportedException($"A Lua function cannot become a {delegateType}.");
        var invoke = LuaConversion.DelegateInvoke(delegateType)!;
        var function = Expression.Parameter(typeof(LuaFunction), "function");
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToList();
        var L = Expression.Variable(typeof(IntPtr), "L");
        var bottom = Expression.Variable(typeof(int), "bottom");
        var state = Expression.Field(function, nameof(LuaFunction.State));
        var pushes = parameters.Select(p => registry.ConversionFor(p.Type).Push(state, L, p));
        var count = Expression.Constant(parameters.Count);
        Expression call;
        if (invoke.ReturnType == typeof(void))
            call = Expression.Call(typeof(LuaDelegates), nameof(Finish), null, function, L, count);
        else
        {
            var read = invoke.ReturnType == typeof(bool)
                ? Expression.Constant((LuaReader<bool>)ReadTruth)
                : Expression.Constant(registry.ConversionFor(invoke.ReturnType).Reader);
            call = Expression.Call(typeof(LuaDelegates), nameof(FinishWithResult), [invoke.ReturnType], function, L, count, read);
        }
        var begin = Expression.Call(function, nameof(LuaFunction.TryBegin), null, count, L, bottom);
        var restore = Expression.Call(typeof(LuaApi).GetMethod(nameof(LuaApi.lua_settop))!, L, bottom);
        var run = Expression.TryFinally(Expression.Block(pushes.Append(call)), restore);
        var body = Expression.Block(invoke.ReturnType, [L, bottom],
            Expression.Condition(begin, run, Expression.Default(invoke.ReturnType), invoke.ReturnType));
        var inner = Expression.Lambda(delegateType, body, parameters);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(inner, function).Compile();
    }

    static void Finish(LuaFunction function, IntPtr L, int nargs) => function.State.CallProtected(L, nargs, 0);

    static T FinishWithResult<T>(LuaFunction function, IntPtr L, int nargs, LuaReader<T> read)
    {
        function.State.CallProtected(L, nargs, 1);
        try
        {
            return read(function.State, L, -1);
        }
        catch (LuaArgumentException wrong)
        {
            throw new LuaScriptException($"the Lua function returned {wrong.Got} where {wrong.Expected} was expected");
        }
    }

    /// <summary>A Lua function standing for a predicate answers with Lua's truth: only nil and false are false.</summary>
    static bool ReadTruth(LuaState state, IntPtr L, int index) => LuaApi.lua_toboolean(L, index) != 0;
}
