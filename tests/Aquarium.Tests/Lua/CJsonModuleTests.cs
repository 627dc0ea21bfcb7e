namespace Aquarium.Tests.Lua;

public sealed class CJsonModuleTests : ModuleTestBase
{
    [Theory]
    [InlineData("return cjson.encode({1, 2, 3})", "[1,2,3]")]
    [InlineData("return cjson.encode({a = 1})", "{\"a\":1}")]
    [InlineData("return cjson.encode({1.5, true, false, cjson.null, 'x\"y\\n\\1'})", "[1.5,true,false,null,\"x\\\"y\\n\\u0001\"]")]
    [InlineData("return cjson.encode('héllo 😀 /')", "\"héllo 😀 /\"")]
    [InlineData("return cjson.encode({b = {c = {1}}, a = 2}, {sort_keys = true})", "{\"a\":2,\"b\":{\"c\":[1]}}")]
    [InlineData("return cjson.encode({a = {1, {}}, b = {}}, {pretty = true, sort_keys = true})", "{\n    \"a\": [\n        1,\n        {}\n    ],\n    \"b\": {}\n}")]
    public void Encode_WritesJsonText(string code, string expected)
    {
        Assert.Equal(expected, Eval("cjson", code));
    }

    [Theory]
    // Length above 0 makes an array of items 1..#t, holes as null; other keys are left out.
    [InlineData("{1, nil, 3}", "[1,null,3]")]
    [InlineData("{1, 2, name = 'x'}", "[1,2]")]
    // Otherwise an object of the string keys only.
    [InlineData("{name = 'x', [7] = 1, [true] = 2}", "{\"name\":\"x\"}")]
    [InlineData("{}", "{}")]
    [InlineData("cjson.array()", "[]")]
    [InlineData("cjson.object({1, 2})", "{}")]
    [InlineData("setmetatable({}, {__jsontype = 'array'})", "[]")]
    [InlineData("cjson.array(setmetatable({}, {__index = string}))", "[]")]
    public void Encode_TellsArraysFromObjects(string table, string expected)
    {
        Assert.Equal(expected, Eval("cjson", $"return cjson.encode({table})"));
    }

    [Theory]
    [InlineData("{}", "[]")]
    [InlineData("{a = {}}", "{\"a\":[]}")]
    [InlineData("{a = cjson.object()}", "{\"a\":{}}")]
    [InlineData("{a = 1}", "{\"a\":1}")]
    public void Encode_EmptyTableAsArray_OnlyChangesUnmarkedEmptyTables(string table, string expected)
    {
        Assert.Equal(expected, Eval("cjson", $"return cjson.encode({table}, {{empty_table_as_array = true}})"));
    }

    [Theory]
    [InlineData("3", "3")]
    [InlineData("3.0", "3.0")]
    [InlineData("-0.0", "-0.0")]
    [InlineData("0.1", "0.1")]
    [InlineData("0.001", "0.001")]
    [InlineData("1e20", "100000000000000000000.0")]
    [InlineData("1e21", "1e21")]
    [InlineData("1.5e-7", "1.5e-7")]
    [InlineData("math.maxinteger", "9223372036854775807")]
    [InlineData("2^63", "9223372036854776000.0")]
    public void Encode_KeepsIntegersAndFloatsApart(string number, string expected)
    {
        Assert.Equal(expected, Eval("cjson", $"return cjson.encode({number})"));
    }

    [Theory]
    [InlineData("[1, 2.0, 3e2, -7]", "integer float float integer")]
    [InlineData("[9223372036854775807, 9223372036854775808]", "integer float")]
    public void Decode_KeepsIntegersAndFloatsApart(string json, string expected)
    {
        Assert.Equal(expected, Eval("cjson", $"local t = cjson.decode('{json}') local types = {{}} for i, v in ipairs(t) do types[i] = math.type(v) end return table.concat(types, ' ')"));
    }

