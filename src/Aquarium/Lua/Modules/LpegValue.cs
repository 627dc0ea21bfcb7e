using System.Globalization;
using System.Text;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>A Lua value a pattern keeps: a constant, a function, a table, a rule or group name.</summary>
/// <remarks>
/// The value itself lives in the Lua registry (nil needs no slot), so strings keep their exact bytes and
/// tables and functions their identity. <see cref="Identity"/> stands for the value in comparisons, with
/// Lua's raw equality: strings as one char per byte, numbers with an integral value as integers, booleans,
/// and other values by their address. Main thread only.
/// </remarks>
internal sealed class LpegValue
{
    private readonly LuaRef? _ref;

    private LpegValue(LuaRef? reference, object? identity, string description)
    {
        _ref = reference;
        Identity = identity;
        Description = description;
    }

    /// <summary>The Lua nil.</summary>
    public static readonly LpegValue Nil = new(null, null, "nil");

    /// <summary>A comparable stand-in for the value (null for nil).</summary>
    public object? Identity { get; }

    /// <summary>The value as the library's messages name it: a string or a number as it is, anything else as "(a table)".</summary>
    public string Description { get; }

    /// <summary>Keeps the value at <paramref name="index"/> of <paramref name="state"/>.</summary>
    public static unsafe LpegValue From(LuaState state, int index)
    {
        LuaType type = state.TypeOf(index);
        if (type == LuaType.Nil || type == LuaType.None) return Nil;
        object identity;
        string description;
        switch (type)
        {
            case LuaType.String:
                identity = Encoding.Latin1.GetString(state.ToBytes(index));
                description = state.ToStringValue(index)!;
                break;
            case LuaType.Number:
                if (state.IsInteger(index) && state.TryGetInteger(index, out long integer))
                {
                    identity = integer;
                    description = integer.ToString(CultureInfo.InvariantCulture);
                }
                else
                {
                    state.TryGetNumber(index, out double number);
                    identity = number == Math.Floor(number) && Math.Abs(number) < 9.2e18 ? (long)number : number;
                    description = number.ToString("R", CultureInfo.InvariantCulture);
                }
                break;
            case LuaType.Boolean:
                identity = state.ToBoolean(index);
                description = $"(a {state.TypeName(index)})";
                break;
            default:
                identity = state.ToPointer(index);
                description = $"(a {state.TypeName(index)})";
                break;
        }
        state.PushValue(index);
        return new LpegValue(state.Env.PopValueRef(state.Handle), identity, description);
    }

    /// <summary>Pushes the value.</summary>
    public void Push(LuaState state)
    {
        if (_ref == null) state.PushNil();
        else _ref.PushTo(state.Handle);
    }

    /// <summary>True when both stand for the same Lua value under raw equality.</summary>
    public bool SameAs(LpegValue other) => Equals(Identity, other.Identity);
}
