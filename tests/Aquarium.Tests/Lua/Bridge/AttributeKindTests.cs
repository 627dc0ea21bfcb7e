using Aquarium.Engine;
using QXFramework.LuaBridge.LuaView;
using Attribute = QXFramework.LuaBridge.LuaView.Attribute;

namespace Aquarium.Tests.Lua.Bridge;

public sealed class AttributeKindTests : LuaWorld
{
    public AttributeKindTests()
    {
        Preload("ui.Recorder", LuaClasses.Recorder);
    }

    [Theory]
    [InlineData(AttributeType.Rigidbody, typeof(Rigidbody))]
    [InlineData(AttributeType.Rigidbody2D, typeof(Rigidbody2D))]
    [InlineData(AttributeType.TrailRenderer, typeof(TrailRenderer))]
    [InlineData(AttributeType.InputField, typeof(InputField))]
    [InlineData(AttributeType.SpriteRenderer, typeof(SpriteRenderer))]
    [InlineData(AttributeType.ParticleSystem, typeof(ParticleSystem))]
    public void PushAttrToLua_ComponentKind_InjectsThatComponentOfTheReferencedObject(AttributeType kind, Type componentType)
    {
        var part = new GameObject("part");
        Aquarium.Engine.Component component = part.AddComponent(componentType);
        var host = new GameObject("main");
        host.SetActive(false);
        var behaviour = host.AddComponent<LuaBehaviour>();
        behaviour.script = new ScriptDataInfo { filePathNew = "ui/Recorder.lua" };
        var attribute = new Attribute { name = "part", type = kind };
        attribute.SetValue(part.transform);
        behaviour.attrTable = [attribute];

        host.SetActive(true);
        Env.Global.Set("main", behaviour.LuaObject);

        Assert.Same(component, Run("return main.part"));
    }
}
