namespace Aquarium.Engine.Android;

/// <summary>The Java runtime the process talks to, if any.</summary>
/// <remarks>
/// On Android the host installs the runtime before the first scene; on the desktop there is no Java
/// unless a tool or test installs one (the recording runtime, or a virtual machine of its own).
/// </remarks>
public static class JavaRuntime
{
    /// <summary>The runtime in use, or null when the process has no Java.</summary>
    public static IJavaRuntime? current { get; set; }

    /// <summary>Whether a Java runtime is installed.</summary>
    public static bool isAvailable => current != null;

    internal static IJavaRuntime Require() => current ?? throw new InvalidOperationException(
        $"There is no Java runtime in this process; set {nameof(JavaRuntime)}.{nameof(current)} before making Java objects.");
}
