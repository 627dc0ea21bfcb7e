using System.Reflection;

namespace Aquarium.Engine;

/// <summary>Finds the engine types that data names, components and state behaviours, by a full name ("Game.Tank.FishAgent") or a simple one ("FishAgent").</summary>
/// <remarks>
/// <para>Only assemblies that can define such types are searched: this engine's and those that reference it.
/// Their concrete classes are indexed by simple name once per assembly, the first time a name is looked
/// up after the assembly loaded, so a scene's names cost one pass over those assemblies' types instead of
/// one pass over every loaded assembly per name. A simple name that two types of the asked kind share is
/// an error: the data must use the full name.</para>
/// <para>Answers are cached; the cache is dropped when another assembly loads, since a new assembly can
/// make a simple name ambiguous. Thread-safe.</para>
/// </remarks>
internal static class TypeResolver
{
    private static readonly Assembly s_engine = typeof(Component).Assembly;
    private static readonly Dictionary<(string Name, Type Kind), Type> s_cache = [];
    private static readonly Dictionary<string, List<Type>> s_bySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Assembly, bool> s_definesEngineTypes = [];
    private static readonly Lock s_lock = new();

    static TypeResolver()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) =>
        {
            lock (s_lock) s_cache.Clear();
        };
    }

    /// <summary>The component type named <paramref name="name"/>; an error message when there is none or more than one.</summary>
    public static bool TryResolveComponent(string name, out Type type, out string problem) =>
        TryResolve(name, typeof(Component), out type, out problem);

    /// <summary>The concrete class derived from <paramref name="kind"/> named <paramref name="name"/>; an error message when there is none or more than one.</summary>
    public static bool TryResolve(string name, Type kind, out Type type, out string problem)
    {
        lock (s_lock)
        {
            problem = "";
            if (s_cache.TryGetValue((name, kind), out type!)) return true;
            Assembly[] assemblies = [.. AppDomain.CurrentDomain.GetAssemblies().Where(MayDefineEngineTypes)];
            foreach (Assembly assembly in assemblies)
            {
                Type? exact = assembly.GetType(name, throwOnError: false);
                if (exact is not null && !exact.IsAbstract && kind.IsAssignableFrom(exact)) return Found(name, kind, exact, out type);
            }
            List<Type> matches = [.. (s_bySimpleName.GetValueOrDefault(name) ?? []).Where(kind.IsAssignableFrom)];
            if (matches.Count == 1) return Found(name, kind, matches[0], out type);
            problem = matches.Count == 0
                ? $"no {Describe(kind)} type is named \"{name}\"; use a class derived from {kind.Name} by its full or simple name."
                : $"\"{name}\" names {matches.Count} {Describe(kind)} types ({string.Join(", ", matches.Select(t => t.FullName))}); use the full name.";
            return false;
        }
    }

    private static string Describe(Type kind) => kind == typeof(Component) ? "component" : kind.Name;

    private static bool Found(string name, Type kind, Type found, out Type type)
    {
        s_cache[(name, kind)] = found;
        type = found;
        return true;
    }

    // Engine types derive from the engine's classes, so their assembly is the engine's or one that references it.
    // Decided once per assembly, which is indexed the first time it says yes.
    private static bool MayDefineEngineTypes(Assembly assembly)
    {
        if (s_definesEngineTypes.TryGetValue(assembly, out bool defines)) return defines;
        AssemblyName engine = s_engine.GetName();
        defines = !assembly.IsDynamic
            && (assembly == s_engine || assembly.GetReferencedAssemblies().Any(reference => AssemblyName.ReferenceMatchesDefinition(reference, engine)));
        s_definesEngineTypes[assembly] = defines;
        if (defines) Index(assembly);
        return defines;
    }

    private static void Index(Assembly assembly)
    {
        foreach (Type candidate in LoadableTypes(assembly))
        {
            if (candidate.IsAbstract || !candidate.IsClass) continue;
            if (!s_bySimpleName.TryGetValue(candidate.Name, out List<Type>? types)) s_bySimpleName[candidate.Name] = types = [];
            types.Add(candidate);
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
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
