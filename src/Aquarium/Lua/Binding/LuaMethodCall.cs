namespace QXFramework.LuaBridge.Binding;

/// <summary>A Lua function bound to the table it is called on: each call is <c>function(self, ...)</c>.</summary>
/// <remarks>
/// What a class's method subscribed with its object becomes (<c>update:Add(Fish.Update, self)</c>): one kept
/// function serves every object of the class, with no closure per object and no method lookup per call.
/// <see cref="DelegateCache.GetMethodCall"/> makes one per function and table while it lives, so delegates
/// made from it are equal and a subscription can be removed with the same pair. Main thread only.
/// </remarks>
internal sealed class LuaMethodCall(LuaFunction function, LuaTable self)
{
    /// <summary>The function.</summary>
    public LuaFunction Function => function;

    /// <summary>The table it is called on.</summary>
    public LuaTable Self => self;

    /// <summary>Calls <c>function(self)</c>.</summary>
    public void Invoke() => function.Call(self);

    /// <summary>Calls <c>function(self, arg)</c>.</summary>
    public void Invoke<T>(T arg) => function.Call(self, arg);
}
