using Aquarium.Tests.Support;
using Aquarium.Engine;
using Aquarium.Sdk.Tests.Android;

namespace Aquarium.Sdk.Tests.Api;

public sealed class LogServiceTests : IDisposable
{
    // Making the entry point starts the forwarding to its client.
    private readonly AndroidSdk _sdk = new();
    private readonly ConsoleLogCapture _quiet = new();

    public void Dispose()
    {
        _quiet.Dispose();
        _sdk.Dispose();
    }

    [Theory]
    [InlineData(LogType.Error, "saveLogInfo")]
    [InlineData(LogType.Exception, "saveCrashInfo")]
    [InlineData(LogType.Assert, "saveCrashInfo")]
    [InlineData(LogType.Warning, null)]
    [InlineData(LogType.Log, null)]
    public void LogLine_AnySeverity_ForwardsErrorsAndCrashesOnceWithTypeLua(LogType type, string? expectedMethod)
    {
        Debug.Write(type, "fish lost");

        var forwarded = _sdk.SdkCalls.Select(c => c.memberName).ToArray();
        Assert.Equal(expectedMethod == null ? Array.Empty<string>() : new[] { expectedMethod }, forwarded);
        if (expectedMethod != null)
        {
            var args = _sdk.SdkCalls[0].args;
            Assert.Equal(("fish lost", "LUA"), (args[0], args[2]));
            Assert.False(string.IsNullOrEmpty((string?)args[1]));
        }
    }

    [Fact]
    public void LogException_ForwardsItsMessageAndStackTrace()
    {
        try { throw new InvalidOperationException("tank cracked"); }
        catch (Exception e) { Debug.LogException(e); }

        var call = Assert.Single(_sdk.SdkCalls);
        Assert.Equal(new object?[] { "saveCrashInfo", "InvalidOperationException: tank cracked", "LUA" }, new[] { call.memberName, call.args[0], call.args[2] });
        Assert.Contains(nameof(LogException_ForwardsItsMessageAndStackTrace), (string)call.args[1]!);
    }

    [Fact]
    public void CrashReport_SecondClient_ForwardsToItOnlyAndOnce()
    {
        using var newer = new AndroidSdk();
        Debug.LogError("once");
        Assert.Empty(_sdk.SdkCalls);
        Assert.Single(newer.SdkCalls);
    }
}
