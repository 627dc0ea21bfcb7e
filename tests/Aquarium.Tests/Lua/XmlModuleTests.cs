namespace Aquarium.Tests.Lua;

public sealed class XmlModuleTests : ModuleTestBase
{
    private const string Doc = "local doc = xml.eval([[<root version=\"2\"><lua><debug_enable>true</debug_enable><item id=\"a\"/><item id=\"b\" on=\"1\">x &amp; y</item></lua></root>]])\n";

    [Theory]
    [InlineData("return doc[0] .. doc.version .. doc[xml.TAG]", "root2root")]
    [InlineData("return doc:find('debug_enable')[1]", "true")]
    [InlineData("return xml.find(doc, 'item', 'on').id", "b")]
    [InlineData("return doc:find('item', 'id', 'a').id", "a")]
    [InlineData("return doc:find('item', 'id', 'zzz') == nil", true)]
    [InlineData("return doc:find('item', 'id', 'b')[1]", "x & y")]
    [InlineData("return #doc[1]", 3L)]
    [InlineData("return doc[1][2]:tag()", "item")]
    [InlineData("local e = xml.new('fish') e.name = 'a<b' e:append('fin').size = '2' e[2] = 'swim' return e:str()", "<fish name=\"a&lt;b\">\n  <fin size=\"2\"/>\n  swim\n</fish>")]
    [InlineData("local e = xml.new('tank') e.fish = { kind = 'clown' } e[1] = 'water' return e:str()", "<tank>\n  water\n  <fish kind=\"clown\"/>\n</tank>")]
    [InlineData("return xml.str({'a', 'b'}, 1, 'list')", "  <list>\n    a\n    b\n  </list>")]
    [InlineData("return xml.eval(doc:str()):find('item', 'id', 'b')[1]", "x & y")]
    [InlineData("local e = xml.new('a') e[1] = 'x' e[3] = 'after a hole' return e:str()", "<a>x</a>")]
    [InlineData("local ok, e = pcall(xml.registerCode, '', '&none;') return e", "xml.registerCode: two non-empty strings expected")]
    [InlineData("return xml.eval('<a>t<![CDATA[<raw> &]]></a>')[2]", "<raw> &")]
    public void Xml_TypicalUses(string code, object expected)
    {
        Assert.Equal(expected, Eval("xml", Doc + code));
    }

    [Theory]
    [InlineData("<a><b></a>", "does not match")]
    [InlineData("", "Root element is missing")]
    [InlineData("<a/><b/>", "multiple root elements")]
    [InlineData("<!DOCTYPE a [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><a>&x;</a>", "DTD")]
    public void Eval_BadText_GivesNilAndAMessage(string text, string expected)
    {
        using var global = Env.Global;
        global.Set("text", text);
        object?[] results = Env.DoString("return require('xml').eval(text)");
        Assert.Null(results[0]);
        Assert.Contains(expected, Assert.IsType<string>(results[1]));
    }

    [Fact]
    public void Eval_DocumentDeeperThanTheLimit_GivesNilAndAMessage()
    {
        object? message = Eval("xml", "local v, e = xml.eval(string.rep('<a>', 100000) .. string.rep('</a>', 100000)) assert(v == nil) return e");
        Assert.Equal("The document is nested deeper than 1000 levels.", message);
    }

    [Fact]
    public void Str_EscapesTagAndAttributeNames()
    {
        object? text = Eval("xml", "local e = xml.new('a><b') e['x\" y=\"1'] = 'v' return e:str()");
        Assert.Equal("<a&gt;&lt;b x&quot; y=&quot;1=\"v\"/>", text);
    }

    [Fact]
    public void Str_DeepTree_StaysLinearInSize()
    {
        // Indentation stops growing after 32 levels: 5,000 levels indented in full would be about 25 MB.
        object? length = Eval("xml", "local root = xml.new('r') local n = root for i = 1, 5000 do n = n:append('n') end return #root:str()");
        Assert.InRange((long)length!, 1L, 5001L * 2 * (64 + 5));
    }

    [Fact]
    public void StrAndFind_TableThatContainsItself_RaiseOrStop()
    {
        object?[] results = Env.DoString("""
            local xml = require('xml')
            local e = xml.new('loop')
            e[1] = e
            local ok, message = pcall(xml.str, e)
            return ok, message, e:find('missing') == nil
            """);
        Assert.Equal(false, results[0]);
        Assert.Contains("contains itself", (string)results[1]!);
        Assert.Equal(true, results[2]);
    }

    [Fact]
    public void RegisterCode_IsWrittenByStrAndReadByEval()
    {
        object?[] results = Env.DoString("""
            local xml = require('xml')
            xml.registerCode('€', '&euro;')
            local e = xml.eval('<p cost="5&euro;">10&euro;<![CDATA[&euro;]]></p>')
            return e.cost, e[1], e[2], xml.encode('5€ & <'), e:str()
            """);
        Assert.Equal(["5€", "10€", "&euro;", "5&euro; &amp; &lt;", "<p cost=\"5&euro;\">\n  10&euro;\n  &amp;euro;\n</p>"], results);
    }

    [Fact]
    public void SaveAndLoad_RoundTripThroughAFile()
    {
        string folder = Directory.CreateTempSubdirectory("aquarium-xml-").FullName;
        try
        {
            using var global = Env.Global;
            global.Set("path", Path.Combine(folder, "tank.xml"));
            global.Set("missing", Path.Combine(folder, "none.xml"));
            object?[] results = Env.DoString("""
                local xml = require('xml')
                local tank = xml.new('tank')
                tank:append('fish').name = 'nemo'
                xml.save(tank, path)
                local none, message = xml.load(missing)
                return xml.load(path):find('fish').name, none, message
                """);

            Assert.Equal("nemo", results[0]);
            Assert.Null(results[1]);
            Assert.Contains("none.xml", (string)results[2]!);
            Assert.Equal("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<tank>\n  <fish name=\"nemo\"/>\n</tank>\n", File.ReadAllText(Path.Combine(folder, "tank.xml")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
