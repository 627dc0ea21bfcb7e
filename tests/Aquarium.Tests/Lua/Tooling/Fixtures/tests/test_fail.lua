function test_wrong_sum()
    assert_eq(1 + 2, 4)
end

function test_right_sum()
    assert_eq(1 + 2, 3)
end

function test_routine_error()
    Aquarium.Engine.Coroutines.Start(function()
        coroutine.yield(nil)
        error("routine broke")
    end)
end

function test_endless_routine()
    Aquarium.Engine.Coroutines.Start(function()
        while true do coroutine.yield(nil) end
    end)
end

function test_missing_module()
    -- require's message lists every place it looked, one per line.
    require("No.Such.Module")
end
