namespace Aquarium.Engine;

/// <summary>Marks objects hidden from scene listings or kept out of saved data.</summary>
[Flags]
public enum HideFlags
{
    /// <summary>A normal, visible, saved object.</summary>
    None = 0,
    /// <summary>Not listed in the scene hierarchy.</summary>
    HideInHierarchy = 1,
    /// <summary>Not shown in an inspector.</summary>
    HideInInspector = 2,
    /// <summary>Not written when a scene is saved.</summary>
    DontSaveInEditor = 4,
    /// <summary>Not editable.</summary>
    NotEditable = 8,
    /// <summary>Not included in a build.</summary>
    DontSaveInBuild = 16,
    /// <summary>Not unloaded with unused assets.</summary>
    DontUnloadUnusedAsset = 32,
    /// <summary>Never saved.</summary>
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnusedAsset,
    /// <summary>Hidden and never saved.</summary>
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}