    [Theory]
    [InlineData("return cjson.decode('{\"a\": null}').a == cjson.null", true)]
    [InlineData("return cjson.decode('{\"a\": {\"b\": [true]}}').a.b[1]", true)]
    [InlineData("return cjson.decode('\"\\\\u00e9\\\\ud83d\\\\ude00\"')", "é😀")]
    [InlineData("return cjson.encode(cjson.decode('{\"list\": [], \"map\": {}}'), {sort_keys = true})", "{\"list\":[],\"map\":{}}")]
    [InlineData("return cjson.isarray(cjson.decode('[]')) and cjson.isobject(cjson.decode('{}'))", true)]
    [InlineData("local t = cjson.decode(cjson.encode({name = 'nemo', fins = {1, 2}, w = 1.0})) return t.name .. #t.fins .. math.type(t.w)", "nemo2float")]
    public void Decode_ReadsWhatEncodeWrites(string code, object expected)
    {
        Assert.Equal(expected, Eval("cjson", code));
    }

    [Theory]
    [InlineData("{bad", "invalid JSON")]
    [InlineData("", "invalid JSON")]
    [InlineData("[1] 2", "invalid JSON")]
    [InlineData("\"\\xff\"", "invalid UTF-8")]
    [InlineData("\"\\xed\\xa0\\x80\"", "invalid UTF-8")]
    [InlineData("\"\\\\ud800\"", "invalid JSON")]
    [InlineData("1e400", "too big")]
    public void Decode_BadText_GivesNilAndAMessage(string luaText, string expected)
    {
        object? message = Eval("cjson", $"local v, e = cjson.decode('{luaText}') assert(v == nil) return e");
        Assert.Contains(expected, Assert.IsType<string>(message));
    }

    [Theory]
    [InlineData("{f = print}", "Cannot encode a function value as JSON.")]
    [InlineData("{'\\xff'}", "not valid UTF-8")]
    [InlineData("{['\\xc0\\xaf'] = 1}", "not valid UTF-8")]
    [InlineData("{0/0}", "Cannot encode the number")]
    [InlineData("(function() local t = {} t.self = {t} return t end)()", "contains itself")]
    [InlineData("(function() local t = {} for i = 1, 1001 do t = {t} end return t end)()", "deeper than 1000")]
    public void Encode_ValueJsonCannotHold_RaisesLuaError(string value, string expected)
    {
        object? message = Eval("cjson", $"local ok, e = pcall(cjson.encode, {value}) assert(not ok) return e");
        Assert.Contains(expected, Assert.IsType<string>(message));
    }

    [Fact]
    public void Decode_NestedDeeperThanTheLimit_GivesNilAndAMessage()
    {
        object? message = Eval("cjson", "local v, e = cjson.decode(string.rep('[', 100000) .. string.rep(']', 100000)) assert(v == nil) return e");
        Assert.Contains("depth of 1000", Assert.IsType<string>(message));
    }

    [Fact]
    public void DumpAndLoad_RoundTripThroughAFile()
    {
        string folder = Directory.CreateTempSubdirectory("aquarium-cjson-").FullName;
        try
        {
            using var global = Env.Global;
            global.Set("path", Path.Combine(folder, "fish.json"));
            global.Set("missing", Path.Combine(folder, "none.json"));
            object?[] results = Env.DoString("""
                local cjson = require('cjson')
                assert(cjson.dump({name = 'nemo', fins = {1, 2}}, path, {pretty = true, sort_keys = true}))
                local bad, badMessage = cjson.dump({print}, path .. '.bad')
                local t = cjson.load(path)
                local none, noneMessage = cjson.load(missing)
                return t.name, #t.fins, bad, badMessage, none, noneMessage
                """);

            Assert.Equal("nemo", results[0]);
            Assert.Equal(2L, results[1]);
            Assert.Equal(false, results[2]);
            Assert.Contains("function", (string)results[3]!);
            Assert.Null(results[4]);
            Assert.IsType<string>(results[5]);
            Assert.Equal("{\n    \"fins\": [\n        1,\n        2\n    ],\n    \"name\": \"nemo\"\n}", File.ReadAllText(Path.Combine(folder, "fish.json")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
