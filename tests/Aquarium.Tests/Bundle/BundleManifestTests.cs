using Aquarium.Engine;
using Aquarium.Tests.Support;
using QXFramework.Bundle;

namespace Aquarium.Tests.Bundle;

public sealed class BundleManifestTests
{
    private const string ManifestText =
        "{\"bundleInfos\":[" +
        "{\"name\":\"ui/main\",\"variant\":\"\",\"hash\":\"00112233445566778899aabbccddeeff\",\"crc\":4294967295,\"fileSize\":9007199254740993,\"fileName\":\"ui/main.bundle\",\"dependencies\":[\"res/common\"],\"assets\":[\"Assets/UI/Panel.bytes\",\"Assets/UI/鱼.txt\"],\"encodeType\":\"\",\"published\":true}," +
        "{\"name\":\"ui/main\",\"variant\":\"hd\",\"hash\":\"ffeeddccbbaa99887766554433221100\",\"crc\":7,\"fileSize\":12,\"fileName\":\"ui/main.hd.bundle\",\"dependencies\":[],\"assets\":[],\"encodeType\":\"AES256_CBC_PKCS7\",\"published\":false}," +
        "{\"name\":\"res/common\",\"variant\":\"\",\"hash\":\"\",\"crc\":0,\"fileSize\":0,\"fileName\":\"res/common.bundle\",\"dependencies\":[],\"assets\":[],\"encodeType\":\"\",\"published\":false}" +
        "],\"defaultVariant\":\"hd\",\"version\":\"2.3.4\"}";

    [Fact]
    public void ToJson_ParsedManifest_EqualsTheText()
    {
        BundleManifest manifest = BundleManifest.ParseJson(ManifestText);

        Assert.Equal(ManifestText, manifest.ToJson());
        BundleInfo first = manifest.GetAllBundleInfos()[0];
        Assert.Equal(uint.MaxValue, first.CRC);
        Assert.Equal(9007199254740993L, first.FileSize);
        Assert.Equal(Hash128.Parse("00112233445566778899AABBCCDDEEFF"), first.Hash);
        Assert.True(manifest.GetAllBundleInfos()[1].IsEncrypted);
    }

    [Fact]
    public void ToJson_NewManifest_WritesDefaultsInKeyOrder()
    {
        Assert.Equal("{\"bundleInfos\":[],\"defaultVariant\":\"hd\",\"version\":\"1.0.0\"}", new BundleManifest().ToJson());
    }

    [Theory]
    [InlineData("ui/main")]
    [InlineData("ui/main.sd")]
    [InlineData("ui/main.hd")]
    [InlineData("ui/main.hd.bundle")]
    public void GetBundleInfo_ParsedWithDefaultVariantHd_GivesHdRecord(string name)
    {
        BundleManifest manifest = BundleManifest.ParseJson(ManifestText);

        Assert.Equal(new[] { "", "hd" }, manifest.ActiveVariants);
        Assert.Equal("ui/main.hd", manifest.GetBundleInfo(name)!.FullName);
    }

    [Fact]
    public void ActiveVariants_RepeatsAndEmpties_StoredOnceAfterEmptyAndRechoose()
    {
        var manifest = new BundleManifest(new List<BundleInfo> { Info("ui/main", "sd"), Info("ui/main", "hd"), Info("ui/main", "") }, "1", "hd");
        Assert.Equal("hd", manifest.GetBundleInfo("ui/main")!.Variant);

        manifest.ActiveVariants = new[] { "hd", "sd", "hd", "" };

        Assert.Equal(new[] { "", "hd", "sd" }, manifest.ActiveVariants);
        Assert.Equal("sd", manifest.GetBundleInfo("ui/main")!.Variant);
    }

    [Fact]
    public void GetBundleInfo_UnlistedVariant_LosesToPlainRecord()
    {
        var manifest = new BundleManifest(new List<BundleInfo> { Info("x", ""), Info("x", "ld") }, "1", "hd");

        Assert.Equal("", manifest.GetBundleInfo("x")!.Variant);
        Assert.Null(manifest.GetBundleInfo("y"));
    }

    [Fact]
    public void GetDependencies_Diamond_DepthFirstEachOnce()
    {
        var manifest = new BundleManifest(new List<BundleInfo>
        {
            Info("a", "", "b", "c"), Info("b", "", "c", "d"), Info("c", ""), Info("d", "", "missing"),
        }, "1", "hd");

        Assert.Equal(new[] { "b", "c", "d" }, Names(manifest.GetDependencies("a", true)));
        Assert.Equal(new[] { "b", "c" }, Names(manifest.GetDependencies("a", false)));
        Assert.Empty(manifest.GetDependencies("missing", true));
    }

