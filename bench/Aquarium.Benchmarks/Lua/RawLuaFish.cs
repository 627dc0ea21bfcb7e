using Aquarium.Engine;
using KeraLua;

namespace Aquarium.Benchmarks.Lua;

/// <summary>A C# behaviour that calls a Lua function straight through KeraLua: its object's "Update" with the object, or a closure without arguments.</summary>
internal sealed class RawLuaFish : Behaviour
{
    private KeraLua.Lua _lua = null!;
    private int _function;
    private int _self;
    private int _arguments;

    public void Bind(KeraLua.Lua lua, int function, int self, int arguments)
    {
        _lua = lua;
        _function = function;
        _self = self;
        _arguments = arguments;
    }

    protected override void Update() => CallUpdate();

    public void CallUpdate()
    {
        _lua.RawGetInteger(LuaRegistry.Index, _function);
        if (_arguments == 1) _lua.RawGetInteger(LuaRegistry.Index, _self);
        if (_lua.PCall(_arguments, 0, 0) != LuaStatus.OK) throw new InvalidOperationException(_lua.ToString(-1));
    }
}
