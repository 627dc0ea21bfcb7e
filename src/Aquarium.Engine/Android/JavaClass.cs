namespace Aquarium.Engine.Android;

/// <summary>A reference to a Java class, for its static methods and fields, or as a java.lang.Class argument.</summary>
public class JavaClass : JavaObject
{
    /// <summary>Finds the class by its dotted name ("java.lang.String").</summary>
    public JavaClass(string className)
        : this(JavaRuntime.Require(), className)
    {
    }

    private JavaClass(IJavaRuntime runtime, string className)
        : base(runtime, runtime.FindClass(className ?? throw new ArgumentNullException(nameof(className))), className)
    {
    }
}
