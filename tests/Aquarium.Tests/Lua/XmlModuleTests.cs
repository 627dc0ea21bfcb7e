namespace Aquarium.Tests.Lua;

public sealed class XmlModuleTests : ModuleTestBase
{
    private const string Doc = "local doc = xml.load([[<root version=\"2\"><lua><debug_enable>true</debug_enable><item id=\"a\"/><item id=\"b\" on=\"1\">x &amp; y</item></lua></root>]])\n";

    [Theory]
    [InlineData("return doc[0] .. doc.version", "root2")]
    [InlineData("return doc:find('debug_enable')[1]", "true")]
    [InlineData("return xml.find(doc, 'item', 'on').id", "b")]
    [InlineData("return doc:find('item', 'id', 'a').id", "a")]
    [InlineData("return doc:find('item', 'id', 'zzz') == nil", true)]
    [InlineData("return doc:find('item', 'id', 'b')[1]", "x & y")]
    [InlineData("return #doc[1]", 3L)]
    [InlineData("return doc[1][2]:tag()", "item")]
    [InlineData("local e = xml.new('fish') e.name = 'a<b' e:append('fin').size = '2' e[2] = 'swim' return e:str()", "<fish name=\"a&lt;b\">\n  <fin size=\"2\"/>\n  swim\n</fish>")]
    [InlineData("return xml.load(doc:str()):find('item', 'id', 'b')[1]", "x & y")]
    [InlineData("local v, e = xml.load('<a><b></a>') return v == nil and type(e) == 'string'", true)]
    [InlineData("local v, e = xml.load('<!DOCTYPE a [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><a>&x;</a>') return v == nil", true)]
    public void Xml_TypicalUses(string code, object expected)
    {
        Assert.Equal(expected, Eval("xml", Doc + code));
    }
}
