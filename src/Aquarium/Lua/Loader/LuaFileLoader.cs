using QXFramework.Log;
using QXFramework.Utilities;

namespace QXFramework.LuaBridge.LuaLoader;

/// <summary>Finds modules as files: module Game.Main is the file prefix + "Game/Main" + suffix.</summary>
/// <remarks>In development a loader on the content folder lets an edited script take effect on the next run without a bundle build.</remarks>
public class LuaFileLoader : SingleLuaLoaderBase
{
    private static readonly ILog log = LogManager.GetLogger(typeof(LuaFileLoader));

    /// <summary>Makes a loader searching the files prefix + module path + suffix.</summary>
    public LuaFileLoader(string prefix = "", string suffix = ".lua")
        : base(prefix, suffix)
    {
    }

    /// <inheritdoc/>
    public override byte[]? Load(ref string path)
    {
        string fullName = GetFullName(path);
        if (!FileUtil.IsExist(fullName)) return null;
        path = fullName;
        log.Info("<color=darkblue> load lua file:" + fullName + "</color>");
        byte[] bytes = FileUtil.ReadAllBytes(fullName);
        bool hasByteOrderMark = bytes.Length > 2 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;
        return hasByteOrderMark ? bytes[3..] : bytes;
    }
}
