using Aquarium.Engine;

namespace QXFramework.LuaBridge.LuaView;

/// <summary>Lookups of Lua behaviours up the hierarchy.</summary>
public static class LuaBehUtil
{
    /// <summary>The first <typeparamref name="T"/> on the transform's scene object or its ancestors, nearest first; null when none.</summary>
    public static T? getCompContainTr<T>(Transform? transform) where T : class
    {
        for (Transform? current = transform; current != null; current = current.parent)
        {
            T? found = current.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }
}
