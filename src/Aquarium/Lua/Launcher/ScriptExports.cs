using System.Numerics;
using System.Reflection;
using Aquarium.Engine;
using QXFramework.LuaBridge.Binding;
using QxSdk.Api;

namespace QXFramework.LuaBridge;

/// <summary>The classes scripts reach by full name: the framework, the avoidance library, the game pieces, the platform SDK and the engine.</summary>
internal static class ScriptExports
{
    /// <summary>Namespaces of the system's own assembly whose public classes scripts reach.</summary>
    private static readonly string[] SystemNamespaces = ["QXFramework", "QXROV", "Game"];

    /// <summary>Exports every reachable class into <paramref name="env"/>.</summary>
    public static void ExportTo(LuaEnv env)
    {
        Assembly system = typeof(ScriptExports).Assembly;
        foreach (string name in SystemNamespaces) env.ExportNamespace(system, name);
        env.ExportNamespace(typeof(SdkClient).Assembly, "QxSdk");
        env.ExportNamespace(typeof(GameObject).Assembly, "Aquarium.Engine");
        env.Export(typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion));
    }
}
