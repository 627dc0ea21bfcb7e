namespace Aquarium.Tests.Support;

/// <summary>A test that needs a JDK; skipped where there is none.</summary>
public sealed class JavaFactAttribute : FactAttribute
{
    public JavaFactAttribute()
    {
        if (JavaTestRuntime.Missing != null)
            Skip = JavaTestRuntime.Missing;
    }
}
