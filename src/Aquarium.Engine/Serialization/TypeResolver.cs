using System.Reflection;

namespace Aquarium.Engine;

/// <summary>Finds component types by the names scene files use: a full name ("Game.Tank.FishAgent") or a simple one ("FishAgent").</summary>
/// <remarks>All loaded assemblies are searched; the answers are cached and the cache is dropped when another assembly loads. A simple name that two component types share is an error: the file must use the full name.</remarks>
internal static class TypeResolver
{
    private static readonly Dictionary<string, Type> s_cache = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    static TypeResolver()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) =>
        {
            lock (s_lock) s_cache.Clear();
        };
    }

    /// <summary>The component type named <paramref name="name"/>; an error message when there is none or more than one.</summary>
    public static bool TryResolveComponent(string name, out Type type, out string problem)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(name, out type!))
            {
                problem = "";
                return true;
            }
        }
        Assembly[] assemblies = AppDomain.CurrentDomain.GetAssemblies();
        foreach (Assembly assembly in assemblies)
        {
            Type? exact = assembly.GetType(name, throwOnError: false);
            if (exact is not null && typeof(Component).IsAssignableFrom(exact)) return Found(name, exact, out type, out problem);
        }
        var matches = new List<Type>();
        foreach (Assembly assembly in assemblies)
        {
            foreach (Type candidate in LoadableTypes(assembly))
            {
                if (candidate.Name == name && typeof(Component).IsAssignableFrom(candidate) && !candidate.IsAbstract) matches.Add(candidate);
            }
        }
        type = null!;
        if (matches.Count == 1) return Found(name, matches[0], out type, out problem);
        problem = matches.Count == 0
            ? $"no component type is named \"{name}\"; use a class derived from {nameof(Component)} by its full or simple name."
            : $"\"{name}\" names {matches.Count} component types ({string.Join(", ", matches.Select(t => t.FullName))}); use the full name.";
        return false;
    }

    private static bool Found(string name, Type found, out Type type, out string problem)
    {
        lock (s_lock) s_cache[name] = found;
        type = found;
        problem = "";
        return true;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        if (assembly.IsDynamic) return [];
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException partial)
        {
            return partial.Types.OfType<Type>();
        }
    }
}
