/*
 * Checks GameUtil's fixed build flags and its MD5 and Base64 text helpers against known results.
 */
using QXFramework.Utilities;

namespace Aquarium.Tests.Util;

public class GameUtilTests
{
    [Fact]
    public void BuildFlags_DesktopPlayer_AnswerAsTheDeviceBuild()
    {
        Assert.False(GameUtil.IsEditor);
        // True even in this desktop run, so code that branches on the flag takes its iPhone path.
        Assert.True(GameUtil.IsIPhonePlayer);
        Assert.False(GameUtil.IsSimulationMode);
    }

    /// <summary>
    /// The digest is taken over UTF-8 bytes, so 魚 is hashed as three bytes.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("魚", "ee4a1ce61eb493bd2861f70a715a620a")]
    public void Md5_Text_Is32LowerCaseHexDigitsOfItsUtf8Digest(string source, string expected)
    {
        string digest = GameUtil.Md5(source);

        Assert.Equal(expected, digest);
        Assert.Matches("^[0-9a-f]{32}$", digest);
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("fish", "ZmlzaA==")]
    [InlineData("魚 tank", "6a2aIHRhbms=")]
    public void Base64EncodeAndDecode_Text_StandardBase64OfUtf8(string text, string base64)
    {
        Assert.Equal(base64, GameUtil.Base64Encode(text));
        Assert.Equal(text, GameUtil.Base64Decode(base64));
    }

    [Fact]
    public void Base64Decode_NotBase64_FailsWithFormatError()
    {
        // The exclamation mark is outside the Base64 alphabet; the error reaches the caller rather
        // than becoming an empty string.
        Assert.Throws<FormatException>(() => GameUtil.Base64Decode("not base64!"));
    }
}
