namespace QXFramework.LuaBridge.LuaView;

/// <summary>Which field of a <see cref="ScriptDataInfo"/> names the script.</summary>
public enum ScriptType
{
    /// <summary>The script is a text asset (<see cref="ScriptDataInfo.text"/>).</summary>
    TextAsset = 0,

    /// <summary>The script is a module name (<see cref="ScriptDataInfo.filename"/>); not for new descriptions.</summary>
    FileName = 1,

    /// <summary>The script is a file path below the Lua root (<see cref="ScriptDataInfo.filePathNew"/>).</summary>
    FilePathNew = 2,
}
