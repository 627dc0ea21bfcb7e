/*
 * Tests how a scene component drives a Lua object: creation, attribute values, engine events and
 * destruction. Most tests build an inactive object with MakeBehaviour, set its fields, then
 * activate it, which creates the Lua object, pushes the attributes and calls Awake and OnEnable.
 * The Recorder class numbers its instances and logs each event into a Lua global, so the expected
 * lists check both the order and the receiving object. "2:Awake", for example, is Awake on the
 * second instance created.
 */
using System.Numerics;
using System.Reflection;
using Aquarium.Engine;
using QXFramework.LuaBridge.Binding;
using QXFramework.LuaBridge.LuaView;
using Attribute = QXFramework.LuaBridge.LuaView.Attribute;

namespace Aquarium.Tests.Lua.Bridge;

public sealed class LuaBehaviourTests : LuaWorld
{
    public LuaBehaviourTests()
    {
        // The module must be registered before a behaviour asks for it. The script path
        // "ui/Recorder.lua" used below resolves to this dotted name.
        Preload("ui.Recorder", LuaClasses.Recorder);
    }

    /// <summary>An inactive scene object with a Lua behaviour of the recorder class, so fields can be set before its creation runs.</summary>
    private static LuaBehaviour MakeBehaviour(string name, bool singleton = false, GameObject? parent = null)
    {
        var host = new GameObject(name);
        host.SetActive(false);
        if (parent != null) host.transform.SetParent(parent.transform, false);
        var behaviour = host.AddComponent<LuaBehaviour>();
        behaviour.script = new ScriptDataInfo { filePathNew = "ui/Recorder.lua" };
        behaviour.isScriptSingleton = singleton;
        return behaviour;
    }

    /// <summary>
    /// Wraps one named value the way the component stores it. The type decides how the value is
    /// later handed to Lua.
    /// </summary>
    private static Attribute Attr(string name, AttributeType type, object? value)
    {
        var attribute = new Attribute { name = name, type = type };
        attribute.SetValue(value);
        return attribute;
    }

    [Fact]
    public void LuaBehaviour_WithAttributes_GetsObjectValuesAndEventsInOrder()
    {
        LuaBehaviour main = MakeBehaviour("main");
        LuaBehaviour later = MakeBehaviour("later");
        var anchor = new GameObject("anchor");
        main.attrTable =
        [
            Attr("count", AttributeType.Int, 7),
            Attr(" title ", AttributeType.String, "shop"),
            Attr("speed", AttributeType.Float, 1.5f),
            Attr("on", AttributeType.Bool, true),
            Attr("dir", AttributeType.Vector3, new Vector3(1, 2, 3)),
            Attr("anchor", AttributeType.SceneObject, anchor),
            Attr("anchorTr", AttributeType.Transform, anchor.transform),
            Attr("   ", AttributeType.Int, 99),
            Attr("items", AttributeType.List, new List<AttributeBase>
            {
                new() { type = AttributeType.Int, IntValue = 4 },
                new() { type = AttributeType.String, StringValue = "five" },
            }),
            Attr("peer", AttributeType.LuaTableFromLuaBeh, later),
            Attr("peerBeh", AttributeType.LuaBehaviour, later.transform),
        ];

        // The order of activation matters. The main object goes first while its peer is still
        // inactive, so pushing the peer attribute has to create the peer's Lua object early.
        main.gameObject.SetActive(true);
        later.gameObject.SetActive(true);
        // Start waits for a frame, so both Start entries come after all Awake and OnEnable
        // entries.
        Step();
        // Disabling first logs OnDisable; destroying the disabled object then adds only OnDestroy,
        // not a second OnDisable.
        main.enabled = false;
        EngineObject.DestroyImmediate(main.gameObject);

        // The peer is made while the main object's attributes are pushed, before the main object's own creation ends.
        Assert.Equal(
            ["1:new", "2:new", "2:OnPushAttr:true", "1:OnPushAttr:true", "1:Awake", "1:OnEnable", "2:Awake", "2:OnEnable",
             "1:Start", "2:Start", "1:OnDisable", "1:OnDestroy"],
            Events());
        Assert.Null(main.LuaObject);
        Assert.True(main.IsDestroyed());
    }

