using Aquarium.Engine;

namespace QXFramework.Utilities;

/// <summary>The game's named render layers, and a helper that moves a whole hierarchy onto one layer.</summary>
/// <remarks>
/// The layer numbers are looked up by name once, when the class is first used; a name the project
/// does not define keeps the engine's answer for it (-1).
/// </remarks>
public static class LayerUtil
{
    /// <summary>The engine's default layer, 0.</summary>
    public static readonly int DefaultLayer = 0;

    /// <summary>The layer named "UI".</summary>
    public static readonly int UILayer;

    /// <summary>The layer named "Player".</summary>
    public static readonly int PlayerLayer;

    /// <summary>The layer named "Map".</summary>
    public static readonly int MapLayer;

    /// <summary>The layer named "Hide".</summary>
    public static readonly int HideLayer;

    /// <summary>The layer named "Obstruct".</summary>
    public static readonly int ObstructLayer;

    /// <summary>The layer named "Guide".</summary>
    public static readonly int GuideLayer;

    // An explicit static constructor keeps the lookup at first use of the class, not earlier.
    static LayerUtil()
    {
        UILayer = LayerMask.NameToLayer("UI");
        PlayerLayer = LayerMask.NameToLayer("Player");
        MapLayer = LayerMask.NameToLayer("Map");
        HideLayer = LayerMask.NameToLayer("Hide");
        ObstructLayer = LayerMask.NameToLayer("Obstruct");
        GuideLayer = LayerMask.NameToLayer("Guide");
    }

    /// <summary>Sets the layer of the object of <paramref name="trans"/> and of every object below it, depth first.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The layer is not 0 to 31.</exception>
    public static void ChangeLayer(Transform trans, int targetLayer)
    {
        ArgumentNullException.ThrowIfNull(trans);
        trans.gameObject.layer = targetLayer;
        for (int i = 0; i < trans.childCount; i++)
            ChangeLayer(trans.GetChild(i), targetLayer);
    }
}
