local Time = Aquarium.Engine.Time
local started = Time.frameCount
Aquarium.Engine.Coroutines.Start(function()
    coroutine.yield(nil)
    coroutine.yield(nil)
    print("done after " .. (Time.frameCount - started) .. " frames")
end)
print("started")
