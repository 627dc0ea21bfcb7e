namespace QXFramework.LuaBridge.Binding;

/// <summary>Loads a script module: returns its bytes, or null to let the next loader try; may rename <paramref name="path"/> to the chunk name.</summary>
/// <remarks>The chunk is compiled as "@" + path, so Lua's messages name it like a file: "ui/main.lua:3: ...".</remarks>
public delegate byte[]? LuaScriptLoader(ref string path);
