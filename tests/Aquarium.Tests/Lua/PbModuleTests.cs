/*
 * Drives the Lua pb module from C# and checks encoding, decoding, type queries, options and errors
 * against a small schema built by hand. The constructor serializes that schema, hands it to Lua as
 * a global and loads it, so the chunks in the tests can name types such as tank.Fish straight
 * away. Most tests run a chunk through Eval and compare its first result; those that check exact
 * bytes store the result in a Lua global and read it back as byte[]. xunit builds a new instance
 * per case, so options, hooks and cleared types start afresh with a new Env.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Aquarium.Tests.Lua;

public sealed class PbModuleTests : ModuleTestBase
{
    public PbModuleTests()
    {
        // The base constructor has already registered the native modules, so require('pb') works
        // here. What is loaded stays available when a test's own chunk requires pb again.
        using var global = Env.Global;
        global.Set("descriptor", TankDescriptorSet());
        // pb.load reports a bad set by returning false and a message, not by raising, so assert is
        // what turns a broken schema into a failure here instead of puzzling errors in the tests.
        Env.DoString("local pb = require('pb') assert(pb.load(descriptor))");
    }

    /// <summary>
    /// Message and enum fields need typeName, written with a leading dot because that marks a fully
    /// qualified name in a descriptor; scalar fields leave it null.
    /// </summary>
    private static FieldDescriptorProto Field(string name, int number, Type type, Label label = Label.Optional, string? typeName = null)
    {
        var field = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = label, JsonName = name };
        // The generated setter throws on null, so the type name is assigned only when there is
        // one.
        if (typeName != null) field.TypeName = typeName;
        return field;
    }

    /// <summary>tank.proto in proto3: enum Kind, message Fin { int32 size }, a Fish using every kind of field (with a
    /// oneof food), and a Chain that contains itself; legacy.proto in proto2: Old with declared defaults.</summary>
    private static byte[] TankDescriptorSet()
    {

        var fish = new DescriptorProto { Name = "Fish" };
        fish.Field.Add(Field("name", 1, Type.String));
        fish.Field.Add(Field("age", 2, Type.Int32));
        fish.Field.Add(Field("scores", 3, Type.Int32, Label.Repeated));
        fish.Field.Add(Field("kind", 4, Type.Enum, typeName: ".tank.Kind"));
        fish.Field.Add(Field("fin", 5, Type.Message, typeName: ".tank.Fin"));
        fish.Field.Add(Field("fins", 6, Type.Message, Label.Repeated, ".tank.Fin"));
        // A map field is a repeated message on the wire; the MapEntry option on TagsEntry below is
        // what makes pb treat it as a Lua table such as { fast = 1 }.
        fish.Field.Add(Field("tags", 7, Type.Message, Label.Repeated, ".tank.Fish.TagsEntry"));
        fish.Field.Add(Field("blob", 8, Type.Bytes));
        fish.Field.Add(Field("weight", 9, Type.Double));
        fish.Field.Add(Field("alive", 10, Type.Bool));
        // Sint64 gives a zigzag-coded field beside the plain Int64 of big, so negative numbers are
        // covered in both codings.
        fish.Field.Add(Field("delta", 11, Type.Sint64));
        fish.Field.Add(Field("big", 12, Type.Int64));
        fish.OneofDecl.Add(new OneofDescriptorProto { Name = "food" });
        FieldDescriptorProto pellet = Field("pellet", 13, Type.String);
        // The index points into OneofDecl, and setting it, even to 0, is what puts pellet in food.
        // Membership matters later: an empty pellet is still encoded, and an absent one decodes to
        // nil instead of an empty string.
        pellet.OneofIndex = 0;
        fish.Field.Add(pellet);
        var entry = new DescriptorProto { Name = "TagsEntry", Options = new MessageOptions { MapEntry = true } };
        entry.Field.Add(Field("key", 1, Type.String));
        entry.Field.Add(Field("value", 2, Type.Int32));
        fish.NestedType.Add(entry);

        var fin = new DescriptorProto { Name = "Fin" };
        fin.Field.Add(Field("size", 1, Type.Int32));

        var kind = new EnumDescriptorProto { Name = "Kind" };
        // A proto3 enum must begin with a zero value, and that name is what an absent kind decodes
        // to.
        kind.Value.Add(new EnumValueDescriptorProto { Name = "KIND_NONE", Number = 0 });
        kind.Value.Add(new EnumValueDescriptorProto { Name = "CLOWN", Number = 1 });
        kind.Value.Add(new EnumValueDescriptorProto { Name = "SHARK", Number = 2 });

        var chain = new DescriptorProto { Name = "Chain" };
        // The self reference lets the tests nest messages to any depth, which the depth limit and
        // the default-message option both need.
        chain.Field.Add(Field("next", 1, Type.Message, typeName: ".tank.Chain"));
        chain.Field.Add(Field("n", 2, Type.Int32));

        var file = new FileDescriptorProto { Name = "tank.proto", Package = "tank", Syntax = "proto3" };
        file.MessageType.Add(fin);
        file.MessageType.Add(fish);
        file.MessageType.Add(chain);
        file.EnumType.Add(kind);

        var old = new DescriptorProto { Name = "Old" };
        FieldDescriptorProto speed = Field("speed", 1, Type.Int32);
        // Defaults are written as text in a descriptor whatever the field's type, so 7 is a string
        // here and reaches Lua as an integer. The field plain declares none, which lets the tests
        // see nil for it.
        speed.DefaultValue = "7";
        FieldDescriptorProto label = Field("label", 2, Type.String);
        label.DefaultValue = "x";
        old.Field.Add(speed);
        old.Field.Add(label);
        old.Field.Add(Field("plain", 3, Type.Int32));
        // Declared defaults are a proto2 feature, so Old needs its own file; the syntax also
        // decides whether decoding fills in zero values.
        var legacy = new FileDescriptorProto { Name = "legacy.proto", Package = "legacy", Syntax = "proto2" };
        legacy.MessageType.Add(old);

        var set = new FileDescriptorSet();
        set.File.Add(file);
        set.File.Add(legacy);
        return set.ToByteArray();
    }

    /// <summary>
    /// The raw literal leaves the backslashes for Lua to interpret, and the blank last line ends
    /// the text with a newline, so each case's code starts on a fresh line. The value of big is
    /// 2^53 + 1, which a double cannot hold, so a detour through floating point would show. The
    /// names are given once without and once with the leading dot, as both must work.
    /// </summary>
    private const string RoundTrip = """
        local bytes = pb.encode('tank.Fish', {
          name = 'nemo', age = 3, scores = {7, 8, 300}, kind = 'CLOWN', fin = { size = 2 },
          fins = { { size = 4 }, { size = 5 } }, tags = { fast = 1, shy = 2 }, blob = '\0\1\2',
          weight = 1.25, alive = true, delta = -5, big = 9007199254740993 })
        local f = pb.decode('.tank.Fish', bytes)

        """;

    /// <summary>
    /// Lua integers arrive as long, hence the L on expected numbers. The lookup of 1 &lt;&lt; 40
    /// must give nil: cut down to 32 bits it would become 0 and wrongly match KIND_NONE.
    /// </summary>
    [Theory]
    [InlineData("return f.name .. f.age", "nemo3")]
    [InlineData("return table.concat(f.scores, ',')", "7,8,300")]
    [InlineData("return f.kind", "CLOWN")]
    [InlineData("return f.fin.size + f.fins[1].size + f.fins[2].size", 11L)]
    [InlineData("return f.tags.fast * 10 + f.tags.shy", 12L)]
    [InlineData("return f.blob == '\\0\\1\\2'", true)]
    [InlineData("return f.weight", 1.25)]
    [InlineData("return f.alive", true)]
    [InlineData("return f.delta", -5L)]
    [InlineData("return f.big", 9007199254740993L)]
    [InlineData("return pb.decode('tank.Fish', pb.encode('tank.Fish', { kind = 2 })).kind", "SHARK")]
    [InlineData("return pb.enum('tank.Kind', 'SHARK') .. pb.enum('tank.Kind', 1)", "2CLOWN")]
    [InlineData("return pb.enum('tank.Kind', 99) == nil and pb.enum('tank.Kind', 1 << 40) == nil", true)]
    [InlineData("local full, name, kind = pb.type('tank.Fish') return full .. ' ' .. name .. ' ' .. kind", ".tank.Fish Fish message")]
    [InlineData("return pb.type('tank.Nothing') == nil", true)]
    public void Pb_EncodeDecode_RoundTrips(string code, object expected)
    {
        Assert.Equal(expected, Eval("pb", RoundTrip + code));
    }

    /// <summary>
    /// A tag is field number * 8 + wire type, so size is 0x08, and 150 = 1 * 128 + 22 becomes 0x96
    /// 0x01, low seven bits first. The scores are packed: tag 0x1A, length 2, then both values.
    /// Zigzag coding turns a delta of -1 into 1.
    /// </summary>
    [Theory]
    [InlineData("return pb.encode('tank.Fin', { size = 150 })", new byte[] { 0x08, 0x96, 0x01 })]
    [InlineData("return pb.encode('tank.Fish', { name = 'a', scores = {1, 2} })", new byte[] { 0x0A, 0x01, 0x61, 0x1A, 0x02, 0x01, 0x02 })]
    [InlineData("return pb.encode('tank.Fish', { delta = -1 })", new byte[] { 0x58, 0x01 })]
    public void Pb_Encode_WritesTheWireFormat(string code, byte[] expected)
    {
        using var global = Env.Global;
        // The result goes into a global, not through Eval, because Lua strings come back from
        // DoString as .NET strings and arbitrary bytes such as 0x96 need byte[]. The inner
        // function lets a case use several statements and a return.
        Env.DoString($"local pb = require('pb') encoded = (function() {code} end)()");
        Assert.Equal(expected, global.Get<byte[]>("encoded"));
    }

    [Fact]
    public void Pb_Decode_SkipsUnknownFieldsAndReadsUnpackedRepeats()
    {
        // size = 7, then unknown field 15 (varint), then unknown field 16 (bytes "xy").
        byte[] fin = [0x08, 0x07, 0x78, 0x05, 0x82, 0x01, 0x02, 0x78, 0x79];
        // scores sent unpacked: field 3 varint twice.
        byte[] fish = [0x18, 0x04, 0x18, 0x06];
        // The byte arrays are set as globals and arrive in Lua as strings. The fish bytes repeat
        // tag 0x18 (field 3, varint) for each element, although the schema's own form is packed,
        // and both values must be collected in order.
        using var global = Env.Global;
        global.Set("fin", fin);
        global.Set("fish", fish);
        object?[] results = Env.DoString("local pb = require('pb') local s = pb.decode('tank.Fish', fish).scores return pb.decode('tank.Fin', fin).size, s[1], s[2]");
        Assert.Equal([7L, 4L, 6L], results);
    }

    /// <summary>
    /// Errors name the message that directly holds the field, so a bad size inside fin is reported
    /// as tank.Fin.size and not by its path from Fish. Enum numbers are held to the int32 range
    /// too.
    /// </summary>
    [Theory]
    [InlineData("pb.encode('tank.Nope', {})", "unknown message type 'tank.Nope'")]
    [InlineData("pb.encode('tank.Fish', { age = 'old' })", "tank.Fish.age: integer expected, got string")]
    [InlineData("pb.encode('tank.Fish', { kind = 'TUNA' })", "'TUNA' is not a value of enum tank.Kind")]
    [InlineData("pb.encode('tank.Fish', { fin = { size = 1.5 } })", "tank.Fin.size: integer expected, got a number with a fraction")]
    [InlineData("pb.encode('tank.Fish', { age = 1 << 40 })", "tank.Fish.age: 1099511627776 is out of the int32 range")]
    [InlineData("pb.encode('tank.Fish', { kind = -(1 << 40) })", "tank.Fish.kind: -1099511627776 is out of the int32 range")]
    public void Pb_BadInput_RaisesLuaError(string statement, string expected)
    {
        // The pcall turns the raised error into a value that can be returned; Contains leaves room
        // for a position in front of the text.
        object? message = Eval("pb", $"local ok, e = pcall(function() return {statement} end) return e");
        Assert.Contains(expected, Assert.IsType<string>(message));
    }

    [Fact]
    public void Pb_Load_MalformedSet_ReturnsFalseAndMessage()
    {
        // Each byte has its top bit set, meaning more follows, so the first tag runs off the end
        // of the input.
        object?[] results = Env.DoString("local pb = require('pb') return pb.load('\\255\\255\\255')");
        Assert.Equal(false, results[0]);
        Assert.IsType<string>(results[1]);
    }

    /// <summary>
    /// The type list is expected in name order, not load order, since legacy was added last yet
    /// comes first. In the last case Lua reads \10 as one byte, 0x0A, and \1a as byte 1 followed by
    /// the letter a.
    /// </summary>
    [Theory]
    [InlineData("local names = {} for name, base, kind in pb.types() do names[#names + 1] = name .. ' ' .. base .. ' ' .. kind end return table.concat(names, ', ')",
        ".legacy.Old Old message, .tank.Chain Chain message, .tank.Fin Fin message, .tank.Fish Fish message, .tank.Fish.TagsEntry TagsEntry map, .tank.Kind Kind enum")]
    [InlineData("local name, number, type, default, label = pb.field('tank.Fish', 'scores') return name .. number .. type .. tostring(default) .. label", "scores3int32nilpacked")]
    [InlineData("local name, number, type, default, label = pb.field('tank.Fish', 'kind') return name .. number .. type .. tostring(default) .. label", "kind4.tank.Kindniloptional")]
    [InlineData("local name, number, type, default, label = pb.field('tank.Fish', 'tags') return name .. number .. type .. tostring(default) .. label", "tags7.tank.Fish.TagsEntrynilrepeated")]
    [InlineData("local name, number, type, default, label, oneof, index = pb.field('tank.Fish', 'pellet') return oneof .. index", "food0")]
    [InlineData("local _, _, _, default = pb.field('legacy.Old', 'speed') return default", 7L)]
    [InlineData("return pb.field('tank.Fish', 'gills') == nil", true)]
    [InlineData("local names = {} for name, number in pb.fields('tank.Fin') do names[#names + 1] = name .. number end return table.concat(names)", "size1")]
    [InlineData("return pb.typefmt('sint64') .. pb.typefmt('.tank.Fin') .. pb.typefmt('tank.Kind') .. pb.typefmt('F')", "Jsidouble")]
    [InlineData("return pb.tohex('\\10\\1a')", "0A 01 61")]
    public void Pb_TypeInformation(string code, object expected)
    {
        Assert.Equal(expected, Eval("pb", code));
    }

    /// <summary>
    /// With decode_default_message the missing next of a Chain is filled one level deep and its own
    /// next stays nil, which keeps a self-containing type from expanding forever. The rawget calls
    /// tell defaults copied into the table from defaults found through the metatable. In the last
    /// case the passed table is filled and returned, keeping its other keys.
    /// </summary>
    [Theory]
    // proto3 messages decode with their zero values; proto2 ones only with what the wire holds.
    [InlineData("local f = pb.decode('tank.Fish', '') return f.name .. f.age .. f.kind .. tostring(f.alive) .. math.type(f.weight) .. tostring(f.fin) .. tostring(f.scores) .. tostring(f.pellet)", "0KIND_NONEfalsefloatnilnilnil")]
    [InlineData("return next(pb.decode('legacy.Old', '')) == nil", true)]
    [InlineData("local d = pb.defaults('legacy.Old') return d.speed .. d.label .. tostring(d.plain)", "7xnil")]
    [InlineData("pb.option('use_default_values') local o = pb.decode('legacy.Old', '') return o.speed .. rawget(o, 'label')", "7x")]
    [InlineData("pb.option('use_default_metatable') local o = pb.decode('legacy.Old', '') return o.speed .. tostring(rawget(o, 'speed')) .. tostring(getmetatable(o) == pb.defaults('legacy.Old'))", "7niltrue")]
    [InlineData("pb.option('no_default_values') return next(pb.decode('tank.Fish', '')) == nil", true)]
    [InlineData("pb.option('no_default_values') pb.option('decode_default_array') pb.option('decode_default_message') local f = pb.decode('tank.Fish', '') return #f.scores .. #f.fins .. tostring(f.fin.size) .. tostring(pb.decode('tank.Chain', '').next.next)", "00nilnil")]
    [InlineData("pb.defaults('*array', { kind = 'list' }) return getmetatable(pb.decode('tank.Fish', pb.encode('tank.Fish', { scores = {1} })).scores).kind", "list")]
    [InlineData("local t = { mine = true } local r = pb.decode('tank.Fin', pb.encode('tank.Fin', { size = 3 }), t) return r == t and t.mine and t.size", 3L)]
    public void Pb_Defaults(string code, object expected)
    {
        Assert.Equal(expected, Eval("pb", code));
    }

    /// <summary>
    /// The empty pellet is written as 0x6A 0x00 because a oneof must record which member was set. A
    /// string starting with # stands for an integer, so '#0x10' is encoded as 16. The encode hook
    /// swaps the unknown name NEMO for CLOWN before the enum lookup, giving 0x20 0x01.
    /// </summary>
    [Theory]
    // Zero values of proto3 fields are left off the wire unless asked for.
    [InlineData("return pb.encode('tank.Fish', { name = '', age = 0, kind = 'KIND_NONE', alive = false })", new byte[0])]
    [InlineData("pb.option('encode_default_values') return pb.encode('tank.Fish', { name = '', age = 0 })", new byte[] { 0x0A, 0x00, 0x10, 0x00 })]
    [InlineData("return pb.encode('tank.Fish', { pellet = '' })", new byte[] { 0x6A, 0x00 })]
    [InlineData("return pb.pack('tank.Fin', 150)", new byte[] { 0x08, 0x96, 0x01 })]
    [InlineData("return pb.encode('tank.Fish', { big = '#0x10' })", new byte[] { 0x60, 0x10 })]
    [InlineData("pb.option('enable_enchooks') pb.encode_hook('tank.Kind', function(v) if v == 'NEMO' then return 'CLOWN' end end) return pb.encode('tank.Fish', { kind = 'NEMO' })", new byte[] { 0x20, 0x01 })]
    public void Pb_Encode_FollowsTheOptions(string code, byte[] expected)
    {
        using var global = Env.Global;
        Env.DoString($"local pb = require('pb') encoded = (function() {code} end)()");
        Assert.Equal(expected, global.Get<byte[]>("encoded"));
    }

    /// <summary>
    /// The option int64_as_string leaves a small number such as 5 an integer; 2^40 becomes text
    /// with a leading #. The expression 2^40 | 0 is needed because ^ yields a float. A hook may
    /// change the table in place without returning it (2 * 10 = 20), and has no effect until
    /// enable_hooks is set. Clearing Fin leaves Fish known although Fish refers to it.
    /// </summary>
    [Theory]
    [InlineData("return pb.unpack(pb.pack('tank.Fin', 150), 'tank.Fin')", 150L)]
    [InlineData("pb.option('enum_as_value') return pb.decode('tank.Fish', pb.encode('tank.Fish', { kind = 'SHARK' })).kind", 2L)]
    [InlineData("pb.option('int64_as_string') return pb.decode('tank.Fish', pb.encode('tank.Fish', { big = 2^40 | 0 })).big", "#1099511627776")]
    [InlineData("pb.option('int64_as_hexstring') return pb.decode('tank.Fish', pb.encode('tank.Fish', { big = -1 })).big", "#0xffffffffffffffff")]
    [InlineData("pb.option('int64_as_string') return pb.decode('tank.Fish', pb.encode('tank.Fish', { big = 5 })).big", 5L)]
    [InlineData("pb.option('enable_hooks') pb.hook('tank.Fin', function(t) t.size = t.size * 10 end) return pb.decode('tank.Fish', pb.encode('tank.Fish', { fin = { size = 2 } })).fin.size", 20L)]
    [InlineData("pb.hook('tank.Fin', function(t) t.size = 0 end) return pb.decode('tank.Fin', pb.encode('tank.Fin', { size = 2 })).size", 2L)]
    [InlineData("pb.clear('tank.Fin') return pb.type('tank.Fin') == nil and pb.type('tank.Fish') ~= nil", true)]
    [InlineData("pb.clear() return pb.type('tank.Fish') == nil", true)]
    public void Pb_Decode_FollowsTheOptions(string code, object expected)
    {
        Assert.Equal(expected, Eval("pb", code));
    }

    /// <summary>
    /// The first case encodes a table that contains itself. The second builds 200 nested Chain
    /// messages from the inside out: each pass puts tag 0x0A and the varint length of the text so
    /// far in front, giving 0A 00, then 0A 02 0A 00. Both must end in a Lua error at the depth
    /// limit, not in exhausted stack.
    /// </summary>
    [Theory]
    [InlineData("local t = {} t.next = t return pb.encode('tank.Chain', t)", "nested deeper than 100")]
    [InlineData("local s = '' for i = 1, 200 do local n, len = #s, '' while n >= 128 do len = len .. string.char(n % 128 + 128) n = n // 128 end s = '\\10' .. len .. string.char(n) .. s end return pb.decode('tank.Chain', s)", "nested deeper than 100")]
    [InlineData("pb.option('fast')", "invalid option 'fast'")]
    [InlineData("pb.encode('tank.Fish', { big = '#12x' })", "integer expected, got string")]
    public void Pb_HostileInput_RaisesLuaError(string statement, string expected)
    {
        // The assert(not ok) makes a call that unexpectedly succeeds fail the test, instead of its
        // missing result being compared.
        object? message = Eval("pb", $"local ok, e = pcall(function() {statement} end) assert(not ok) return e");
        Assert.Contains(expected, Assert.IsType<string>(message));
    }
}
