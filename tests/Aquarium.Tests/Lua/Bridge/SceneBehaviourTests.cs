using System.Diagnostics.CodeAnalysis;
using System.Text;
using Aquarium.Engine;
using QXFramework.LuaBridge.LuaView;

namespace Aquarium.Tests.Lua.Bridge;

/// <summary>Lua behaviours set up by a scene file, as the game's scenes set them up.</summary>
public sealed class SceneBehaviourTests : LuaWorld
{
    private const string Scene = """
        { "objects": [
          { "name": "shop",
            "components": [ { "type": "QXFramework.LuaBridge.LuaView.LuaBehaviour", "fields": {
              "script": { "filePathNew": "ui/Recorder.lua" },
              "attrTable": [
                { "name": "title", "type": "String", "StringValue": "shop" },
                { "name": "slots", "type": "List", "ListValue": [ { "type": "Int", "IntValue": 3 }, { "type": "Vector3", "Vector3Value": [1, 2, 3] } ] },
                { "name": "panel", "type": "LuaTableFromLuaBeh", "ComponentValue": { "ref": "panel" } } ] } } ] },
          { "id": "panel", "name": "panel",
            "components": [ { "type": "QXFramework.LuaBridge.LuaView.LuaBehaviour", "fields": { "script": { "filePathNew": "ui/Recorder" } } } ] } ] }
        """;

    private readonly MemorySceneSource _source = new();

    public SceneBehaviourTests()
    {
        Preload("ui.Recorder", LuaClasses.Recorder);
        SceneManager.AddSceneSource(_source);
    }

    public override void Dispose()
    {
        SceneManager.RemoveSceneSource(_source);
        base.Dispose();
    }

    [Fact]
    public void LoadScene_LuaBehavioursWithAttributes_ShareObjectsAcrossTheLoad()
    {
        GameObject[] roots = SceneManager.LoadScene("Shop").GetRootGameObjects();
        LuaBehaviour shop = roots[0].GetComponent<LuaBehaviour>()!;
        LuaBehaviour panel = roots[1].GetComponent<LuaBehaviour>()!;
        Env.Global.Set("shop", shop.LuaObject);
        Env.Global.Set("panel", panel.LuaObject);

        object?[] values = Env.DoString("return shop.title, #shop.slots, shop.slots[1], shop.slots[2].Z, rawequal(shop.panel, panel), panel.id");

        Assert.Equal(new object?[] { "shop", 2L, 3L, 3.0, true, 2L }, values);
        Assert.Equal(["1:new", "2:new", "2:OnPushAttr:true", "1:OnPushAttr:true", "1:Awake", "1:OnEnable", "2:Awake", "2:OnEnable"], Events());
    }

    private sealed class MemorySceneSource : ISceneSource
    {
        public bool TryOpenScene(string nameOrPath, [NotNullWhen(true)] out Stream? data, [NotNullWhen(true)] out string? scenePath)
        {
            data = nameOrPath == "Shop" ? new MemoryStream(Encoding.UTF8.GetBytes(Scene)) : null;
            scenePath = data == null ? null : "Assets/Scenes/Shop.scene.json";
            return data != null;
        }
    }
}
