/*
 * Assembles the text of a Lua chunk from a fixed body, one generated wrapper per parameter count,
 * and a final return of the table that holds the host's helpers. LuaPreludeCode compiles this text
 * while it has no bytecode kept, then loads the bytecode instead. The body copies functions such
 * as debug.getinfo into locals before it removes debug from the globals, so its closures keep
 * working while scripts cannot reach that library. Functions supplied by the host report failure
 * by returning the marker ERR and a message, and the Lua code around them turns that pair into an
 * error. Running the chunk also leaves Lua's debug hook set on its thread, which
 * LuaRaisingHook.Prepare must collect straight afterwards.
 */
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

    /// <summary>
    /// The leading "=" makes Lua show the rest as it stands in messages, so positions read
    /// "bridge:" and a line. The body's raise function compares info.source, which keeps the "=",
    /// with the literal "=bridge" to walk past the bridge's own frames. Change both together: if
    /// they differ, the walk stops at its first step and pattern errors name a line of the bridge
    /// instead of the script's.
    /// </summary>
    public const string ChunkName = "=bridge";

    /// <summary>
    /// Built when the type is initialized. Body and MaxFixedArity are constants, so the order of
    /// the static members does not matter here. Nothing in the text belongs to one state: the
    /// marker and the host's functions arrive through "..." when the chunk runs, which is why
    /// bytecode made in one state can serve another.
    /// </summary>
    public static readonly string Source = Build();

    /// <summary>
    /// The pieces form a single chunk, so the generated lines can use the locals ERR, error and
    /// bridge that the body declares. Appended ahead of the body, the same names would be looked up
    /// as globals and the chunk would fail on the nil bridge.
    /// </summary>
    static string Build()
    {
        // The blank line before the closing quotes of Body gives it a trailing newline. Without
        // it, the body's last "end" would run into the next word as "endbridge" and the chunk
        // would not compile.
        var text = new StringBuilder(Body);
        text.Append("bridge.fixed = {}\n");
        // The bound is inclusive: with a maximum of 12 this writes 13 wrappers, for 0 to 12
        // parameters. wrapAll indexes bridge.fixed with any arity that is not negative, so a
        // larger count must be passed as -1 to get the variadic wrapper; 13 would find nil and
        // fail when called. wrapAll reads the table only when it runs, so filling it after wrapAll
        // is defined is fine.
        for (int arity = 0; arity <= MaxFixedArity; arity++)
        {
            // Arity 3 gives "a1, a2, a3". Arity 0 gives an empty string, which leaves valid
            // "function()" and "f()". The numbered names cannot hide f, r, e or ERR in the
            // generated line.
            var args = string.Join(", ", Enumerable.Range(1, arity).Select(i => "a" + i));
            // The parameter list fixes what f receives: for arity 2, a call with one argument
            // passes nil as the second, and a third argument is dropped. Only the first result
            // reaches the script, since the second is the message that goes with ERR. By the time
            // error runs, f has returned, so the raise unwinds no managed frame, and level 2
            // places it at the wrapper's caller. Being an interpolated string, the line would need
            // any literal Lua brace doubled.
            text.Append($"bridge.fixed[{arity}] = function(f) return function({args}) local r, e = f({args}) if r == ERR then error(e, 2) end return r end end\n");
        }
        // bridge is a local of the chunk, so this return is what hands its functions to the host.
        // Lua accepts return only as the last statement of a block, so further generated code has
        // to be appended before it.
        text.Append("return bridge\n");
        return text.ToString();
    }

    // Arguments: the error marker, a function answering the instruction-budget error, one telling
    // whether the current call has spent its budget, one answering a deferred error's message and
    // the counted pattern functions.
    const string Body = """
        local ERR, budgetMessage, budgetSpent, takeDeferred, patterns = ...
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

        -- The stock pattern functions run in C, out of the budget's reach: these count their steps.
        do
          local find, match, gsub, gsubNext = patterns.find, patterns.match, patterns.gsub, patterns.gsubNext
          local gmatchStart, gmatchNext = patterns.gmatchStart, patterns.gmatchNext
          local sub, byte, concat = string.sub, string.byte, table.concat
          -- Raised at the first caller outside the bridge, whose line the stock messages name.
          local function raise(message)
            local level = 2
            while true do
              local info = getinfo(level, "S")
              if info == nil or info.source ~= "=bridge" then break end
              level = level + 1
            end
            error(message, level)
          end
          local function check(...)
            if (...) == ERR then raise((select(2, ...))) end
            return ...
          end
          string.find = function(...) return check(find(...)) end
          string.match = function(...) return check(match(...)) end
          string.gmatch = function(...)
            local state = check(gmatchStart(...))
            return function() return check(gmatchNext(state)) end
          end
          local function replacementOf(repl, isTable, start, stop, ...)
            if start == ERR then raise(stop) end
            if start == nil then return nil end
            if isTable then return start, stop, repl[(...)] end
            return start, stop, (repl(...))
          end
          local function substituteByCall(s, p, repl, max)
            local isTable, anchor = type(repl) == "table", byte(p, 1) == 94
            local parts, n, count, from, last = {}, 0, 0, 1, 0
            while count < max do
              local start, stop, value = replacementOf(repl, isTable, gsubNext(s, p, from, last))
              if start == nil then break end
              count = count + 1
              if start > from then n = n + 1 parts[n] = sub(s, from, start - 1) end
              if not value then
                value = sub(s, start, stop - 1)
              elseif type(value) ~= "string" and type(value) ~= "number" then
                raise(format("invalid replacement value (a %s)", type(value)))
              end
              n = n + 1 parts[n] = value
              from, last = stop, stop
              if anchor then break end
            end
            if count == 0 then return s, 0 end
            n = n + 1 parts[n] = sub(s, from)
            return concat(parts, "", 1, n), count
          end
          string.gsub = function(...)
            local r1, r2, r3, r4 = gsub(...)
            if r1 == ERR then raise(r2) end
            if r1 ~= true then return r1, r2 end
            return substituteByCall(r2, r3, (select(3, ...)), r4)
          end
        end

        -- Makes the hook table the count hook's error path relies on.
        sethook(function() end, "", 1000000000)

        local bridge = {}

        bridge.budgetExceeded = function() error(budgetMessage(), 2) end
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