    [Fact]
    public void GetDependencies_Loop_LeavesRootOutAndWarnsOnce()
    {
        var manifest = new BundleManifest(new List<BundleInfo> { Info("a", "", "b"), Info("b", "", "a") }, "1", "hd");
        using var log = new ConsoleLogCapture();

        BundleInfo[] dependencies = manifest.GetDependencies("a", true);

        Assert.Equal(new[] { "b" }, Names(dependencies));
        var warning = Assert.Single(log.Lines);
        Assert.EndsWith("It has an loop reference between 'a' and 'b',it is recommended to redistribute their assts.", warning.Message);
        Assert.Equal(LogType.Warning, warning.Type);
    }

    [Fact]
    public void GetBundleInfos_VariantsAndUnknownNames_GivesEachRecordOnce()
    {
        var manifest = new BundleManifest(new List<BundleInfo> { Info("x", ""), Info("y", "") }, "1", "hd");

        Assert.Equal(new[] { "x" }, Names(manifest.GetBundleInfos("x", "x.hd", "nope")));
        Assert.Empty(manifest.GetBundleInfos());
    }

    [Fact]
    public void Constructor_Dependencies_CutAtDotWithRepeatsAndEmptiesDropped()
    {
        BundleInfo info = Info("a", "", "b.hd", "b", "", "c.bundle");

        Assert.Equal(new[] { "b", "c" }, info.Dependencies);
        Assert.Empty(Info("z", null).Assets);
        Assert.Equal("z", Info("z", null).FullName);
    }

    [Fact]
    public void Constructor_OwnNameAsDependency_RaisesVariantError()
    {
        var error = Assert.Throws<Exception>(() => Info("ui/main", "hd", "ui/main.sd"));
        Assert.Equal("Cannot have dependencies between variants of the same name.Please check 'ui/main.hd' and 'ui/main.sd'.", error.Message);
    }

    [Theory]
    [InlineData("", "f.bundle", "name")]
    [InlineData("n", "", "fileName")]
    public void Constructor_EmptyName_RaisesMissingArgument(string name, string fileName, string argument)
    {
        var error = Assert.Throws<ArgumentNullException>(() => new BundleInfo(name, "", default, 0, 0, fileName));
        Assert.Equal(argument, error.ParamName);
    }

    [Theory]
    [InlineData("../outside", "ok.bundle", "name")]
    [InlineData("ok", "../../etc/passwd", "fileName")]
    [InlineData("ok", "ui/../../x.bundle", "fileName")]
    [InlineData("ok", "/tmp/x.bundle", "fileName")]
    [InlineData("ok", "C:\\x.bundle", "fileName")]
    [InlineData("ok", "..\\x.bundle", "fileName")]
    [InlineData("ok", "res/%2e%2e/%2e%2e/x.bundle", "fileName")]
    [InlineData("ok", "res/%2E%2E%2Fx.bundle", "fileName")]
    [InlineData("ok", "res//x.bundle", "fileName")]
    [InlineData("ok", "./x.bundle", "fileName")]
    [InlineData("ok", "http://example.com/x.bundle", "fileName")]
    [InlineData("ok", "res/x\t.bundle", "fileName")]
    public void ParseJson_NameLeavingBundleDirectory_Refused(string name, string fileName, string argument)
    {
        string json = $"{{\"bundleInfos\":[{{\"name\":{Quote(name)},\"fileName\":{Quote(fileName)}}}]}}";

        var error = Assert.Throws<ArgumentException>(() => BundleManifest.ParseJson(json));
        Assert.Equal(argument, error.ParamName);
        Assert.Contains("leaves the bundle directory", error.Message);
        Assert.Throws<ArgumentException>(() => Info("ok", "").FileName = "../x");
    }

    [Fact]
    public void ParseJson_Malformed_RaisesParserError()
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => BundleManifest.ParseJson("{\"bundleInfos\":["));
    }

    private static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    private static BundleInfo Info(string name, string? variant, params string[] dependencies) =>
        new(name, variant!, default, 0, 0, name + (string.IsNullOrEmpty(variant) ? "" : "." + variant) + ".bundle", false, dependencies, null);

    private static string[] Names(BundleInfo[] infos) => infos.Select(i => i.Name).ToArray();
}
