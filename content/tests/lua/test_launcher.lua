-- The main module as the launcher sees it: require("Launcher") reads Assets/Res/lua/Launcher.bytes.
local Launcher = require("Launcher")

-- Runs f with print captured; returns the printed lines.
local function printed(f)
    local lines, original = {}, print
    print = function(...) lines[#lines + 1] = table.concat({ ... }, "\t") end
    local ok, err = pcall(f)
    print = original
    if not ok then error(err, 0) end
    return lines
end

function test_module_returns_a_table()
    assert_eq(type(Launcher), "table")
end

function test_life_cycle_functions_are_functions_or_absent()
    local names = { "Awake", "onEnable", "onDisable", "Start", "Update", "FixedUpdate", "LateUpdate",
        "OnApplicationFocus", "OnApplicationPause", "OnApplicationQuit", "OnDestroy" }
    for _, name in ipairs(names) do
        local kind = type(Launcher[name])
        assert_true(kind == "function" or kind == "nil", name .. " is a " .. kind)
    end
end

function test_awake_says_so()
    assert_eq(printed(function() Launcher:Awake() end), { "Launcher awake" })
end

function test_runs_in_the_game_environment()
    assert_eq(__ANDROID, true)
    assert_true(QXROV.RVOSimulator, "native classes by full name")
end
