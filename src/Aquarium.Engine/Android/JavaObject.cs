namespace Aquarium.Engine.Android;

/// <summary>A reference to an object in the Java virtual machine, with typed calls on it and on its class.</summary>
/// <remarks>
/// Calls take the arguments and result types listed on <see cref="IJavaRuntime"/>. A Java exception
/// passes out of the call. Dispose lets go of the reference; the Java object lives on while Java holds it.
/// </remarks>
public class JavaObject : IDisposable
{
    private bool _released;

    /// <summary>Creates a Java object of <paramref name="className"/> (dotted name) with the constructor matching the arguments.</summary>
    public JavaObject(string className, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(className);
        runtime = JavaRuntime.Require();
        this.className = className;
        reference = runtime.NewObject(className, args);
    }

    /// <summary>Wraps a reference that <paramref name="runtime"/> made; runtimes use this for the objects they return.</summary>
    public JavaObject(IJavaRuntime runtime, object reference, string className)
    {
        this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        this.reference = reference ?? throw new ArgumentNullException(nameof(reference));
        this.className = className ?? throw new ArgumentNullException(nameof(className));
    }

    /// <summary>The runtime that holds the reference.</summary>
    public IJavaRuntime runtime { get; }

    /// <summary>The runtime's own reference to the Java object.</summary>
    public object reference { get; }

    /// <summary>The dotted name of the object's class, which static calls go to.</summary>
    public string className { get; }

    /// <summary>Calls a method of the object that returns nothing.</summary>
    public void Call(string methodName, params object?[] args) => runtime.Call(this, methodName, typeof(void), args);

    /// <summary>Calls a method of the object and returns its result.</summary>
    public T Call<T>(string methodName, params object?[] args) => As<T>(runtime.Call(this, methodName, typeof(T), args));

    /// <summary>Calls a static method of the object's class that returns nothing.</summary>
    public void CallStatic(string methodName, params object?[] args) => runtime.CallStatic(className, methodName, typeof(void), args);

    /// <summary>Calls a static method of the object's class and returns its result.</summary>
    public T CallStatic<T>(string methodName, params object?[] args) => As<T>(runtime.CallStatic(className, methodName, typeof(T), args));

    /// <summary>Reads a static field of the object's class.</summary>
    public T GetStatic<T>(string fieldName) => As<T>(runtime.GetStatic(className, fieldName, typeof(T)));

    /// <summary>Lets go of the reference; later calls are the caller's mistake.</summary>
    public void Dispose()
    {
        if (_released)
            return;
        _released = true;
        runtime.Release(reference);
        GC.SuppressFinalize(this);
    }

    /// <inheritdoc />
    public override string ToString() => $"{className} ({reference})";

    // A Java null of a primitive type cannot happen; of a reference type it is a .NET null.
    private static T As<T>(object? value) => value is null ? default! : (T)value;
}
