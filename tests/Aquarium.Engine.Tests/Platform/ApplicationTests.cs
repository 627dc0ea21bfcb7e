namespace Aquarium.Engine.Tests.Platform;

public sealed class ApplicationTests : IDisposable
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "aquarium-app-" + Guid.NewGuid().ToString("N"));

    public ApplicationTests() => Application.ResetSettings();

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("AQUARIUM_DATA_DIR", null);
        Environment.SetEnvironmentVariable("AQUARIUM_PLATFORM", null);
        Application.ResetSettings();
    }

    [Fact]
    public void Configure_Options_SetDirectoriesAndReturnTheRest()
    {
        string[] rest = Application.Configure([
            "play", "--package-dir", Path.Combine(_temp, "pkg"), $"--data-dir={Path.Combine(_temp, "data")}",
            "--cache-dir", Path.Combine(_temp, "cache"), "--platform", "android", "--screenshot", "x.png"]);
        Assert.Equal(["play", "--screenshot", "x.png"], rest);
        Assert.Equal(Path.Combine(_temp, "pkg"), Application.streamingAssetsPath);
        Assert.Equal(Path.Combine(_temp, "data"), Application.persistentDataPath);
        Assert.Equal(Path.Combine(_temp, "cache"), Application.temporaryCachePath);
        Assert.Equal(RuntimePlatform.Android, Application.platform);
        Assert.True(Application.isMobilePlatform);
    }

    [Fact]
    public void Directories_WithoutOption_ComeFromTheEnvironmentThenDefaults()
    {
        Environment.SetEnvironmentVariable("AQUARIUM_DATA_DIR", Path.Combine(_temp, "env-data"));
        Environment.SetEnvironmentVariable("AQUARIUM_PLATFORM", "IPhonePlayer");
        Assert.Equal(Path.Combine(_temp, "env-data"), Application.persistentDataPath);
        Assert.Equal(RuntimePlatform.IPhonePlayer, Application.platform);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "package"), Application.streamingAssetsPath);

        Application.Configure(["--data-dir", Path.Combine(_temp, "cli-data")]);
        Assert.Equal(Path.Combine(_temp, "cli-data"), Application.persistentDataPath);
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--platform", "Toaster")]
    public void Configure_BadOption_Throws(params string[] args) =>
        Assert.Throws<ArgumentException>(() => Application.Configure(args));

    // The message is what the program prints, so it names the option in words of its own.
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--package-dir", "")]
    [InlineData("--cache-dir=")]
    public void Configure_OptionWithoutAValue_SaysItNeedsOne(params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => Application.Configure(args));
        Assert.Equal($"The option {args[0].TrimEnd('=')} needs a value after it.", error.Message);
    }

    [Fact]
    public void InternetReachability_CanBeSetForTests()
    {
        Application.internetReachability = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability);
    }
}
