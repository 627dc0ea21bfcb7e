using System.Numerics;
using Aquarium.Tests.Lua.Fixtures;
using QXFramework.LuaBridge.Binding;
using QXFramework.LuaBridge.Message;

namespace Aquarium.Tests.Lua;

/// <summary>Holders of C# delegates that scripts set to Lua functions.</summary>
public static class DelegateSlots
{
    public static Action? action;
    public static Action<int>? withInt;
    public static OnMessageAction<string>? withString;
    public static Action<Mood>? withEnum;
    public static Action<Vector3>? withVector;
    public static EventHandler<EventArgs>? handler;
    public static Action<int, string, bool, double>? withFour;
    public static Action<int, int, int, int, int>? withFive;
    public static Func<int, int>? withResult;
}

public sealed class DelegateTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public DelegateTests()
    {
        _env.Export(typeof(DelegateSlots));
    }

    public void Dispose() => _env.Dispose();

    /// <summary>Calls the delegate in one slot with fixed arguments.</summary>
    private static void Fire(string slot)
    {
        switch (slot)
        {
            case "action": DelegateSlots.action!(); break;
            case "withInt": DelegateSlots.withInt!(7); break;
            case "withString": DelegateSlots.withString!("fin"); break;
            case "withEnum": DelegateSlots.withEnum!(Mood.Scared); break;
            case "withVector": DelegateSlots.withVector!(new Vector3(1, 2, 3)); break;
            case "handler": DelegateSlots.handler!(null, EventArgs.Empty); break;
            case "withFour": DelegateSlots.withFour!(1, "b", true, 2.5); break;
            case "withFive": DelegateSlots.withFive!(1, 2, 3, 4, 5); break;
            case "withResult": DelegateSlots.withResult!(20); break;
            default: throw new ArgumentOutOfRangeException(nameof(slot), slot, null);
        }
    }

    [Theory]
    [InlineData("action", "function() out = 'called' end", "called")]
    [InlineData("withInt", "function(x) out = math.type(x) .. x end", "integer7")]
    [InlineData("withString", "function(s) out = s end", "fin")]
    [InlineData("withEnum", "function(m) out = m end", 5L)]
    [InlineData("withVector", "function(v) out = v.X + v.Y + v.Z end", 6.0)]
    [InlineData("handler", "function(sender, e) out = tostring(sender == nil) .. type(e) end", "trueuserdata")]
    [InlineData("withFour", "function(a, b, c, d) out = a .. b .. tostring(c) .. d end", "1btrue2.5")]
    [InlineData("withFive", "function(a, b, c, d, e) out = a + b + c + d + e end", 15L)]
    [InlineData("withResult", "function(x) out = x + 1 return out end", 21L)]
    public void LuaFunctionAsDelegate_CalledFromCSharp_SeesItsArguments(string slot, string function, object expected)
    {
        _env.DoString($"Aquarium.Tests.Lua.DelegateSlots.{slot} = {function}");
        Fire(slot);
        Assert.Equal(expected, _env.DoString("return out")[0]);
    }

    [Fact]
    public void TypedDelegate_LuaError_ThrowsLuaExceptionWithMessage()
    {
        _env.DoString("Aquarium.Tests.Lua.DelegateSlots.withInt = function(x) error('bad fin ' .. x) end", "=slots");
        var error = Assert.Throws<LuaException>(() => DelegateSlots.withInt!(3));
        Assert.Contains("slots:1: bad fin 3", error.Message);
    }

    [Fact]
    public void TypedDelegate_KeptByCSharp_SurvivesBothCollectors()
    {
        _env.DoString("local seen = 0 Aquarium.Tests.Lua.DelegateSlots.withInt = function(x) seen = seen + x total = seen end");
        for (int i = 0; i < 3; i++)
        {
            _env.CollectGarbage();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            _env.Tick();
        }
        DelegateSlots.withInt!(4);
        DelegateSlots.withInt!(5);
        Assert.Equal(9L, _env.DoString("return total")[0]);
    }
}
