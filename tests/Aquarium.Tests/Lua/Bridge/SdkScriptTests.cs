using Aquarium.Engine;
using Aquarium.Tests.Support;
using QxSdk.Api;
using QxSdk.Common;

namespace Aquarium.Tests.Lua.Bridge;

public sealed class SdkScriptTests : LuaWorld
{
    private const string Script = """
        local Api = QxSdk.Api
        Api.Debuger.Enable = true
        local sdk = Api.SdkClient.Instance
        local seen = {}
        local function onUpdate(sender, e)
            seen[#seen + 1] = e.States .. '/' .. e.Progress .. ':' .. tostring(sender == sdk)
        end
        sdk.OnUpdateResult:Add(onUpdate)
        sdk:GameUpdate(true, 'https://example.invalid/app')
        sdk.OnUpdateResult:Remove(onUpdate)
        sdk:GameUpdate(false, 'https://example.invalid/app')
        local info = Api.QxCommunityInfo()
        info.roleid = 'fish-7'
        info.useRaiders = false
        Api.Debuger.Log('community ' .. info:ToJson())
        Api.Debuger.Log('tinted', Api.LogColor.green)
        Api.Debuger.Enable = false
        Api.Debuger.Log('silent')
        local args = Api.UpdateEventArgs()
        args.Progress = 50
        return table.concat(seen, ','), sdk.client, info.roleid, info.useCommunity, args.Progress
        """;

    [Fact]
    public void Script_UsesSdkByFullNames_ReachesDummyClientEventsRecordsAndLog()
    {
        using var log = new ConsoleLogCapture();

        object?[] results = Env.DoString(Script, "=sdk");

        Assert.Equal("1/200:true", results[0]);
        Assert.IsType<DummyClient>(results[1]);
        Assert.Equal(["fish-7", true, 50L], results[2..]);
        string json = new QxCommunityInfo { roleid = "fish-7", useRaiders = false }.ToJson();
        Assert.Equal(
            [
                "Dummy GameUpdate  True   https://example.invalid/app",
                "Dummy GameUpdate  False   https://example.invalid/app",
                "community " + json,
                "<color=green>tinted</color>",
            ],
            log.Lines.Where(l => l.Type == LogType.Log).Select(l => l.Message));
    }

    public override void Dispose()
    {
        Debuger.Enable = false;
        base.Dispose();
    }
}
