namespace Aquarium.Tests.Lua;

public sealed class CJsonModuleTests : ModuleTestBase
{
    [Theory]
    [InlineData("return cjson.encode({1, 2, 3})", "[1,2,3]")]
    [InlineData("return cjson.encode({a = 1})", "{\"a\":1}")]
    [InlineData("return cjson.encode({})", "{}")]
    [InlineData("return cjson.encode(cjson.array({}))", "[]")]
    [InlineData("return cjson.encode({1.5, true, false, cjson.null, 'x\"y'})", "[1.5,true,false,null,\"x\\\"y\"]")]
    [InlineData("return cjson.encode({[1] = 'a', [3] = 'c'})", "{\"1\":\"a\",\"3\":\"c\"}")]
    [InlineData("return cjson.encode({b = {c = {1}}, a = 2}, {sort_keys = true})", "{\"a\":2,\"b\":{\"c\":[1]}}")]
    [InlineData("return cjson.encode('héllo')", "\"héllo\"")]
    [InlineData("return cjson.encode({a = {1}}, {pretty = true})", "{\n  \"a\": [\n    1\n  ]\n}")]
    [InlineData("return cjson.decode('[1, 2.5, \"x\"]')[2]", 2.5)]
    [InlineData("return math.type(cjson.decode('{\"n\": 10}').n)", "integer")]
    [InlineData("return cjson.decode('{\"a\": null}').a == cjson.null", true)]
    [InlineData("return cjson.decode('{\"a\": {\"b\": [true]}}').a.b[1]", true)]
    [InlineData("return cjson.encode(cjson.decode('{\"list\": [], \"map\": {}}'), {sort_keys = true})", "{\"list\":[],\"map\":{}}")]
    [InlineData("return cjson.isarray(cjson.decode('[]')) and cjson.isobject(cjson.decode('{}'))", true)]
    [InlineData("local t = cjson.decode(cjson.encode({name = 'nemo', fins = {1, 2}})) return t.name .. #t.fins", "nemo2")]
    [InlineData("local v, e = cjson.decode('{bad') return v == nil and e:find('invalid JSON') ~= nil", true)]
    [InlineData("local ok, e = pcall(cjson.encode, {f = print}) return e", "Cannot encode a function value as JSON.")]
    [InlineData("local t = {} t.self = t local ok, e = pcall(cjson.encode, t) return e:find('nested deeper') ~= nil", true)]
    public void Cjson_TypicalUses(string code, object expected)
    {
        Assert.Equal(expected, Eval("cjson", code));
    }
}
