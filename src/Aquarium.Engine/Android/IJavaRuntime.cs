namespace Aquarium.Engine.Android;

/// <summary>The layer that carries calls from .NET into a Java virtual machine and back.</summary>
/// <remarks>
/// <para>Arguments may be null, <see cref="bool"/> (a Java boolean), <see cref="int"/>, <see cref="long"/>,
/// <see cref="float"/>, <see cref="double"/>, <see cref="string"/> (a java.lang.String), an array of one of
/// the primitive types (<c>long[]</c>, <c>int[]</c>, <c>byte[]</c>, ...: a Java array of that type), a
/// <see cref="JavaObject"/> or <see cref="JavaClass"/> (the object or class it refers to) and a
/// <see cref="JavaProxy"/> (a Java object implementing the proxy's interface, whose calls come back to
/// <see cref="JavaProxy.Invoke"/>).</para>
/// <para>Results are asked for by .NET type: <see cref="void"/>, the primitive types above and their arrays,
/// <see cref="string"/> and <see cref="JavaObject"/>; a Java null comes back as null. Java exceptions
/// pass out of the call as .NET exceptions. Threads are the runtime's business: a call runs on the
/// calling thread and a proxy is invoked on whichever thread Java calls it.</para>
/// </remarks>
public interface IJavaRuntime
{
    /// <summary>Finds a Java class by its dotted name and returns the runtime's reference to it.</summary>
    object FindClass(string className);

    /// <summary>Creates an object of a Java class with the constructor matching the arguments, returning the runtime's reference.</summary>
    object NewObject(string className, object?[] args);

    /// <summary>Calls a static method of a Java class and returns its result as <paramref name="returnType"/>.</summary>
    object? CallStatic(string className, string methodName, Type returnType, object?[] args);

    /// <summary>Calls a method of a Java object and returns its result as <paramref name="returnType"/>.</summary>
    object? Call(JavaObject target, string methodName, Type returnType, object?[] args);

    /// <summary>Reads a static field of a Java class as <paramref name="fieldType"/>.</summary>
    object? GetStatic(string className, string fieldName, Type fieldType);

    /// <summary>Lets go of a reference this runtime made; the Java object lives on while Java still holds it.</summary>
    void Release(object reference);
}
