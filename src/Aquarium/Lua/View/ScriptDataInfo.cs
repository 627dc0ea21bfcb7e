using Aquarium.Engine;

namespace QXFramework.LuaBridge.LuaView;

/// <summary>The description of a Lua class, set up with the scene: which module holds it.</summary>
/// <remarks>Before it is stored and after it is loaded, a description of kind <see cref="ScriptType.FileName"/> drops
/// <see cref="text"/>, and one of kind <see cref="ScriptType.TextAsset"/> drops <see cref="filename"/>.</remarks>
[Serializable]
public class ScriptDataInfo : ISerializationCallbackReceiver
{
    /// <summary>Which of the next fields names the script.</summary>
    public ScriptType type = ScriptType.FilePathNew;

    /// <summary>The script as a text asset (kind <see cref="ScriptType.TextAsset"/>).</summary>
    public TextAsset? text;

    /// <summary>A module name (kind <see cref="ScriptType.FileName"/>).</summary>
    public string? filename;

    /// <summary>A path below the Lua root with "/" separators and an optional ".lua" (kind <see cref="ScriptType.FilePathNew"/>).</summary>
    public string? filePathNew;

    /// <summary>The module name to require: ui/shop/ShopView.lua and ui/shop/ShopView both give ui.shop.ShopView.</summary>
    /// <exception cref="NotSupportedException">The kind is <see cref="ScriptType.TextAsset"/> ("unsupport").</exception>
    public string getLuaFilePath()
    {
        switch (type)
        {
            case ScriptType.FilePathNew:
                string path = (filePathNew ?? "").Replace('/', '.');
                return path.EndsWith(".lua", StringComparison.Ordinal) ? path[..^4] : path;
            case ScriptType.FileName:
                return filename ?? "";
            default:
                throw new NotSupportedException("unsupport");
        }
    }

    /// <summary>Set-up check of a kind: new descriptions must not use <see cref="ScriptType.FileName"/>.</summary>
    public static bool CheckCorrectType(ScriptType value, out string errorMessage)
    {
        if (value == ScriptType.FileName)
        {
            errorMessage = "type can't be FileName";
            return false;
        }
        errorMessage = "";
        return true;
    }

    /// <summary>Drops the field the kind does not use (see the remarks).</summary>
    public void OnBeforeSerialize() => DropUnusedField();

    /// <summary>Drops the field the kind does not use (see the remarks).</summary>
    public void OnAfterDeserialize() => DropUnusedField();

    private void DropUnusedField()
    {
        if (type == ScriptType.FileName) text = null;
        else if (type == ScriptType.TextAsset) filename = null;
    }
}
