using System.Text;

namespace Engine.Lua;

/// <summary>
/// The bridge's own Lua chunk, run once in every new state before any script: it shapes the
/// sandbox and builds the small Lua functions that raise the errors C# reports, so that no error
/// is ever raised from a managed frame.
/// </summary>
internal static class LuaPrelude
{
    /// <summary>Methods with more parameters than this get a vararg wrapper, which is slower.</summary>
    public const int MaxFixedArity = 12;

    public const string ChunkName = "=bridge";

    public static readonly string Source = Build();

    static string Build()
    {
        var text = new StringBuilder(Body);
        text.Append("bridge.fixed = {}\n");
        for (int arity = 0; arity <= MaxFixedArity; arity++)
        {
            var args = string.Join(", ", Enumerable.Range(1, arity).Select(i => "a" + i));
            text.Append($"bridge.fixed[{arity}] = function(f) return function({args}) local r, e = f({args}) if r == ERR then error(e, 2) end return r end end\n");
        }
        text.Append("return bridge\n");
        return text.ToString();
    }

    // Arguments: the error marker, the text of the instruction-budget error, a function telling
    // whether the current call has spent its budget and one answering a deferred error's message.
    const string Body = """
        local ERR, budgetMessage, budgetSpent, takeDeferred = ...
        local G = _G
        local error, select, tostring, type, setmetatable, rawget = error, select, tostring, type, setmetatable, rawget
        local format = string.format
        local baseLoad, baseCollect, baseXpcall = load, collectgarbage, xpcall
        local getinfo, getupvalue, sethook = debug.getinfo, debug.getupvalue, debug.sethook
        local os = os

        -- No file system, no process control, no bytecode, no debug library.
        G.dofile, G.loadfile, G.debug = nil, nil, nil
        string.dump = nil
        G.os = { time = os.time, clock = os.clock, date = os.date, difftime = os.difftime }

        -- Without an explicit environment, a loaded chunk sees the environment of the function
        -- that called load, not the globals: a script in its own environment stays there.
        local function environmentOfCaller()
          local level = 3 -- 1 is this function, 2 is load
          while true do
            local info = getinfo(level, "f")
            if info == nil then return G end
            local i = 1
            while true do
              local name, value = getupvalue(info.func, i)
              if name == nil then break end
              if name == "_ENV" then return value end
              i = i + 1
            end
            level = level + 1
          end
        end

        G.load = function(chunk, name, mode, ...)
          local env
          if select("#", ...) > 0 then env = ... else env = environmentOfCaller() end
          return baseLoad(chunk, name, "t", env)
        end

        local collectOptions = { collect = true, count = true, step = true, isrunning = true }
        G.collectgarbage = function(option, arg)
          if option == nil then option = "collect" end
          if not collectOptions[option] then
            error(format("collectgarbage option '%s' is not available to scripts", tostring(option)), 2)
          end
          return baseCollect(option, arg)
        end

        -- Lua runs finalizers with hooks off, so a finalizer could loop forever past the
        -- instruction budget: scripts may not give their tables one.
        G.setmetatable = function(t, mt)
          if type(mt) == "table" and rawget(mt, "__gc") ~= nil then
            error("finalizers (__gc) are not available to scripts", 2)
          end
          return setmetatable(t, mt)
        end

        -- The budget's error is raised from inside a hook, where hooks are off, and a message
        -- handler runs right there: a script's handler would run unbudgeted. Once the budget is
        -- spent the script's handler is skipped.
        G.xpcall = function(f, handler, ...)
          if type(handler) ~= "function" then return baseXpcall(f, handler, ...) end
          return baseXpcall(f, function(message)
            if budgetSpent() then return message end
            return handler(message)
          end, ...)
        end

        -- Makes the hook table the count hook's error path relies on.
        sethook(function() end, "", 1000000000)

        local bridge = {}

        bridge.budgetExceeded = function() error(budgetMessage, 2) end
        bridge.raiseDeferred = function() error(takeDeferred(), 2) end

        bridge.variadic = function(f)
          return function(...) local r, e = f(...) if r == ERR then error(e, 2) end return r end
        end

        -- closures and arities by name; arity -1 forwards any number of arguments.
        bridge.wrapAll = function(closures, arities)
          local wrapped, fixed, variadic = {}, bridge.fixed, bridge.variadic
          for name, f in next, closures do
            local arity = arities[name]
            if arity < 0 then wrapped[name] = variadic(f) else wrapped[name] = fixed[arity](f) end
          end
          return wrapped
        end

        bridge.newindex = function(setters, typeName)
          return function(self, key, value)
            local s = setters[key]
            if s == nil then error(format("%s has no member '%s' that scripts can set", typeName, tostring(key)), 2) end
            local r, e = s(self, value)
            if r == ERR then error(e, 2) end
          end
        end

        bridge.staticNewindex = function(setters, typeName)
          return function(_, key, value)
            local s = setters[key]
            if s == nil then error(format("%s has no static member '%s' that scripts can set", typeName, tostring(key)), 2) end
            local r, e = s(value)
            if r == ERR then error(e, 2) end
          end
        end

        bridge.resolveGlobals = function(resolve)
          setmetatable(G, { __metatable = "locked", __index = function(_, key)
            if type(key) ~= "string" then return nil end
            local r, e = resolve(key)
            if r == ERR then error(e, 2) end
            return r
          end })
        end

        bridge.get = function(t, key) return t[key] end

        -- A host function: calls the C closure with the handle of its C# delegate.
        bridge.bindHost = function(call, target)
          return function() local r, e = call(target) if r == ERR then error(e, 2) end end
        end

        """;
}
