-- A script may step frames itself.
local loop = Aquarium.Engine.EngineLoop.Current
loop:Step(0.1)
loop:Step(0.1)
print("frames", Aquarium.Engine.Time.frameCount)
