using Google.Protobuf;
using Google.Protobuf.Reflection;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Aquarium.Tests.Lua;

public sealed class PbModuleTests : ModuleTestBase
{
    public PbModuleTests()
    {
        using var global = Env.Global;
        global.Set("descriptor", TankDescriptorSet());
        Env.DoString("local pb = require('pb') assert(pb.load(descriptor))");
    }

    /// <summary>tank.proto in proto3: enum Kind, message Fin { int32 size }, and a Fish using every kind of field.</summary>
    private static byte[] TankDescriptorSet()
    {
        static FieldDescriptorProto Field(string name, int number, Type type, Label label = Label.Optional, string? typeName = null)
        {
            var field = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = label, JsonName = name };
            if (typeName != null) field.TypeName = typeName;
            return field;
        }

        var fish = new DescriptorProto { Name = "Fish" };
        fish.Field.Add(Field("name", 1, Type.String));
        fish.Field.Add(Field("age", 2, Type.Int32));
        fish.Field.Add(Field("scores", 3, Type.Int32, Label.Repeated));
        fish.Field.Add(Field("kind", 4, Type.Enum, typeName: ".tank.Kind"));
        fish.Field.Add(Field("fin", 5, Type.Message, typeName: ".tank.Fin"));
        fish.Field.Add(Field("fins", 6, Type.Message, Label.Repeated, ".tank.Fin"));
        fish.Field.Add(Field("tags", 7, Type.Message, Label.Repeated, ".tank.Fish.TagsEntry"));
        fish.Field.Add(Field("blob", 8, Type.Bytes));
        fish.Field.Add(Field("weight", 9, Type.Double));
        fish.Field.Add(Field("alive", 10, Type.Bool));
        fish.Field.Add(Field("delta", 11, Type.Sint64));
        fish.Field.Add(Field("big", 12, Type.Int64));
        var entry = new DescriptorProto { Name = "TagsEntry", Options = new MessageOptions { MapEntry = true } };
        entry.Field.Add(Field("key", 1, Type.String));
        entry.Field.Add(Field("value", 2, Type.Int32));
        fish.NestedType.Add(entry);

        var fin = new DescriptorProto { Name = "Fin" };
        fin.Field.Add(Field("size", 1, Type.Int32));

        var kind = new EnumDescriptorProto { Name = "Kind" };
        kind.Value.Add(new EnumValueDescriptorProto { Name = "KIND_NONE", Number = 0 });
        kind.Value.Add(new EnumValueDescriptorProto { Name = "CLOWN", Number = 1 });
        kind.Value.Add(new EnumValueDescriptorProto { Name = "SHARK", Number = 2 });

        var file = new FileDescriptorProto { Name = "tank.proto", Package = "tank", Syntax = "proto3" };
        file.MessageType.Add(fin);
        file.MessageType.Add(fish);
        file.EnumType.Add(kind);
        var set = new FileDescriptorSet();
        set.File.Add(file);
        return set.ToByteArray();
    }

    private const string RoundTrip = """
        local bytes = pb.encode('tank.Fish', {
          name = 'nemo', age = 3, scores = {7, 8, 300}, kind = 'CLOWN', fin = { size = 2 },
          fins = { { size = 4 }, { size = 5 } }, tags = { fast = 1, shy = 2 }, blob = '\0\1\2',
          weight = 1.25, alive = true, delta = -5, big = 9007199254740993 })
        local f = pb.decode('.tank.Fish', bytes)

        """;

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
    [InlineData("return next(pb.decode('tank.Fish', '')) == nil", true)]
    [InlineData("return pb.enum('tank.Kind', 'SHARK') .. pb.enum('tank.Kind', 1)", "2CLOWN")]
    [InlineData("local full, name, kind = pb.type('tank.Fish') return full .. ' ' .. name .. ' ' .. kind", ".tank.Fish Fish message")]
    [InlineData("return pb.type('tank.Nothing') == nil", true)]
    public void Pb_EncodeDecode_RoundTrips(string code, object expected)
    {
        Assert.Equal(expected, Eval("pb", RoundTrip + code));
    }

    [Theory]
    [InlineData("return pb.encode('tank.Fin', { size = 150 })", new byte[] { 0x08, 0x96, 0x01 })]
    [InlineData("return pb.encode('tank.Fish', { name = 'a', scores = {1, 2} })", new byte[] { 0x0A, 0x01, 0x61, 0x1A, 0x02, 0x01, 0x02 })]
    [InlineData("return pb.encode('tank.Fish', { delta = -1 })", new byte[] { 0x58, 0x01 })]
    public void Pb_Encode_WritesTheWireFormat(string code, byte[] expected)
    {
        using var global = Env.Global;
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
        using var global = Env.Global;
        global.Set("fin", fin);
        global.Set("fish", fish);
        object?[] results = Env.DoString("local pb = require('pb') local s = pb.decode('tank.Fish', fish).scores return pb.decode('tank.Fin', fin).size, s[1], s[2]");
        Assert.Equal([7L, 4L, 6L], results);
    }

    [Theory]
    [InlineData("pb.encode('tank.Nope', {})", "unknown message type 'tank.Nope'")]
    [InlineData("pb.encode('tank.Fish', { age = 'old' })", "tank.Fish.age: integer expected, got string")]
    [InlineData("pb.encode('tank.Fish', { kind = 'TUNA' })", "'TUNA' is not a value of enum tank.Kind")]
    [InlineData("pb.encode('tank.Fish', { fin = { size = 1.5 } })", "tank.Fin.size: integer expected, got a number with a fraction")]
    public void Pb_BadInput_RaisesLuaError(string statement, string expected)
    {
        object? message = Eval("pb", $"local ok, e = pcall(function() return {statement} end) return e");
        Assert.Contains(expected, Assert.IsType<string>(message));
    }

    [Fact]
    public void Pb_Load_MalformedSet_ReturnsFalseAndMessage()
    {
        object?[] results = Env.DoString("local pb = require('pb') return pb.load('\\255\\255\\255')");
        Assert.Equal(false, results[0]);
        Assert.IsType<string>(results[1]);
    }
}
