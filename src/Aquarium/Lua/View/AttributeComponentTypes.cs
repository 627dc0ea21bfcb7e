using Aquarium.Engine;

namespace QXFramework.LuaBridge.LuaView;

/// <summary>The component type each component kind of <see cref="AttributeType"/> stands for.</summary>
/// <remarks>
/// Engine kinds are found by name in the engine assembly, so a kind whose component type the engine does
/// not have (yet) finds no component and hands Lua nil, instead of this list holding up the build.
/// </remarks>
internal static class AttributeComponentTypes
{
    private static readonly Dictionary<AttributeType, Type?> Types = Build();

    /// <summary>The component type of a component kind, or null for other kinds and for kinds the engine lacks.</summary>
    public static Type? Of(AttributeType kind) => Types.GetValueOrDefault(kind);

    private static Dictionary<AttributeType, Type?> Build()
    {
        var types = new Dictionary<AttributeType, Type?>();
        for (var kind = AttributeType.RectTransform; kind <= AttributeType.ParticleSystem; kind++)
        {
            types[kind] = typeof(GameObject).Assembly.GetType("Aquarium.Engine." + kind);
        }
        types[AttributeType.SpriteRenderer] = typeof(GameObject).Assembly.GetType("Aquarium.Engine.SpriteRenderer");
        types[AttributeType.LuaBehaviour] = typeof(LuaBehaviour);
        types[AttributeType.LuaTableFromLuaBeh] = typeof(LuaBehaviour);
        types[AttributeType.ScrollView] = typeof(QXFramework.UI.ScrollView);
        return types;
    }
}
