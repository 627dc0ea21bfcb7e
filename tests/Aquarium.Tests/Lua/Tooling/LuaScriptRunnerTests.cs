using System.Text;
using Aquarium.Lua.Tooling;
using QXFramework.Bundle.Encryption;

namespace Aquarium.Tests.Lua.Tooling;

public class LuaScriptRunnerTests
{
    private static (int ExitCode, string Output, string Error) Run(string file, params string[] args) =>
        RunWith(new LuaRunOptions { ScriptPath = ToolingFixtures.Run(file), Arguments = args, ContentDirectory = ToolingFixtures.Content });

    private static (int ExitCode, string Output, string Error) RunWith(LuaRunOptions options)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exitCode = LuaScriptRunner.Run(options, output, error);
        return (exitCode, output.ToString().ReplaceLineEndings("\n"), error.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Run_Arguments_ReachArgAndVarargs()
    {
        (int exitCode, string output, _) = Run("args.lua", "one", "two words");

        Assert.Equal(LuaScriptRunner.ExitSuccess, exitCode);
        Assert.Equal(
            $"count\t2\narg0\t{ToolingFixtures.Run("args.lua")}\narg1\tone\narg2\ttwo words\nvarargs\t2\tone\ttwo words\n",
            output);
    }

    [Fact]
    public void Run_ErrorDeepInRequiredModule_ExitsOneWithMessageAndTraceback()
    {
        (int exitCode, _, string error) = Run("deep_error.lua");

        Assert.Equal(LuaScriptRunner.ExitFailure, exitCode);
        string[] lines = error.Split('\n');
        Assert.Matches(@"^lua: .*mod_c\.lua:4: boom at 7$", lines[0]);
        Assert.Equal("stack traceback:", lines[1]);
        // Innermost first: the module that raised, the one that called it, then the script.
        int raised = Array.FindIndex(lines, 2, line => line.Contains("mod_c.lua:4: in function 'mod_c.explode'"));
        int caller = Array.FindIndex(lines, 2, line => line.Contains("mod_b.lua:4: in function 'mod_b.go'"));
        int script = Array.FindIndex(lines, 2, line => line.Contains("deep_error.lua:3: in main chunk"));
        Assert.True(raised > 1 && caller > raised && script > caller, error);
    }

    [Theory]
    [InlineData("syntax_error.lua", "syntax_error.lua:1:")]
    [InlineData("routine_error.lua", "routine_error.lua:3: routine failed")]
    [InlineData("missing.lua", "cannot open")]
    public void Run_FailingScript_ExitsOneWithMessage(string file, string expected)
    {
        (int exitCode, _, string error) = Run(file);

        Assert.Equal(LuaScriptRunner.ExitFailure, exitCode);
        Assert.StartsWith("lua: ", error);
        Assert.Contains(expected, error.Split('\n')[0]);
    }

    [Fact]
    public void Run_RoutineWaitingTwoFrames_PumpsTheLoopUntilItEnds()
    {
        (int exitCode, string output, string error) = Run("wait_two_frames.lua");

        Assert.Equal(LuaScriptRunner.ExitSuccess, exitCode);
        Assert.Equal("started\ndone after 2 frames\n", output);
        Assert.Equal("", error);
    }

    [Fact]
    public void Run_FrameLimitBeforeRoutineEnds_StopsWithNote()
    {
        var options = new LuaRunOptions { ScriptPath = ToolingFixtures.Run("wait_two_frames.lua"), MaxFrames = 1, ContentDirectory = ToolingFixtures.Content };

        (int exitCode, string output, string error) = RunWith(options);

        Assert.Equal(LuaScriptRunner.ExitSuccess, exitCode);
        Assert.Equal("started\n", output);
        Assert.Contains("stopped after 1 frames with 1 routine(s) still running", error);
    }

    [Fact]
    public void Run_ScriptSteppingFramesItself_AdvancesTheLoop()
    {
        (int exitCode, string output, _) = Run("step_frames.lua");

        Assert.Equal(LuaScriptRunner.ExitSuccess, exitCode);
        Assert.Equal("frames\t2\n", output);
    }

    [Fact]
    public void Run_GameEnvironment_HasGlobalsModulesClassesAndContentModules()
    {
        (int exitCode, string output, string error) = Run("game_environment.lua");

        Assert.True(exitCode == LuaScriptRunner.ExitSuccess, error);
        Assert.Equal(
            "android\ttrue\ncjson\ttable\nxml\ttable\nlpeg\ttable\npb\ttable\nsimulator\ttrue\ngameobject\tprobe\ngreeting\thello fish\n",
            output);
    }

    [Fact]
    public void Run_ContentModuleMarkedEncrypted_IsDecryptedWithTheContentCipher()
    {
        string content = Directory.CreateTempSubdirectory("aquarium-lua-").FullName;
        try
        {
            const string key = "0123456789abcdef0123456789abcdef";
            const string iv = "fedcba9876543210";
            File.WriteAllText(Path.Combine(content, CipherSetting.FILE_NAME), $"{{\"key\":\"{key}\",\"iv\":\"{iv}\"}}");
            var cryptograph = new AESCryptograph(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(iv));
            byte[] cipherText = cryptograph.Encrypt(Encoding.UTF8.GetBytes("return { word = 'secret' }"));
            string lua = Directory.CreateDirectory(Path.Combine(content, "Assets", "Res", "lua")).FullName;
            File.WriteAllBytes(Path.Combine(lua, "Secret.bytes"), [(byte)'F', (byte)'D', .. cipherText]);
            string script = Path.Combine(content, "main.lua");
            File.WriteAllText(script, "print(require('Secret').word)");

            (int exitCode, string output, string error) = RunWith(new LuaRunOptions { ScriptPath = script, ContentDirectory = content });

            Assert.True(exitCode == LuaScriptRunner.ExitSuccess, error);
            Assert.Equal("secret\n", output);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
