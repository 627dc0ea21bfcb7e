using System.Runtime.CompilerServices;
using Aquarium.Engine;
using Aquarium.Lua.Tooling;
using QXFramework.Bundle.Build;

namespace Aquarium.Tests.Lua.Tooling;

/// <summary>The global ResMgr of a session: the resource access once the content is built into the package, nil before.</summary>
public sealed class ScriptSessionResourcesTests : IDisposable
{
    private readonly string _package = Directory.CreateTempSubdirectory("aquarium-lua-package-").FullName;

    public ScriptSessionResourcesTests()
    {
        Application.Configure(["--package-dir", _package]);
    }

    public void Dispose()
    {
        Application.ResetSettings();
        Directory.Delete(_package, recursive: true);
    }

    private static (int ExitCode, string Output, string Error) Run(string script)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var options = new LuaRunOptions { ScriptPath = ToolingFixtures.Run(script), ContentDirectory = ToolingFixtures.Content };
        int exitCode = LuaScriptRunner.Run(options, output, error);
        return (exitCode, output.ToString().ReplaceLineEndings("\n"), error.ToString());
    }

    [Fact]
    public void ResMgr_ContentBuiltIntoPackage_ResolvesAssetsToTheirBundles()
    {
        new ContentBuilder(GameContent(), _package, TextWriter.Null).Build();

        (int exitCode, string output, string error) = Run("resources.lua");

        Assert.True(exitCode == LuaScriptRunner.ExitSuccess, error);
        Assert.Equal("res/luapack\tRes/lua/Launcher.bytes\n", output);
    }

    [Fact]
    public void ResMgr_NothingBuilt_IsNil()
    {
        (int exitCode, _, string error) = Run("resources.lua");

        Assert.Equal(LuaScriptRunner.ExitFailure, exitCode);
        Assert.Contains("attempt to index a nil value (global 'ResMgr')", error);
    }

    private static string GameContent([CallerFilePath] string sourceFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(sourceFile)!, "..", "..", "..", "..", "content"));
}
