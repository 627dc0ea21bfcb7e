using System.Numerics;
using Aquarium.Engine;
using QXFramework.LuaBridge.LuaView;
using Attribute = QXFramework.LuaBridge.LuaView.Attribute;

namespace Aquarium.Tests.Lua.Bridge;

public sealed class AttributeTests : LuaWorld
{
    [Theory]
    [InlineData(ScriptType.FilePathNew, "ui/shop/ShopView.lua", "ui.shop.ShopView")]
    [InlineData(ScriptType.FilePathNew, "ui/shop/ShopView", "ui.shop.ShopView")]
    [InlineData(ScriptType.FileName, "Game.Main", "Game.Main")]
    public void GetLuaFilePath_Description_GivesModuleName(ScriptType type, string name, string module)
    {
        var info = new ScriptDataInfo { type = type, filePathNew = name, filename = name };

        Assert.Equal(module, info.getLuaFilePath());
    }

    [Fact]
    public void GetLuaFilePath_TextAsset_IsUnsupported()
    {
        var error = Assert.Throws<NotSupportedException>(() => new ScriptDataInfo { type = ScriptType.TextAsset }.getLuaFilePath());
        Assert.Equal("unsupport", error.Message);
    }

    /// <summary>A component that keeps a script description, as a Lua behaviour does, without running Lua.</summary>
    public sealed class ScriptHolder : Component
    {
        public ScriptDataInfo script = new();
    }

    [Theory]
    [InlineData(ScriptType.FileName, "Game.Main", false)]
    [InlineData(ScriptType.TextAsset, null, true)]
    [InlineData(ScriptType.FilePathNew, "Game.Main", true)]
    public void Description_StoredByACopyAndLoaded_DropsTheFieldItsKindDoesNotUse(ScriptType type, string? filename, bool keepsText)
    {
        ScriptHolder original = new GameObject("holder").AddComponent<ScriptHolder>();
        original.script = new ScriptDataInfo { type = type, filename = "Game.Main", text = new TextAsset("return {}") };

        ScriptHolder copy = EngineObject.Instantiate(original);

        foreach (ScriptDataInfo stored in (ScriptDataInfo[])[original.script, copy.script])
        {
            Assert.Equal(filename, stored.filename);
            Assert.Equal(keepsText, stored.text != null);
        }
    }

