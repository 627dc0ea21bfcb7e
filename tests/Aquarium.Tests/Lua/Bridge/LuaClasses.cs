namespace Aquarium.Tests.Lua.Bridge;

/// <summary>Lua class modules for behaviour tests, registered in package.preload.</summary>
internal static class LuaClasses
{
    /// <summary>A class whose instances log every event into the global "events" as "id:Event".</summary>
    public const string Recorder = """
        events = events or {}
        local count = 0
        local Recorder = {}
        Recorder.__index = Recorder
        setmetatable(Recorder, { __call = function(cls)
            count = count + 1
            local o = setmetatable({ id = count }, cls)
            events[#events + 1] = o.id .. ":new"
            return o
        end })
        local function log(self, name) events[#events + 1] = self.id .. ":" .. name end
        function Recorder:OnPushAttr() log(self, "OnPushAttr:" .. tostring(self.target ~= nil and self.gameObject ~= nil)) end
        function Recorder:Awake() log(self, "Awake") end
        function Recorder:OnEnable() log(self, "OnEnable") end
        function Recorder:Start() log(self, "Start") end
        function Recorder:OnDisable() log(self, "OnDisable") end
        function Recorder:OnDestroy() log(self, "OnDestroy") end
        function Recorder:OnTriggerEnter(other) log(self, "OnTriggerEnter:" .. other.name) end
        function Recorder:OnCollisionEnter(c) log(self, "OnCollisionEnter:" .. c.gameObject.name) end
        function Recorder:UE_OnAnimEvent(name) log(self, "UE_OnAnimEvent:" .. name) end
        function Recorder:UE_OnStateEnter(animator, info, layer) log(self, "UE_OnStateEnter:" .. animator.name .. ":" .. info.shortName .. ":" .. layer) end
        function Recorder:UE_OnStateExit(animator, info, layer) log(self, "UE_OnStateExit:" .. info.shortName .. ":" .. layer) end
        function Recorder.getIns()
            Recorder.instance = Recorder.instance or Recorder()
            return Recorder.instance
        end
        return Recorder
        """;
}
