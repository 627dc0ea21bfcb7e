using System.Runtime.CompilerServices;

namespace Aquarium.Engine.Android;

/// <summary>A .NET object that Java sees as an implementation of a Java interface.</summary>
/// <remarks>
/// Passing a proxy as an argument hands Java an object of <see cref="javaInterface"/>; every method
/// Java calls on it arrives at <see cref="Invoke"/>, on the thread Java calls from. Arguments arrive as
/// .NET values: Java strings as <see cref="string"/>, boxed primitives as their .NET type, other objects
/// as <see cref="JavaObject"/>. Derived classes handle their interface's methods and leave the rest to
/// the base, which answers the methods every Java object has.
/// </remarks>
public abstract class JavaProxy
{
    /// <summary>Makes a proxy for the Java interface with the dotted name <paramref name="javaInterface"/>.</summary>
    protected JavaProxy(string javaInterface)
    {
        this.javaInterface = javaInterface ?? throw new ArgumentNullException(nameof(javaInterface));
    }

    /// <summary>The dotted name of the Java interface the proxy implements.</summary>
    public string javaInterface { get; }

    /// <summary>Answers a Java call of <paramref name="methodName"/>; the result goes back to Java (null for void).</summary>
    /// <exception cref="MissingMethodException">The proxy does not handle the method.</exception>
    public virtual object? Invoke(string methodName, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        ArgumentNullException.ThrowIfNull(args);
        return methodName switch
        {
            "toString" when args.Length == 0 => ToString(),
            "hashCode" when args.Length == 0 => RuntimeHelpers.GetHashCode(this),
            "equals" when args.Length == 1 => ReferenceEquals(args[0], this),
            _ => throw new MissingMethodException(
                $"{GetType().Name} does not handle {javaInterface}.{methodName} with {args.Length} arguments; override {nameof(Invoke)} to answer it."),
        };
    }

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} as {javaInterface}";
}
