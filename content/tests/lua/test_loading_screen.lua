-- Game.LoadingScreen: finds the boot scene's loading screen and shows progress on its LoadSceneCtl.
local LoadingScreen = require("Game.LoadingScreen")
local GameObject = Aquarium.Engine.GameObject
local DestroyImmediate = Aquarium.Engine.EngineObject.DestroyImmediate

-- Tests of one file share the world, so each removes the objects it made.

-- A "Loading Screen" object with a LoadSceneCtl whose text is a real UI text; returns the text.
local function make_screen_object()
    local object = GameObject("Loading Screen")
    local ctl = object:AddComponent(QXFramework.Game.LoadSceneCtl)
    local label = GameObject("Label"):AddComponent(Aquarium.Engine.Text)
    ctl.loadText = label
    return object, label
end

function test_find_without_a_screen_object_is_nil()
    assert_eq(LoadingScreen.find(), nil)
end

function test_find_on_an_object_without_the_control_is_nil()
    local object = GameObject("Loading Screen")
    local found = LoadingScreen.find()
    DestroyImmediate(object)
    assert_eq(found, nil)
end

function test_show_writes_the_whole_percentage()
    local object, label = make_screen_object()
    local screen = LoadingScreen.find()
    assert_true(screen, "the screen is found")
    screen:show(0.375)
    local first = label.text
    screen:show(0.999)
    local second = label.text
    DestroyImmediate(object)
    DestroyImmediate(label.gameObject)
    assert_eq({ first, second }, { "37%", "99%" })
end

function test_fail_names_the_stage_and_shows_the_reason()
    local object, label = make_screen_object()
    local ctl = object:GetComponent(QXFramework.Game.LoadSceneCtl)
    local stage = GameObject("Stage"):AddComponent(Aquarium.Engine.Text)
    local message = GameObject("Message"):AddComponent(Aquarium.Engine.Text)
    ctl.stageText = stage
    ctl.messageText = message
    LoadingScreen.find():fail("The tank scene did not load: a damaged bundle")
    local shown = { stage.text, message.text }
    DestroyImmediate(object)
    DestroyImmediate(label.gameObject)
    DestroyImmediate(stage.gameObject)
    DestroyImmediate(message.gameObject)
    assert_eq(shown, { LoadingScreen.STAGE_FAILED, "The tank scene did not load: a damaged bundle" })
end
