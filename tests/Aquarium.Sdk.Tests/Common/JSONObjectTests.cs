using QxSdk.Common;

namespace Aquarium.Sdk.Tests.Common;

public class JSONObjectTests
{
    [Theory]
    [InlineData("plain text", "\"plain text\"")]
    [InlineData("", "\"\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("C:\\tank\\fish", "\"C:\\\\tank\\\\fish\"")]
    [InlineData("a\bb\fc\nd\re\tf", "\"a\\bb\\fc\\nd\\re\\tf\"")]
    [InlineData("\u0001\u001f\u007f", "\"\\u0001\\u001f\\u007f\"")]
    [InlineData(" ~/{}[]:,'", "\" ~/{}[]:,'\"")]
    [InlineData("小丑鱼", "\"\\u5c0f\\u4e11\\u9c7c\"")]
    [InlineData("é\u00a0\u00ff", "\"\\u00e9\\u00a0\\u00ff\"")]
    [InlineData("🐠", "\"\\ud83d\\udc20\"")]
    public void Serialize_String_EscapesAsTheSdkReads(string value, string expected)
    {
        Assert.Equal(expected, JSONObject.Serialize(value));
    }

    [Fact]
    public void Serialize_NestedValues_IsCompactWithNoBlanks()
    {
        var value = new OrderedDictionary<string, object?>
        {
            ["name"] = "tank",
            ["fish"] = new List<object?> { 1, 2.5, -3L, true, false, null },
            ["empty"] = new Dictionary<string, string>(),
            ["none"] = Array.Empty<int>(),
            ["inner"] = new Dictionary<string, object?> { ["c"] = 'x' },
        };
        Assert.Equal("{\"name\":\"tank\",\"fish\":[1,2.5,-3,true,false,null],\"empty\":{},\"none\":[],\"inner\":{\"c\":\"x\"}}", JSONObject.Serialize(value));
    }

    [Theory]
    [InlineData(null, "null")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e21, "1E+21")]
    [InlineData(double.NaN, "null")]
    [InlineData(float.PositiveInfinity, "null")]
    public void Serialize_Scalar_WritesJsonForm(object? value, string expected)
    {
        Assert.Equal(expected, JSONObject.Serialize(value));
    }

    [Fact]
    public void Deserialize_NestedText_GivesMapsListsAndValues()
    {
        var map = Assert.IsType<Dictionary<string, object?>>(
            JSONObject.Deserialize("{ \"a\": [1, 2.5, \"x\\u4e2d\", true, null], \"b\": { \"c\": false }, \"big\": 12345678901 }"));

        Assert.Equal(new object?[] { 1L, 2.5, "x中", true, null }, Assert.IsType<List<object?>>(map["a"]));
        Assert.Equal(false, Assert.IsType<Dictionary<string, object?>>(map["b"])["c"]);
        Assert.Equal(12345678901L, map["big"]);
    }

    [Theory]
    [InlineData("say \"hi\" \\ \b\f\n\r\t \u0001 小丑鱼 🐠")]
    public void Deserialize_SerializedString_GivesItBack(string value)
    {
        Assert.Equal(value, JSONObject.Deserialize(JSONObject.Serialize(value)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"a\":")]
    [InlineData("{} trailing")]
    public void Deserialize_NotOneJsonValue_ThrowsFormatException(string text)
    {
        Assert.Throws<FormatException>(() => JSONObject.Deserialize(text));
    }
}
