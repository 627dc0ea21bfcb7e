using Aquarium.Lua.Tooling;

namespace Aquarium.Tests.Lua.Tooling;

public class LuaRunOptionsTests
{
    [Theory]
    [InlineData("a.lua", "a.lua", "", LuaRunOptions.DefaultMaxFrames, null)]
    [InlineData("--frames 5 a.lua x", "a.lua", "x", 5, null)]
    [InlineData("--content c a.lua --frames 9", "a.lua", "--frames 9", LuaRunOptions.DefaultMaxFrames, "c")]
    public void TryParse_Valid_SplitsOptionsFileAndScriptArguments(string line, string file, string arguments, int frames, string? content)
    {
        Assert.True(LuaRunOptions.TryParse(line.Split(' '), out LuaRunOptions? options, out _));

        Assert.Equal(file, options!.ScriptPath);
        Assert.Equal(arguments.Length == 0 ? [] : arguments.Split(' '), options.Arguments);
        Assert.Equal(frames, options.MaxFrames);
        Assert.Equal(content, options.ContentDirectory);
    }

    [Theory]
    [InlineData("", "no Lua file given")]
    [InlineData("--frames", "incomplete option '--frames'")]
    [InlineData("--frames -1 a.lua", "whole number of frames, not '-1'")]
    [InlineData("--fast a.lua", "unknown or incomplete option '--fast'")]
    public void TryParse_Invalid_SaysWhatIsWrong(string line, string expected)
    {
        string[] args = line.Length == 0 ? [] : line.Split(' ');

        Assert.False(LuaRunOptions.TryParse(args, out _, out string error));
        Assert.Contains(expected, error);
        Assert.Contains(LuaRunOptions.Usage, error);
    }
}
