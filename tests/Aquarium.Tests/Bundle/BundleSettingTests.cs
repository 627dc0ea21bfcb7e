using Aquarium.Tests.Support;
using QXFramework.Bundle;

namespace Aquarium.Tests.Bundle;

public sealed class BundleSettingTests : IDisposable
{
    public void Dispose() => BundleSetting.Reset(AppConfig.LoadBuiltIn());

    [Fact]
    public void Getters_WithoutAppConfig_GiveDefaults()
    {
        BundleSetting.Reset(null);

        Assert.Equal("manifest.dat", BundleSetting.ManifestFilename);
        Assert.Equal("bundles", BundleSetting.BundleRoot);
        Assert.StartsWith("http://127.0.0.1", BundleSetting.Host);
        Assert.EndsWith("/", BundleSetting.Host);
    }

    [Fact]
    public void Getters_AppConfigWithHostOnly_GiveHostAndDefaultManifest()
    {
        BundleSetting.Reset(AppConfig.Parse("{\"host\":\"https://cdn.example/game/\"}"));

        Assert.Equal("https://cdn.example/game/", BundleSetting.Host);
        Assert.Equal("manifest.dat", BundleSetting.ManifestFilename);
    }

    [Fact]
    public void TransferSettings_FromAppConfigOrDefaults()
    {
        BundleSetting.Reset(AppConfig.Parse("""{"redirectHosts":["cdn.example"],"stallTimeoutSeconds":4.5,"updateAttempts":2,"retryPauseSeconds":0}"""));
        Assert.Equal(["cdn.example"], BundleSetting.RedirectHosts);
        Assert.Equal(4.5, BundleSetting.StallTimeoutSeconds);
        Assert.Equal(2, BundleSetting.UpdateAttempts);
        Assert.Equal(0, BundleSetting.RetryPauseSeconds);

        BundleSetting.Reset(AppConfig.Parse("""{"stallTimeoutSeconds":-1,"updateAttempts":0}"""));
        Assert.Empty(BundleSetting.RedirectHosts);
        Assert.Equal(15, BundleSetting.StallTimeoutSeconds);
        Assert.Equal(4, BundleSetting.UpdateAttempts);
        Assert.Equal(1, BundleSetting.RetryPauseSeconds);
        Assert.Throws<ArgumentOutOfRangeException>(() => BundleSetting.StallTimeoutSeconds = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => BundleSetting.UpdateAttempts = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => BundleSetting.RetryPauseSeconds = -1);
        Assert.Equal(15, BundleSetting.StallTimeoutSeconds);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Setters_EmptyValue_RefuseAndKeepSetting(string? value)
    {
        BundleSetting.Reset(null);
        BundleSetting.BundleRoot = "b2";

        var error = Assert.Throws<ArgumentNullException>(() => BundleSetting.BundleRoot = value!);
        Assert.Equal("BundleRoot", error.ParamName);
        Assert.Throws<ArgumentNullException>(() => BundleSetting.Host = value!);
        Assert.Throws<ArgumentNullException>(() => BundleSetting.ManifestFilename = value!);
        Assert.Equal("b2", BundleSetting.BundleRoot);
    }

    [Fact]
    public void LoadBuiltIn_ProgramResource_NamesAllThreeSettings()
    {
        AppConfig? config = AppConfig.LoadBuiltIn();

        Assert.NotNull(config);
        Assert.EndsWith("/", config.host);
        Assert.Equal("manifest.dat", config.manifestFilename);
        Assert.Equal("bundles", config.bundleRoot);
    }

    [Fact]
    public void Parse_NotJson_RaisesFormatError()
    {
        Assert.Throws<FormatException>(() => AppConfig.Parse("host=x"));
    }
}
