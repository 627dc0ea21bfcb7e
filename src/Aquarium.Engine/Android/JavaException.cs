namespace Aquarium.Engine.Android;

/// <summary>A Java exception that passed out of a call into Java.</summary>
public sealed class JavaException : Exception
{
    /// <summary>Carries the Java exception's own description ("java.lang.IllegalStateException: not ready").</summary>
    public JavaException(string javaDescription)
        : base(javaDescription)
    {
    }
}