    [Fact]
    public void PushAttrToLua_Values_ReachLuaObjectUnderTrimmedNames()
    {
        LuaBehaviour main = MakeBehaviour("main");
        LuaBehaviour later = MakeBehaviour("later");
        var anchor = new GameObject("anchor");
        main.attrTable =
        [
            Attr("count", AttributeType.Int, 7),
            Attr(" title ", AttributeType.String, "shop"),
            Attr("dir", AttributeType.Vector3, new Vector3(1, 2, 3)),
            Attr("anchor", AttributeType.SceneObject, anchor),
            Attr("   ", AttributeType.Int, 99),
            Attr("items", AttributeType.List, new List<AttributeBase>
            {
                new() { type = AttributeType.Int, IntValue = 4 },
                new() { type = AttributeType.String, StringValue = "five" },
            }),
            Attr("peer", AttributeType.LuaTableFromLuaBeh, later),
            Attr("peerBeh", AttributeType.LuaBehaviour, later.transform),
        ];
        main.gameObject.SetActive(true);
        later.gameObject.SetActive(true);
        // Both Lua objects become globals so that the chunk can compare main.peer with the peer's
        // own object by identity, not by content.
        Env.Global.Set("main", main.LuaObject);
        Env.Global.Set("peer", later.LuaObject);

        // The count n is 11: seven attributes with usable names (count, title, dir, anchor, items,
        // peer, peerBeh), the instance's own id, and target, transform and gameObject. The
        // attribute with a blank name is skipped, and " title " exists only under its trimmed
        // name. Lua integers come back as long and floats as double, hence 7L but 2.0.
        object?[] values = Env.DoString("""
            local n = 0 for k in pairs(main) do n = n + 1 end
            return main.count, main.title, main[" title "], main.dir.Y, main.anchor.name, #main.items, main.items[1], main.items[2],
                rawequal(main.peer, peer), main.peerBeh.name, main.target.name, main.transform.name, main.gameObject.name, n
            """);

        Assert.Equal(
            new object?[] { 7L, "shop", null, 2.0, "anchor", 2L, 4L, "five", true, "later", "main", "main", "main", 11L },
            values);
        Assert.Equal(["1:new", "2:new", "2:OnPushAttr:true", "1:OnPushAttr:true", "1:Awake", "1:OnEnable", "2:Awake", "2:OnEnable"], Events());
    }

    /// <summary>
    /// With the singleton flag both components receive the instance that the class's getIns keeps.
    /// The second component creates nothing but still pushes its attributes and sends its own Awake
    /// and OnEnable, so the log repeats those events with id 1 and has no "2:new".
    /// </summary>
    [Fact]
    public void Initialize_SingletonClass_SharesOneObject()
    {
        LuaBehaviour first = MakeBehaviour("first", singleton: true);
        LuaBehaviour second = MakeBehaviour("second", singleton: true);

        first.gameObject.SetActive(true);
        second.gameObject.SetActive(true);
        Env.Global.Set("a", first.LuaObject);
        Env.Global.Set("b", second.LuaObject);

        Assert.Equal(true, Run("return rawequal(a, b) and rawequal(a, require('ui.Recorder').instance)"));
        Assert.Equal(["1:new", "1:OnPushAttr:true", "1:Awake", "1:OnEnable", "1:OnPushAttr:true", "1:Awake", "1:OnEnable"], Events());
    }

    [Fact]
    public void CallOnDestroyPatch_NeverActiveHierarchy_CallsOnDestroyOnceAcrossBothCalls()
    {
        var root = new GameObject("root");
        root.SetActive(false);
        LuaBehaviour child = MakeBehaviour("child", parent: root);
        child.gameObject.SetActive(true); // active itself, inactive in the hierarchy: never created by the engine
        // Creates the Lua object and pushes its attributes by hand. Awake and OnEnable are not
        // sent, so the child's log holds only new and OnPushAttr before its OnDestroy.
        child.Initialize();
        var active = new GameObject("active");
        LuaBehaviour awake = MakeBehaviour("awake", parent: active);
        awake.gameObject.SetActive(true);

        // The helper is called twice on the inactive tree, and both before and after engine
        // destruction on the active one. Each Lua object must still log OnDestroy exactly once.
        DestroyNotifyHelper.CallOnDestroyPatch(root);
        DestroyNotifyHelper.CallOnDestroyPatch(root);
        DestroyNotifyHelper.CallOnDestroyPatch(active);
        EngineObject.DestroyImmediate(root);
        EngineObject.DestroyImmediate(active);
        DestroyNotifyHelper.CallOnDestroyPatch(active);

        Assert.Equal(["1:new", "1:OnPushAttr:true", "2:new", "2:OnPushAttr:true", "2:Awake", "2:OnEnable", "1:OnDestroy", "2:OnDisable", "2:OnDestroy"], Events());
        Assert.True(child.IsDestroyed());
    }

