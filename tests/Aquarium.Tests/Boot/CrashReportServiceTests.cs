using System.Text.Json;
using Aquarium.Engine;
using Aquarium.Tests.Support;
using QXFramework.Game;

namespace Aquarium.Tests.Boot;

public sealed class CrashReportServiceTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("aquarium-crash-").FullName;
    private readonly CrashReportService _service = new();

    public CrashReportServiceTests()
    {
        new EngineLoop();
        Application.Configure(["--data-dir", _data]);
    }

    public void Dispose()
    {
        _service.DisableUnhandledErrorHandler();
        Application.ResetSettings();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void Report_TheSameErrorEveryFrame_IsOneReportWhoseCountGrows()
    {
        for (int frame = 0; frame < 600; frame++)
            _service.Report("attempt to call a nil value", "Launcher.lua:12: in Update", CrashReportService.CATEGORY_LUA);
        _service.Report("attempt to call a nil value", "Launcher.lua:40: in Start", CrashReportService.CATEGORY_LUA);

        JsonElement[] reports = WaitForReports(report => report.GetProperty("count").GetInt32() == 600);

        Assert.Equal(2, reports.Length);
        JsonElement repeated = Assert.Single(reports, report => report.GetProperty("count").GetInt32() == 600);
        Assert.Equal("Launcher.lua:12: in Update", repeated.GetProperty("trace").GetString());
        Assert.True(DateTime.Parse(repeated.GetProperty("lastTime").GetString()!) >= DateTime.Parse(repeated.GetProperty("time").GetString()!));
    }

    [Fact]
    public void LoggedException_RaisedInEveryFrame_IsOneReportWhoseCountGrows()
    {
        _service.EnableUnhandledErrorHandler();
        using var quiet = new ConsoleLogCapture();

        for (int frame = 0; frame < 30; frame++)
            Debug.LogException(UpdateFailure());

        // Other threads may log exceptions meanwhile (the handler hears the whole process): look at this one's report only.
        JsonElement[] reports = WaitForReports(report => report.GetProperty("count").GetInt32() == 30);
        JsonElement report = Assert.Single(reports, candidate => candidate.GetProperty("reason").GetString() == "InvalidOperationException: Update failed");
        Assert.Equal(30, report.GetProperty("count").GetInt32());
    }

    // An error in every frame's Update: once the runtime recompiles the methods on its way with their callees inlined,
    // the same exception's trace lacks those frames.
    private const string FullTrace = """
        LuaException: Launcher.lua:6: every frame
           at LuaEnv.EndCall() in LuaEnv.cs:line 373
           at LuaFunction.Call() in LuaFunction.cs:line 34
           at LuaLauncher.Update() in LuaLauncher.cs:line 196
        stack traceback:
        	Launcher.lua:6: in function 'Launcher.Update'
        """;

    [Theory]
    [InlineData("""
        LuaException: Launcher.lua:6: every frame
           at LuaLauncher.Update() in LuaLauncher.cs:line 196
        stack traceback:
        	Launcher.lua:6: in function 'Launcher.Update'
        """, 1)]
    [InlineData("""
        LuaException: Launcher.lua:6: every frame
           at LuaLauncher.Start() in LuaLauncher.cs:line 150
        stack traceback:
        	Launcher.lua:6: in function 'Launcher.Update'
        """, 2)]
    [InlineData("""
        LuaException: Launcher.lua:6: every frame
           at LuaLauncher.Update() in LuaLauncher.cs:line 196
        stack traceback:
        	Launcher.lua:6: in function 'Launcher.Start'
        """, 2)]
    public void Report_TheSameErrorWithFramesInlinedAway_IsTheSameReport(string laterTrace, int expectedReports)
    {
        for (int frame = 0; frame < 5; frame++)
            _service.Report("LuaException: Launcher.lua:6: every frame", FullTrace, CrashReportService.CATEGORY_CSHARP);
        for (int frame = 0; frame < 5; frame++)
            _service.Report("LuaException: Launcher.lua:6: every frame", laterTrace, CrashReportService.CATEGORY_CSHARP);

        JsonElement[] reports = WaitForAllReports(all => all.All(report => report.GetProperty("count").GetInt32() == 10 / expectedReports));

        Assert.Equal(expectedReports, reports.Length);
        Assert.All(reports, report => Assert.Equal(10 / expectedReports, report.GetProperty("count").GetInt32()));
        Assert.Contains(reports, report => report.GetProperty("trace").GetString() == FullTrace);
    }

    [Fact]
    public void Report_FolderOverItsLimit_RemovesTheOldestReportsFirst()
    {
        _service.FolderSizeLimit = 3000;
        string filler = new('x', 500);
        for (int i = 0; i < 10; i++)
        {
            _service.Report($"error {i} {filler}", "", CrashReportService.CATEGORY_CSHARP);
            Thread.Sleep(20); // distinct write times
        }

        string[] files = Directory.GetFiles(CrashReportService.ReportDirectory, "*.json");
        Assert.True(files.Sum(file => new FileInfo(file).Length) <= 3000);
        string[] kept = files.Select(Read).Select(report => report.GetProperty("reason").GetString()![..7]).Order().ToArray();
        Assert.Equal(Enumerable.Range(10 - kept.Length, kept.Length).Select(i => $"error {i}").ToArray(), kept);
        Assert.True(kept.Length >= 3, $"only {kept.Length} reports kept");
    }

    private static Exception UpdateFailure()
    {
        try
        {
            throw new InvalidOperationException("Update failed");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    /// <summary>The reports once one matches <paramref name="done"/>: a repeat's count reaches the disk within a second.</summary>
    private static JsonElement[] WaitForReports(Func<JsonElement, bool> done) => WaitForAllReports(reports => reports.Any(done));

    /// <summary>The reports once they all together match <paramref name="done"/>, or after five seconds.</summary>
    private static JsonElement[] WaitForAllReports(Func<JsonElement[], bool> done)
    {
        for (int attempt = 0; ; attempt++)
        {
            JsonElement[] reports = Directory.GetFiles(CrashReportService.ReportDirectory, "*.json").Select(Read).ToArray();
            if (done(reports) || attempt == 100)
                return reports;
            Thread.Sleep(50);
        }
    }

    private static JsonElement Read(string file) => JsonDocument.Parse(File.ReadAllText(file)).RootElement;
}
