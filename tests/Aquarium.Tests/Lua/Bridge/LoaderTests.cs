/*
 * Exercises the loaders that turn a Lua module name into script bytes. A loader takes the name by
 * reference, returns the bytes or null, and on success replaces the name with the path that Lua
 * shows in errors. The bundle loader and the file loader fetch content, and the decrypting loader
 * wraps another loader and handles only marked content. Some tests call a loader directly; others
 * register it in Env and go through Lua's require.
 */
using System.Text;
using QXFramework.Bundle.Encryption;
using QXFramework.LuaBridge.Binding;
using QXFramework.LuaBridge.LuaLoader;

namespace Aquarium.Tests.Lua.Bridge;

public sealed class LoaderTests : LuaWorld
{
    private const string LuaRoot = "Assets/Res/lua/";
    private const string ThirdpartyRoot = "Assets/Res/lua/Framework/Thirdparty/behaviac-lua/";

    private static readonly AESCryptograph Cryptograph =
        new("QMb8BZKL3GZ6CRnGm1GGZ8FVJ3OSuX0E"u8.ToArray(), "4qGbPUt33GLFGarr"u8.ToArray());

    /// <summary>
    /// xUnit makes a new instance per test, so the GUID gives each test its own folder. Tests that
    /// need the folder create it themselves.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "aquarium-tests", "lua-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // Tests that use only bundles leave no folder behind, and Directory.Delete throws when the
        // folder is missing.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
        base.Dispose();
    }

    [Theory]
    [InlineData("Launcher", "Assets/Res/lua/Launcher.bytes", "Assets/Res/lua/Launcher.lua")]
    [InlineData("ui.main.view", "Assets/Res/lua/ui/main/view.bytes", "Assets/Res/lua/ui/main/view.lua")]
    public void AssetBundleLuaLoaderLoad_ModuleName_ReadsAssetAndNamesChunk(string module, string asset, string chunkName)
    {
        var loader = new AssetBundleLuaLoader(new TextBundle().Add(asset, "return 1"), LuaRoot, ".bytes");
        // Goes in as the module name and comes back as the chunk name. Dots become slashes, and
        // the asset is read with ".bytes" while the reported name ends in ".lua".
        string path = module;

        byte[]? bytes = loader.Load(ref path);

        Assert.Equal("return 1", Encoding.UTF8.GetString(bytes!));
        Assert.Equal(chunkName, path);
    }

    [Fact]
    public void AssetBundleLuaLoaderLoad_MissingAssetOrNoBundle_ReturnsNullAndKeepsName()
    {
        // One variable goes through both failing loads, so the last assertion covers both of them.
        string path = "Game.Main";
        Assert.Null(new AssetBundleLuaLoader(new TextBundle(), LuaRoot, ".bytes").Load(ref path));
        Assert.Null(new AssetBundleLuaLoader(null, LuaRoot, ".bytes").Load(ref path));
        Assert.Equal("Game.Main", path);
    }

    [Fact]
    public void Require_ThroughBothPrefixes_FindsFirstHitAndReportsChunkNameInErrors()
    {
        var bundle = new TextBundle()
            .Add(LuaRoot + "Game/Main.bytes", "return { answer = require('util.helper').value }")
            .Add(ThirdpartyRoot + "util/helper.bytes", "return { value = 42 }")
            .Add(LuaRoot + "ui/main/view.bytes", "error('boom')");
        // The order of registration is the order of search. Game.Main is found under the first
        // prefix; util.helper is absent there, so the first loader gives null and the second one
        // serves it. These scripts carry no mark, so decryption leaves them as they are.
        Env.AddLoader(new DecryptLuaLoader(new AssetBundleLuaLoader(bundle, LuaRoot, ".bytes"), Cryptograph));
        Env.AddLoader(new DecryptLuaLoader(new AssetBundleLuaLoader(bundle, ThirdpartyRoot, ".bytes"), Cryptograph));

        Assert.Equal(42L, Run("return require('Game.Main').answer"));
        var error = Assert.Throws<LuaException>(() => Run("return require('ui.main.view')"));
        Assert.Contains("Assets/Res/lua/ui/main/view.lua:1: boom", error.Message);
        var missing = Assert.Throws<LuaException>(() => Run("return require('no.such')"));
        Assert.Contains("module 'no.such' not found", missing.Message);
    }

    [Fact]
    public void Require_EncryptedModule_LoadsDecryptedScript()
    {
        byte[] cipher = Cryptograph.Encrypt(Encoding.UTF8.GetBytes("return 'secret' .. 7"));
        // The two bytes "FD" in front of the cipher text mark the content as encrypted; they are
        // not part of the cipher text itself.
        var bundle = new TextBundle().Add(LuaRoot + "Game/Secret.bytes", [(byte)'F', (byte)'D', .. cipher]);
        Env.AddLoader(new DecryptLuaLoader(new AssetBundleLuaLoader(bundle, LuaRoot, ".bytes"), Cryptograph));

        Assert.Equal("secret7", Run("return require('Game.Secret')"));
    }

    /// <summary>
    /// The cases are content shorter than the mark, content that matches only its first byte, and
    /// the plain text "ret".
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x46 })]
    [InlineData(new byte[] { 0x46, 0x45, 0x41 })]
    [InlineData(new byte[] { 0x72, 0x65, 0x74 })]
    public void DecryptLuaLoaderLoad_UnmarkedContent_PassesUnchanged(byte[] content)
    {
        var loader = new DecryptLuaLoader((ref string _) => content, Cryptograph);
        string path = "m";

        // Compares references: unmarked content must come back as the same array, not as an equal
        // copy.
        Assert.Same(content, loader.Load(ref path));
    }

    [Fact]
    public void DecryptLuaLoaderLoad_MarkedContentOrNothing_DecryptsWithoutMarkOrReturnsNull()
    {
        byte[] cipher = Cryptograph.Encrypt("plain"u8.ToArray());
        string path = "m";

        Assert.Equal("plain"u8.ToArray(), new DecryptLuaLoader((ref string _) => [0x46, 0x44, .. cipher], Cryptograph).Load(ref path));
        Assert.Null(new DecryptLuaLoader((ref string _) => null, Cryptograph).Load(ref path));
    }

    /// <summary>
    /// Only a complete mark at the very start is dropped. A file of just the mark becomes empty,
    /// two of its three bytes stay, and a mark after the first byte stays too.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x72, 0x31 }, new byte[] { 0x72, 0x31 })]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, new byte[0])]
    [InlineData(new byte[] { 0xEF, 0xBB }, new byte[] { 0xEF, 0xBB })]
    [InlineData(new byte[] { 0x72, 0xEF, 0xBB, 0xBF }, new byte[] { 0x72, 0xEF, 0xBB, 0xBF })]
    public void LuaFileLoaderLoad_ByteOrderMark_DropsExactlyThoseThreeBytes(byte[] file, byte[] expected)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "ui"));
        File.WriteAllBytes(Path.Combine(_folder, "ui", "view.lua"), file);
        // The root is passed with its trailing slash, and the expected chunk name below contains
        // exactly that one separator.
        var loader = new LuaFileLoader(_folder + "/");
        string path = "ui.view";

        Assert.Equal(expected, loader.Load(ref path));
        Assert.Equal(_folder + "/ui/view.lua", path);
    }

    [Fact]
    public void LuaFileLoader_OnContentFolder_ServesEditedScriptOnNextLoad()
    {
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, "Main.lua");
        File.WriteAllText(file, "return 1");
        Env.AddLoader(new LuaFileLoader(_folder + "/"));
        Assert.Equal(1L, Run("return require('Main')"));

        File.WriteAllText(file, "return 2");

        // Lua keeps the result of a module in package.loaded, so without clearing the entry
        // require would return 1 again and never reach the loader.
        Assert.Equal(2L, Run("package.loaded['Main'] = nil return require('Main')"));
        string path = "Missing";
        Assert.Null(new LuaFileLoader(_folder + "/").Load(ref path));
    }

    [Fact]
    public void AssetBundleLuaLoaderDispose_Twice_DisposesBundleOnceAndForgetsIt()
    {
        var bundle = new TextBundle().Add(LuaRoot + "A.bytes", "return 1");
        var loader = new AssetBundleLuaLoader(bundle, LuaRoot, ".bytes");

        loader.Dispose();
        loader.Dispose();

        Assert.Equal(1, bundle.DisposeCount);
        string path = "A";
        // After disposal the loader acts as if it had no bundle: the asset that was there before
        // now gives null.
        Assert.Null(loader.Load(ref path));
    }
}