    [Fact]
    public void Initialize_ClassYieldsNoTable_ThrowsEmptyErrorAndStaysInitialisedWithoutObject()
    {
        // The module gives a function, and calling that function gives 42, so neither step yields
        // a table to use as the object.
        Preload("ui.Broken", "return function() return 42 end");
        LuaBehaviour behaviour = MakeBehaviour("broken");
        // The path may also come without the ".lua" ending.
        behaviour.script.filePathNew = "ui/Broken";

        var error = Assert.Throws<LuaException>(behaviour.Initialize);
        // The failed first call still counts as initialisation, so this second call neither throws
        // nor tries again, and LuaObject stays null.
        behaviour.Initialize();

        Assert.Equal("", error.Message);
        Assert.Null(behaviour.LuaObject);
    }

    [Fact]
    public void Events_TriggerCollisionAnimation_ReachLuaWithArguments()
    {
        LuaBehaviour behaviour = MakeBehaviour("fish");
        behaviour.gameObject.SetActive(true);
        // Both spheres keep their default placement and so overlap, which lets the next frame
        // report a trigger contact with the rock.
        behaviour.gameObject.AddComponent<SphereCollider>().isTrigger = true;
        var other = new GameObject("rock").AddComponent<SphereCollider>();

        Step();
        // The engine has no collision source yet; the hook is called the way a physics step would.
        Invoke(behaviour, "OnCollisionEnter", new Collision(other, Vector3.Zero));
        behaviour.onAnimEvent("bite");

        Assert.Equal(["1:new", "1:OnPushAttr:true", "1:Awake", "1:OnEnable", "1:Start", "1:OnTriggerEnter:rock", "1:OnCollisionEnter:rock", "1:UE_OnAnimEvent:bite"], Events());
    }

    [Fact]
    public void EventFunction_RaisingLuaError_PassesOutOfTheEventCall()
    {
        // The class defines only the animation hook. Activating the object therefore also shows
        // that missing functions such as Awake or OnPushAttr are passed over without an error.
        Preload("ui.Failing", "local C = {} C.__index = C setmetatable(C, { __call = function(c) return setmetatable({}, c) end }) function C:UE_OnAnimEvent(name) error('no clip ' .. name) end return C");
        LuaBehaviour behaviour = MakeBehaviour("failing");
        behaviour.script.filePathNew = "ui/Failing.lua";
        behaviour.gameObject.SetActive(true);

        var error = Assert.Throws<LuaException>(() => behaviour.onAnimEvent("bite"));

        Assert.Contains("no clip bite", error.Message);
    }

    [Fact]
    public void FormatException_SourceOrNone_NamesWhereTheErrorCameFrom()
    {
        // The message shows the source without its last two characters, so "main.lua:" becomes
        // "main.lu". An empty source is replaced by a fixed text.
        Assert.Equal("bad\nLua (at main.lu)", LuaBehaviourBase.FormatException(new InvalidOperationException("bad") { Source = "main.lua:" }));
        Assert.Equal("bad\nLua (at <no source>)", LuaBehaviourBase.FormatException(new InvalidOperationException("bad") { Source = "" }));
    }

    [Fact]
    public void GetCompContainTr_Hierarchy_FindsNearestUpward()
    {
        LuaBehaviour top = MakeBehaviour("top");
        LuaBehaviour middle = MakeBehaviour("middle", parent: top.gameObject);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(middle.transform, false);

        // The search starts at the given transform itself and moves up through the parents. The
        // leaf has no behaviour and gets its parent's, not the one further up; top finds its own;
        // an object with none on its path gives null.
        Assert.Same(middle, LuaBehUtil.getCompContainTr<LuaBehaviourBase>(leaf.transform));
        Assert.Same(top, LuaBehUtil.getCompContainTr<LuaBehaviourBase>(top.transform));
        Assert.Null(LuaBehUtil.getCompContainTr<LuaBehaviourBase>(new GameObject("alone").transform));
    }

    /// <summary>
    /// Calls a non-public hook by reflection. The lookup uses the base type that declares it,
    /// because private methods of a base class are not found through a derived type. An exception
    /// in the hook would arrive wrapped in TargetInvocationException.
    /// </summary>
    private static void Invoke(Behaviour behaviour, string hook, object argument) =>
        typeof(LuaBehaviourBase).GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(behaviour, [argument]);
}
