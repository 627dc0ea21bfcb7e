/*
 * Checks that GameUtil's platform name and Wi-Fi flag follow the engine's static Application
 * settings, which each test changes first.
 */
using Aquarium.Engine;
using QXFramework.Utilities;

namespace Aquarium.Tests.Util;

public sealed class GameUtilPlatformTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after each case, so configured settings do not carry over to later tests.
    /// </summary>
    public void Dispose() => Application.ResetSettings();

    [Theory]
    [InlineData("Android", "Android")]
    [InlineData("linuxplayer", "LinuxPlayer")]
    public void CurrentPlatform_PlatformSetByOption_SpelledAsTheEngineEnumeration(string option, string expected)
    {
        // Case is ignored on input: "linuxplayer" comes back as "LinuxPlayer".
        Application.Configure(["--platform", option]);

        Assert.Equal(expected, GameUtil.CurrentPlatform);
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false)]
    [InlineData(NetworkReachability.NotReachable, false)]
    public void IsWifi_EngineReachability_TrueOnlyForTheLocalAreaNetwork(NetworkReachability reachability, bool expected)
    {
        Application.internetReachability = reachability;

        Assert.Equal(expected, GameUtil.IsWifi);
    }
}
