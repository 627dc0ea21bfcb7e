-- The game's set-up: globals, the four native modules, native classes by full name, content modules.
print("android", __ANDROID)
for _, name in ipairs({ "cjson", "xml", "lpeg", "pb" }) do
    print(name, type(require(name)))
end
print("simulator", QXROV.RVOSimulator ~= nil)
print("gameobject", Aquarium.Engine.GameObject("probe").name)
print("greeting", require("Game.Greeter").greet("fish"))
