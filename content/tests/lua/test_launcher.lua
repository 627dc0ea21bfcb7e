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

-- A main-table instance as the launcher makes it: the module's functions with its own fields.
local function instance(fields)
    return setmetatable(fields or {}, { __index = Launcher })
end

-- A stand-in for the result of ResMgr:LoadBundle or ResMgr:LoadSceneAsync.
local function loading(done, progress, exception)
    return { IsDone = done, Progress = progress, Exception = exception }
end

function test_life_cycle_functions_are_functions_or_absent()
    local names = { "Awake", "onEnable", "onDisable", "Start", "Update", "FixedUpdate", "LateUpdate",
        "OnApplicationFocus", "OnApplicationPause", "OnApplicationQuit", "OnDestroy" }
    for _, name in ipairs(names) do
        local kind = type(Launcher[name])
        assert_true(kind == "function" or kind == "nil", name .. " is a " .. kind)
    end
end

-- Runs f with ResMgr standing in: it records what is asked and hands out the given loads.
local function with_resources(sounds, scene, f)
    local asked = {}
    local real = ResMgr
    ResMgr = {
        LoadBundle = function(_, name) asked[#asked + 1] = { name } return sounds end,
        LoadSceneAsync = function(_, path, mode) asked[#asked + 1] = { path, mode } return scene end,
    }
    local ok, err = pcall(f)
    ResMgr = real
    assert_true(ok, err)
    return asked
end

function test_awake_loads_the_sounds_and_the_tank_scene_at_once()
    local sounds, scene = loading(false, 0), loading(false, 0)
    local self = instance()
    local asked = with_resources(sounds, scene, function()
        Launcher.Awake(self)
        Launcher.Update(self)
    end)
    assert_eq(asked, { { Launcher.SOUND_BUNDLE }, { Launcher.TANK_SCENE, Aquarium.Engine.LoadSceneMode.Single } })
    assert_eq(scene.AllowSceneActivation, false, "the tank waits for the sounds")
    assert_eq(self.screen, nil, "the test world has no loading screen")

    sounds.IsDone = true
    sounds.Result = "the sounds' handle"
    Launcher.Update(self)
    assert_eq(scene.AllowSceneActivation, true)
    assert_eq(self.sounds, "the sounds' handle", "the handle is kept, so the bundle stays loaded")
    assert_eq(self.scene, scene)
end

function test_sounds_that_fail_to_load_are_reported_and_the_tank_still_loads()
    local scene = loading(false, 0)
    scene.AllowSceneActivation = false
    local self = instance({ soundLoading = loading(true, 1, { Message = "no such bundle" }), scene = scene })
    assert_eq(printed(function() Launcher.Update(self) end), { "The sounds did not load: no such bundle" })
    assert_eq(scene.AllowSceneActivation, true)
end

function test_a_scene_done_before_the_sounds_waits_for_them()
    local sounds = loading(false, 0.5)
    local scene = loading(true, 1, { Message = "no bundle holds the scene" })
    local self = instance({ soundLoading = sounds, scene = scene })
    assert_eq(printed(function() Launcher.Update(self) end), {})
    sounds.IsDone = true
    assert_eq(printed(function() Launcher.Update(self) end), { "The tank scene did not load: no bundle holds the scene" })
end

function test_tank_scene_is_an_asset_of_the_content()
    -- Asset paths drop the leading "Assets/" of the content folder's files.
    local path = Aquarium.Engine.Application.contentPath .. "/Assets/" .. Launcher.TANK_SCENE
    local file = io.open(path, "rb")
    assert_true(file, path .. " exists")
    file:close()
end

function test_update_before_start_does_nothing()
    assert_eq(printed(function() Launcher.Update(instance()) end), {})
end

function test_update_while_loading_shows_the_progress_of_both_loads()
    local shown = {}
    local screen = { show = function(_, progress) shown[#shown + 1] = progress end }
    local sounds = loading(false, 0.5)
    local self = instance({ soundLoading = sounds, scene = loading(false, 0.25), screen = screen })
    Launcher.Update(self)
    sounds.IsDone = true
    self.scene.Progress = 0.5
    Launcher.Update(self)
    assert_eq(shown, { 0.375, 0.75 }, "the sounds count as loaded once done")
end

function test_update_once_loaded_lets_go_and_says_so()
    local scene = loading(true, 1)
    local self = instance({ scene = scene, screen = {} })
    assert_eq(printed(function() Launcher.Update(self) end), { "The tank scene is playing" })
    assert_eq(self.scene, nil)
    assert_eq(self.screen, nil)
    assert_eq(printed(function() Launcher.Update(self) end), {}, "nothing more after the load")
end

function test_update_after_a_failed_load_reports_the_error_in_the_console_and_on_the_screen()
    local failures = {}
    local screen = { fail = function(_, message) failures[#failures + 1] = message end }
    local scene = loading(true, 1, { Message = "no bundle holds the scene" })
    local self = instance({ scene = scene, screen = screen })
    assert_eq(printed(function() Launcher.Update(self) end), { "The tank scene did not load: no bundle holds the scene" })
    assert_eq(failures, { "The tank scene did not load: no bundle holds the scene" })
    assert_eq(printed(function() Launcher.Update(self) end), {}, "nothing more after the failure")
end
