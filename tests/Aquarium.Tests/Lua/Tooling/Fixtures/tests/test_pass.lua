local Greeter = require("Game.Greeter")

function test_greets_by_name()
    assert_eq(Greeter.greet("fish"), "hello fish")
end

function test_routine_waits_two_frames()
    local Time = Aquarium.Engine.Time
    local started = Time.frameCount
    Aquarium.Engine.Coroutines.Start(function()
        coroutine.yield(nil)
        coroutine.yield(nil)
        finished_after = Time.frameCount - started
    end)
end

function test_after_the_routine()
    assert_eq(finished_after, 2)
end

-- Not a test: the name lacks the prefix.
function helper_fails()
    error("never called")
end
