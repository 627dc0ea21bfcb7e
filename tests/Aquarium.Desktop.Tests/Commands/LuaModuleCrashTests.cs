using Google.Protobuf;
using Google.Protobuf.Reflection;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Aquarium.Desktop.Tests.Commands;

/// <summary>Hostile input to the native modules, run by <c>aquarium lua</c> in a child process: each must end as a
/// Lua error with its message and exit code 1, never a signal or a hang.</summary>
public sealed class LuaModuleCrashTests
{
    [Theory]
    [InlineData("local xml = require('xml') assert(xml.eval(string.rep('<a>', 100000) .. string.rep('</a>', 100000)))",
        "nested deeper than 1000 levels")]
    [InlineData("local cjson = require('cjson') assert(cjson.decode(string.rep('[', 100000) .. string.rep(']', 100000)))",
        "depth of 1000")]
    [InlineData("local cjson = require('cjson') local t = {} for i = 1, 100000 do t = { t } end cjson.encode(t)",
        "deeper than 1000 levels")]
    [InlineData("local cjson = require('cjson') local t = { fish = {} } t.fish.tank = t cjson.encode(t)",
        "contains itself")]
    [InlineData("local pb = require('pb') assert(pb.load(CHAIN)) local t = {} t.next = t pb.encode('Chain', t)",
        "nested deeper than 100")]
    public void HostileInput_EndsAsALuaError(string script, string expected)
    {
        ChildRun run = AquariumProcess.RunLua(script.Replace("CHAIN", ChainDescriptorSetLiteral()));

        run.AssertLuaError(expected);
    }

    // Input whose error, raised by Lua itself inside our code, once jumped over the C# frames: each round left the
    // binding's bookkeeping behind, so after some rounds every call failed, or the process died at a collection.
    // Three hundred rounds with collections between them must each end the same way.
    [Theory]
    // A named group whose name is NaN, and a map whose key is a double holding NaN: Lua refuses NaN as a table key.
    [InlineData("local lpeg = require('lpeg') ROUNDS(function() return lpeg.match(lpeg.Ct(lpeg.Cg(lpeg.C'a', 0/0)), 'a') end)",
        "every round: table index is NaN")]
    [InlineData("local pb = require('pb') assert(pb.load(BOX)) ROUNDS(function() return pb.decode('Ratios', '\\10\\11\\9' .. string.pack('<d', 0/0) .. '\\16\\1') end)",
        "every round: table index is NaN")]
    // An encode hook that empties the map being written and makes it grow, so the key the traversal stands on is gone.
    [InlineData("""
        local pb = require('pb') assert(pb.load(BOX)) pb.option('enable_enchooks')
        local map
        pb.encode_hook('Item', function()
          for k in pairs(map) do map[k] = nil end
          for i = 1, 100 do map['new' .. i] = { v = i } end
          for k in pairs(map) do map[k] = nil end
          map.z = { v = 1 }
        end)
        ROUNDS(function()
          map = {}
          for i = 1, 8 do map['k' .. i] = { v = i } end
          return type(pb.encode('Box', { items = map }))
        end)
        """, "every round: string")]
    public void HostileInputRepeated_EndsTheSameWayEveryRound(string script, string expected)
    {
        const string rounds = """
            local function ROUNDS(f)
              local first
              for i = 1, 300 do
                local ok, result = pcall(f)
                result = tostring(result)
                first = first or result
                if result ~= first then error('round ' .. i .. ': ' .. result .. ' after ' .. first, 0) end
                for j = 1, 20 do local handle = Aquarium.Engine.GameObject('round') end
                collectgarbage()
              end
              error('every round: ' .. first, 0)
            end

            """;
        ChildRun run = AquariumProcess.RunLua(rounds + script.Replace("BOX", BoxDescriptorSetLiteral()));

        run.AssertLuaError(expected);
    }

    /// <summary>chain.proto (message Chain { Chain next = 1; }, a type that contains itself) as a Lua string literal.</summary>
    private static string ChainDescriptorSetLiteral()
    {
        var chain = new DescriptorProto { Name = "Chain" };
        chain.Field.Add(Field("next", 1, Type.Message, ".Chain"));
        return DescriptorSetLiteral("chain.proto", chain);
    }

    /// <summary>box.proto as a Lua string literal: message Item { int32 v = 1; }, message Box { map&lt;string, Item&gt; items = 1; },
    /// and Ratios, whose map has double keys (protoc refuses that, a hand-made descriptor need not).</summary>
    private static string BoxDescriptorSetLiteral()
    {
        var item = new DescriptorProto { Name = "Item" };
        item.Field.Add(Field("v", 1, Type.Int32));
        return DescriptorSetLiteral("box.proto", item,
            MessageWithMap("Box", "items", Field("key", 1, Type.String), Field("value", 2, Type.Message, ".Item")),
            MessageWithMap("Ratios", "m", Field("key", 1, Type.Double), Field("value", 2, Type.Int32)));
    }

    private static DescriptorProto MessageWithMap(string name, string field, FieldDescriptorProto key, FieldDescriptorProto value)
    {
        var entry = new DescriptorProto { Name = "Entry", Options = new MessageOptions { MapEntry = true } };
        entry.Field.Add(key);
        entry.Field.Add(value);
        var message = new DescriptorProto { Name = name };
        message.NestedType.Add(entry);
        FieldDescriptorProto map = Field(field, 1, Type.Message, $".{name}.Entry");
        map.Label = FieldDescriptorProto.Types.Label.Repeated;
        message.Field.Add(map);
        return message;
    }

    private static FieldDescriptorProto Field(string name, int number, Type type, string? typeName = null)
    {
        var field = new FieldDescriptorProto { Name = name, Number = number, Type = type, JsonName = name };
        if (typeName != null) field.TypeName = typeName;
        return field;
    }

    private static string DescriptorSetLiteral(string fileName, params DescriptorProto[] messages)
    {
        var file = new FileDescriptorProto { Name = fileName, Syntax = "proto3" };
        file.MessageType.Add(messages);
        var set = new FileDescriptorSet();
        set.File.Add(file);
        return "'" + string.Concat(set.ToByteArray().Select(b => $"\\{b}")) + "'";
    }
}
