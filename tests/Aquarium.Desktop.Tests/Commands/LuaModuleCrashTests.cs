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

    /// <summary>chain.proto (message Chain { Chain next = 1; }, a type that contains itself) as a Lua string literal.</summary>
    private static string ChainDescriptorSetLiteral()
    {
        var chain = new DescriptorProto { Name = "Chain" };
        chain.Field.Add(new FieldDescriptorProto { Name = "next", Number = 1, Type = Type.Message, TypeName = ".Chain", JsonName = "next" });
        var file = new FileDescriptorProto { Name = "chain.proto", Syntax = "proto3" };
        file.MessageType.Add(chain);
        var set = new FileDescriptorSet();
        set.File.Add(file);
        return "'" + string.Concat(set.ToByteArray().Select(b => $"\\{b}")) + "'";
    }
}
