namespace Aquarium.Lua.Tooling;

/// <summary>The assertion functions every Lua test file gets as globals.</summary>
/// <remarks>
/// <list type="bullet">
/// <item><c>assert_eq(actual, expected [, message])</c>: equal values; tables compare by content, key by key.</item>
/// <item><c>assert_near(actual, expected [, tolerance [, message]])</c>: numbers within tolerance (default 1e-6).</item>
/// <item><c>assert_true(value [, message])</c>: a value other than false and nil.</item>
/// <item><c>assert_error(f [, text [, message]])</c>: calling f raises an error, whose message holds text when given; returns the message.</item>
/// </list>
/// A failed assertion raises an error at the test's line whose message shows the expected and the actual value.
/// </remarks>
public static class LuaAssertions
{
    /// <summary>The Lua chunk that defines the assertions as globals.</summary>
    public const string Source = """
        local type, tostring, pairs, error, pcall, format = type, tostring, pairs, error, pcall, string.format
        local sort, concat, abs, find = table.sort, table.concat, math.abs, string.find

        local function show(value, depth)
            if type(value) == "string" then return format("%q", value) end
            if type(value) ~= "table" then return tostring(value) end
            if depth > 2 then return "{...}" end
            local keys = {}
            for key in pairs(value) do keys[#keys + 1] = key end
            sort(keys, function(a, b) return tostring(a) < tostring(b) end)
            local parts = {}
            for i, key in ipairs(keys) do
                if i > 8 then parts[#parts + 1] = "..." break end
                local shownKey = type(key) == "string" and key or "[" .. show(key, depth + 1) .. "]"
                parts[#parts + 1] = shownKey .. " = " .. show(value[key], depth + 1)
            end
            return "{" .. concat(parts, ", ") .. "}"
        end

        local function equal(a, b)
            if a == b then return true end
            if type(a) ~= "table" or type(b) ~= "table" then return false end
            for key, value in pairs(a) do
                if not equal(value, b[key]) then return false end
            end
            for key in pairs(b) do
                if a[key] == nil then return false end
            end
            return true
        end

        local function fail(message, text)
            error((message and (tostring(message) .. ": ") or "") .. text, 3)
        end

        function assert_eq(actual, expected, message)
            if not equal(actual, expected) then
                fail(message, "expected " .. show(expected, 0) .. ", got " .. show(actual, 0))
            end
        end

        function assert_near(actual, expected, tolerance, message)
            tolerance = tolerance or 1e-6
            if type(actual) ~= "number" or type(expected) ~= "number" then
                fail(message, "expected a number near " .. show(expected, 0) .. ", got " .. show(actual, 0))
            elseif abs(actual - expected) > tolerance then
                fail(message, format("expected %.17g within %g, got %.17g (off by %g)", expected, tolerance, actual, abs(actual - expected)))
            end
        end

        function assert_true(value, message)
            if not value then fail(message, "expected a true value, got " .. show(value, 0)) end
        end

        function assert_error(f, text, message)
            local ok, raised = pcall(f)
            if ok then fail(message, "expected an error, got none") end
            raised = tostring(raised)
            if text ~= nil and not find(raised, text, 1, true) then
                fail(message, "expected an error containing " .. show(text, 0) .. ", got " .. show(raised, 0))
            end
            return raised
        end
        """;
}
