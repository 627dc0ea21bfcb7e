Aquarium.Engine.Coroutines.Start(function()
    coroutine.yield(nil)
    error("routine failed")
end)
