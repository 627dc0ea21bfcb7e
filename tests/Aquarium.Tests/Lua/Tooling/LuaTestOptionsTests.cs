using Aquarium.Lua.Tooling;

namespace Aquarium.Tests.Lua.Tooling;

public class LuaTestOptionsTests
{
    [Theory]
    [InlineData("", null, null, LuaRunOptions.DefaultMaxFrames)]
    [InlineData("some/dir", "some/dir", null, LuaRunOptions.DefaultMaxFrames)]
    [InlineData("--frames 10 --content c d", "d", "c", 10)]
    public void TryParse_Valid_ReadsFolderContentAndFrames(string line, string? folder, string? content, int frames)
    {
        string[] args = line.Length == 0 ? [] : line.Split(' ');

        Assert.True(LuaTestOptions.TryParse(args, out LuaTestOptions? options, out _));

        Assert.Equal(folder, options!.TestDirectory);
        Assert.Equal(content, options.ContentDirectory);
        Assert.Equal(frames, options.MaxFrames);
    }

    [Theory]
    [InlineData("a b", "repeated argument 'b'")]
    [InlineData("--frames x", "not 'x'")]
    [InlineData("--content", "incomplete or repeated argument '--content'")]
    public void TryParse_Invalid_SaysWhatIsWrong(string line, string expected)
    {
        Assert.False(LuaTestOptions.TryParse(line.Split(' '), out _, out string error));
        Assert.Contains(expected, error);
    }
}
