using System.Numerics;
using Aquarium.Engine;

namespace Game;

/// <summary>Transform operations for scripts.</summary>
public static class Transform_Ex
{
    /// <summary>World position zero, local rotation identity, local scale one.</summary>
    public static void ResetTransformation(this Transform trans)
    {
        trans.position = Vector3.Zero;
        trans.localRotation = Quaternion.Identity;
        trans.localScale = Vector3.One;
    }

    /// <summary>Replaces the local position's x.</summary>
    public static void SetLocalPositionX(this Transform trans, float x) => trans.localPosition = trans.localPosition with { X = x };

    /// <summary>Replaces the local position's y.</summary>
    public static void SetLocalPositionY(this Transform trans, float y) => trans.localPosition = trans.localPosition with { Y = y };

    /// <summary>Replaces the local position's z.</summary>
    public static void SetLocalPositionZ(this Transform trans, float z) => trans.localPosition = trans.localPosition with { Z = z };

    /// <summary>Replaces the world position's x.</summary>
    public static void SetPositionX(this Transform trans, float x) => trans.position = trans.position with { X = x };

    /// <summary>Replaces the world position's y.</summary>
    public static void SetPositionY(this Transform trans, float y) => trans.position = trans.position with { Y = y };

    /// <summary>Replaces the world position's z.</summary>
    public static void SetPositionZ(this Transform trans, float z) => trans.position = trans.position with { Z = z };

    /// <summary>A new list of the direct children in child order.</summary>
    public static List<Transform> GetChildren(this Transform trans)
    {
        var children = new List<Transform>(trans.childCount);
        for (int i = 0; i < trans.childCount; i++)
            children.Add(trans.GetChild(i));
        return children;
    }

    /// <summary>A new list of the direct children whose own active flag is set, in child order.</summary>
    public static List<Transform> GetActiveChildren(this Transform trans)
    {
        var children = new List<Transform>(trans.childCount);
        for (int i = 0; i < trans.childCount; i++)
            if (trans.GetChild(i).gameObject.activeSelf)
                children.Add(trans.GetChild(i));
        return children;
    }

    /// <summary>Copies another transform's world position, then its local scale, then its world rotation.</summary>
    public static void CopyValueFrom(this Transform trans, Transform other)
    {
        trans.position = other.position;
        trans.localScale = other.localScale;
        trans.rotation = other.rotation;
    }
}
