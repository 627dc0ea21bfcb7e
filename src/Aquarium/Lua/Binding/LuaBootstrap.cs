namespace QXFramework.LuaBridge.Binding;

/// <summary>The Lua half of the binding, run once when an environment starts; it returns the helper table.</summary>
internal static class LuaBootstrap
{
    /// <summary>Chunk name of the helper code, as it shows in tracebacks.</summary>
    public const string ChunkName = "=binding";

    /// <summary>The helper code.</summary>
    /// <remarks>
    /// <c>wrap(f, arity)</c> puts the Lua wrapper around a binding closure <c>f</c> that returns
    /// <c>true, results...</c>, <c>false, message</c> or <c>nil, value</c>. With a fixed arity it makes a plain function of that
    /// many parameters and one result (no varargs, so it is cheap); otherwise a vararg one. Either raises
    /// the message at level 2, the caller of the wrapper (metamethods below tail-call their wrappers so that
    /// the caller is the script), and the value, which a script's function raised inside the call, unchanged.
    /// </remarks>
    public const string Source = """
        local error, type, setmetatable, load, concat, traceback = error, type, setmetatable, load, table.concat, debug.traceback
        local H = {}
        local fixedFactories = {}

        local function check(ok, ...)
          if ok then return ... end
          error((...), ok == nil and 0 or 2)
        end

        function H.wrap(f, arity)
          if arity < 0 then
            return function(...) return check(f(...)) end
          end
          local factory = fixedFactories[arity]
          if factory == nil then
            local names = {}
            for i = 1, arity do names[i] = "a" .. i end
            local p = concat(names, ",")
            factory = load("local f, error = ... return function(" .. p .. ") local ok, r = f(" .. p ..
              ") if ok then return r end error(r, ok == nil and 0 or 2) end", "=binding")
            fixedFactories[arity] = factory
          end
          return factory(f, error)
        end

        function H.msgh(e)
          H.traceback = traceback(nil, 2)
          return e
        end

        -- The runaway guard's Lua half (RunawayGuard): the count hook its watchdog turns on, registered for every
        -- thread, and coroutine functions that resume through C# so the guard knows which threads a call runs on.
        function H.guard(check, resume, stopped)
          local sethook, gethook, getinfo, create, close, status = debug.sethook, debug.gethook, debug.getinfo, coroutine.create, coroutine.close, coroutine.status
          -- A stopped call is stopped again at each instruction, but not inside this helper code, which only passes
          -- on the error that stopped it (the error of a coroutine, say) to the script.
          local function hook()
            local stop = check()
            if stop and getinfo(2, "S").source ~= "=binding" then error(stop, 2) end
          end
          -- An empty mask registers the hook for the thread and leaves it off.
          local function watch(co) sethook(co, hook, "") return co end
          local function unwrap(co, ok, ...)
            if ok then return ... end
            if status(co) == "dead" then close(co) end
            error((...), 2)
          end
          coroutine.resume = resume
          function coroutine.create(f) return watch(create(f)) end
          function coroutine.wrap(f)
            local co = watch(create(f))
            return function(...) return unwrap(co, resume(co, ...)) end
          end
          -- A script that turns its own hook off gets the guard's back, still on if the guard had turned it on; since
          -- that starts the hook's count afresh, the guard is asked here too, or turning it off in a loop would escape it.
          function debug.sethook(...)
            local co = ...
            if type(co) ~= "thread" then co = nil end
            local before, _, count = gethook(co)
            sethook(...)
            if not gethook(co) then
              if before ~= hook then count = 0 end
              if co then sethook(co, hook, "", count) else sethook(hook, "", count) end
            end
            if before == hook and count > 0 then
              local stop = check()
              if stop then error(stop, 2) end
            end
          end
          -- Lua runs a message handler with hooks off when the hook raised the error, so a handler that loops for ever
          -- could not be stopped: once the call is stopped, handlers are left out and the stop passes on as raised.
          -- Each handler is wrapped once, and kept while the handler lives. A handler that is no function is refused here
          -- as xpcall refuses it, so the error names the script's line rather than this one.
          local xpcall, guarded = xpcall, setmetatable({}, { __mode = "k" })
          _G.xpcall = function(...)
            local f, handler = ...
            if type(handler) ~= "function" then
              local meta = getmetatable(handler)
              local got = select("#", ...) < 2 and "no value"
                or type(meta) == "table" and type(rawget(meta, "__name")) == "string" and meta.__name
                or type(handler)
              error(("bad argument #2 to 'xpcall' (function expected, got %s)"):format(got), 2)
            end
            local wrapped = guarded[handler]
            if not wrapped then
              wrapped = function(e)
                if stopped() then return e end
                return handler(e)
              end
              guarded[handler] = wrapped
            end
            return xpcall(f, wrapped, select(3, ...))
          end
          -- Registered for the main thread with a count it never reaches: C# takes the dispatcher from it and turns it off.
          sethook(hook, "", 1 << 30)
          return watch
        end

        function H.get(t, k) return t[k] end
        function H.set(t, k, v) t[k] = v end

        function H.memberMeta(methods, getters, setters, missGet, missSet)
          return {
            __index = function(self, k)
              local m = methods[k]
              if m ~= nil then return m end
              local g = getters[k]
              if g ~= nil then return g(self) end
              return missGet(self, k)
            end,
            __newindex = function(self, k, v)
              local s = setters[k]
              if s ~= nil then return s(self, v) end
              return missSet(self, k, v)
            end,
          }
        end

        function H.namespaceMeta(missGet)
          return { __index = function(self, k) return missGet(self, k) end }
        end

        local letters = { "X", "Y", "Z", "W" }
        function H.vectorOps(mt, n)
          local function each(pattern, sep)
            local parts = {}
            for i = 1, n do parts[i] = (pattern:gsub("%$", letters[i])) end
            return concat(parts, sep)
          end
          local function make(body) return "setmetatable({" .. each(body, ",") .. "}, mt)" end
          local src = "local mt, setmetatable, type, format = ... " ..
            "mt.__add = function(a, b) return " .. make("$=a.$+b.$") .. " end " ..
            "mt.__sub = function(a, b) return " .. make("$=a.$-b.$") .. " end " ..
            "mt.__unm = function(a) return " .. make("$=-a.$") .. " end " ..
            "mt.__mul = function(a, b) if type(a) == 'number' then a, b = b, a end " ..
              "if type(b) == 'number' then return " .. make("$=a.$*b") .. " end return " .. make("$=a.$*b.$") .. " end " ..
            "mt.__div = function(a, b) if type(b) == 'number' then return " .. make("$=a.$/b") .. " end return " ..
              make("$=a.$/b.$") .. " end " ..
            "mt.__eq = function(a, b) return " .. each("a.$==b.$", " and ") .. " end " ..
            "mt.__tostring = function(a) return format('<" .. each("%g", ", ") .. ">', " .. each("a.$", ",") .. ") end"
          load(src, "=vector")(mt, setmetatable, type, string.format)
        end

        function H.quaternionOps(mt)
          mt.__mul = function(a, b)
            return setmetatable({
              X = a.W * b.X + a.X * b.W + a.Y * b.Z - a.Z * b.Y,
              Y = a.W * b.Y - a.X * b.Z + a.Y * b.W + a.Z * b.X,
              Z = a.W * b.Z + a.X * b.Y - a.Y * b.X + a.Z * b.W,
              W = a.W * b.W - a.X * b.X - a.Y * b.Y - a.Z * b.Z,
            }, mt)
          end
          mt.__eq = function(a, b) return a.X == b.X and a.Y == b.Y and a.Z == b.Z and a.W == b.W end
          mt.__tostring = function(a) return string.format("{X:%g Y:%g Z:%g W:%g}", a.X, a.Y, a.Z, a.W) end
        end

        return H
        """;
}
