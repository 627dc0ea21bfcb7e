using Google.Protobuf;
using Google.Protobuf.Reflection;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Aquarium.Desktop.Tests.Commands;

/// <summary>Hostile input to the native modules, run by <c>aquarium lua</c> in a child process: each must end as a
/// Lua error with its message and exit code 1, never a signal or a hang.</summary>
public sealed class LuaModuleCrashTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("aquarium-module-crash-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("local xml = require('xml') assert(xml.eval(string.rep('<a>', 100000) .. string.rep('</a>', 100000)))",
        "nested deeper than 1000 levels")]
    [InlineData("local cjson = require('cjson') assert(cjson.decode(string.rep('[', 100000) .. string.rep(']', 100000)))",
        "depth of 1000")]
    [InlineData("local cjson = require('cjson') local t = {} for i = 1, 100000 do t = { t } end cjson.encode(t)",
        "deeper than 1000 levels")]
    [InlineData("local cjson = require('cjson') local t = { fish = {} } t.fish.tank = t cjson.encode(t)",
        "contains itself")]
    [InlineData("local pb = require('pb') assert(pb.load(io.open('chain.pb', 'rb'):read('a'))) local t = {} t.next = t pb.encode('Chain', t)",
        "nested deeper than 100")]
    public void HostileInput_EndsAsALuaError(string script, string expected)
    {
        string path = Path.Combine(folder, "hostile.lua");
        File.WriteAllText(path, script.Replace("chain.pb", Path.Combine(folder, "chain.pb")));
        File.WriteAllBytes(Path.Combine(folder, "chain.pb"), ChainDescriptorSet());

        var (code, output) = AquariumProcess.Run(["lua", path], withDisplay: false);

        Assert.True(code == 1, $"exit code {code}: {output}");
        Assert.Contains(expected, output);
    }

    /// <summary>chain.proto: message Chain { Chain next = 1; }, a type that contains itself.</summary>
    private static byte[] ChainDescriptorSet()
    {
        var chain = new DescriptorProto { Name = "Chain" };
        chain.Field.Add(new FieldDescriptorProto { Name = "next", Number = 1, Type = Type.Message, TypeName = ".Chain", JsonName = "next" });
        var file = new FileDescriptorProto { Name = "chain.proto", Syntax = "proto3" };
        file.MessageType.Add(chain);
        var set = new FileDescriptorSet();
        set.File.Add(file);
        return set.ToByteArray();
    }
}