    [Fact]
    public void Description_LoadedFromATemplate_OfKindTextAssetDropsItsFilename()
    {
        const string template = """
            { "objects": [ { "name": "holder", "components": [ { "type": "Aquarium.Tests.Lua.Bridge.AttributeTests+ScriptHolder",
              "fields": { "script": { "type": "TextAsset", "filename": "Game.Main" } } } ] } ] }
            """;

        var holder = (GameObject)new TemplateAssetReader().Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(template)),
            "Assets/holder.prefab.json", typeof(GameObject), AssetResolver.Current);

        ScriptDataInfo loaded = holder.GetComponent<ScriptHolder>()!.script;
        Assert.Equal(ScriptType.TextAsset, loaded.type);
        Assert.Null(loaded.filename);
    }

    [Theory]
    [InlineData(ScriptType.FileName, false, "type can't be FileName")]
    [InlineData(ScriptType.FilePathNew, true, "")]
    [InlineData(ScriptType.TextAsset, true, "")]
    public void CheckCorrectType_Kind_RefusesOnlyFileName(ScriptType type, bool ok, string message)
    {
        Assert.Equal(ok, ScriptDataInfo.CheckCorrectType(type, out string error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void SetValueGetValue_EachValueKind_RoundTrips()
    {
        var host = new GameObject("host");
        var values = new (AttributeType Type, object Value)[]
        {
            (AttributeType.Int, 3), (AttributeType.String, "s"), (AttributeType.Float, 2.5f), (AttributeType.Bool, true),
            (AttributeType.Color, new Color(1, 0, 0, 1)), (AttributeType.Vector2, new Vector2(1, 2)),
            (AttributeType.Vector3, new Vector3(1, 2, 3)), (AttributeType.Vector4, new Vector4(1, 2, 3, 4)),
            (AttributeType.Object, host), (AttributeType.SceneObject, host), (AttributeType.Component, host.transform),
            (AttributeType.Transform, host.transform), (AttributeType.Bounds, new Bounds(Vector3.One, Vector3.UnitY)),
        };
        foreach (var (type, value) in values)
        {
            var attribute = new AttributeBase { type = type };
            attribute.SetValue(value);
            Assert.Equal(value, attribute.GetValue());
        }
    }

    [Fact]
    public void SetValueGetValue_WrongTypes_AreCastErrors()
    {
        var attribute = new AttributeBase { type = AttributeType.Int };
        Assert.Throws<InvalidCastException>(() => attribute.SetValue("seven"));
        attribute.SetValue(7);
        Assert.Throws<InvalidCastException>(() => attribute.GetValue<string>());
        Assert.Equal(7, attribute.GetValue<int>());
        Assert.Null(new AttributeBase { type = AttributeType.SceneObject }.GetValue<GameObject>());
    }

    [Fact]
    public void ListKind_OnPlainBase_IsRefused()
    {
        var attribute = new AttributeBase { type = AttributeType.List };

        Assert.Equal("unsupported ,need implementation in subClass", Assert.Throws<NotImplementedException>(attribute.GetValue).Message);
        Assert.Equal("unsupported ,need implementation in subClass", Assert.Throws<NotImplementedException>(() => attribute.SetValue(null)).Message);
    }

    [Fact]
    public void ComponentKinds_FindComponentOfKindOnStoredObject_NilWhenMissingOrDestroyed()
    {
        var host = new GameObject("host");
        host.SetActive(false);
        var behaviour = host.AddComponent<LuaBehaviour>();
        var attribute = new AttributeBase { type = AttributeType.LuaBehaviour, ComponentValue = host.transform };
        var missing = new AttributeBase { type = AttributeType.LuaBehaviour, ComponentValue = new GameObject("bare").transform };

        Assert.Same(behaviour, attribute.GetValue());
        Assert.Null(missing.GetValue());
        Assert.False(missing.CheckCorrectComponent(missing.ComponentValue, out string message));
        Assert.Equal("can't find Component <LuaBehaviour> in bare (GameObject)", message);
        Assert.True(attribute.CheckCorrectComponent(host.transform, out _));
        Assert.True(attribute.CheckCorrectComponent(null, out _));

        EngineObject.DestroyImmediate(host);

        Assert.Null(attribute.GetValue());
    }

    [Theory]
    [InlineData(AttributeType.SphereCollider, typeof(SphereCollider))]
    [InlineData(AttributeType.Collider, typeof(BoxCollider))]
    [InlineData(AttributeType.Animator, typeof(Animator))]
    [InlineData(AttributeType.Camera, typeof(Camera))]
    [InlineData(AttributeType.Renderer, typeof(LineRenderer))]
    [InlineData(AttributeType.Image, typeof(Image))]
    [InlineData(AttributeType.RectTransform, typeof(RectTransform))]
    public void GetValue_EngineComponentKind_FindsThatComponentBesideTheStoredOne(AttributeType type, Type componentType)
    {
        var host = new GameObject("host");
        host.SetActive(false);
        Aquarium.Engine.Component component = host.AddComponent(componentType);
        var attribute = new AttributeBase { type = type, ComponentValue = host.transform };

        Assert.Same(component, attribute.GetValue());
    }

    [Theory]
    [InlineData(AttributeType.Transform, false)]
    [InlineData(AttributeType.List, false)]
    [InlineData(AttributeType.RectTransform, true)]
    [InlineData(AttributeType.ParticleSystem, true)]
    [InlineData(AttributeType.AnimationClip, false)]
    [InlineData(AttributeType.Bounds, false)]
    [InlineData(AttributeType.ScrollView, true)]
    [InlineData(AttributeType.LuaTableFromLuaBeh, true)]
    [InlineData(AttributeType.SpriteRenderer, true)]
    public void CanShowComponentValue_Kind_TrueForComponentKinds(AttributeType type, bool expected)
    {
        Assert.Equal(expected, new AttributeBase { type = type }.CanShowComponentValue());
    }

    [Fact]
    public void AttributesArray_Get_FirstExactNameOrNull()
    {
        AttributesArray array = new List<Attribute>
        {
            new() { name = "a", type = AttributeType.Int, IntValue = 1 },
            new() { name = "a", type = AttributeType.Int, IntValue = 2 },
            new() { name = "b ", type = AttributeType.String, StringValue = "x" },
        };

        Assert.Equal(1, array.Get<int>("a"));
        Assert.Null(array.Get("b"));
        Assert.Equal("x", array.Get<string>("b "));
        Assert.Equal(2, array[1].IntValue);
        Assert.Null(new AttributesArray().Get("a"));
        Assert.Equal(3, array.Attributes.Count);
    }
}
