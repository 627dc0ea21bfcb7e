/*
 * Runs the Lua launcher against a real script bundle. LoadScripts writes the sources, builds and
 * loads an encrypted bundle and gives it to the launcher's static fields; only then may a test
 * touch LuaLauncher.Instance, because creating the launcher runs its script at once. Step then
 * advances frames, and the tests read the effects from the Lua table, the "events" global or the
 * console log. The bundle, the environment and the cipher setting are static state, so the
 * constructor and Dispose set and clear them around each test.
 */
using Aquarium.Tests.Support;
using System.Text;
using Aquarium.Engine;
using Aquarium.Tests.Bundle;
using QXFramework.Bundle;
using QXFramework.Bundle.Encryption;
using QXFramework.Core.Async;
using QXFramework.LuaBridge;
using QXFramework.LuaBridge.LuaView;
using Attribute = QXFramework.LuaBridge.LuaView.Attribute;

namespace Aquarium.Tests.Lua.Bridge;

/// <summary>The launcher against a script bundle made by the content build, with encrypted scripts.</summary>
public sealed class LuaLauncherTests : BundleWorld
{
    private const string Recorder = """
        events = events or {}
        local M = {}
        local function log(name) events[#events + 1] = name end
        function M:Awake() log("Awake:" .. tostring(__ANDROID) .. ":" .. tostring(ResMgr) .. ":" .. self.target.name) end
        function M:onEnable() log("onEnable") end
        function M:onDisable() log("onDisable") end
        function M:Start() log("Start") end
        function M:Update() log("Update") end
        function M:FixedUpdate() log("FixedUpdate") end
        function M:LateUpdate() log("LateUpdate") end
        function M:OnApplicationFocus(focus) log("Focus:" .. tostring(focus)) end
        function M:OnApplicationPause(paused) log("Pause:" .. tostring(paused)) end
        function M:OnDestroy() log("OnDestroy") end
        return M
        """;

    public LuaLauncherTests()
    {
        // Drops any environment left by earlier tests, so that globals and loaded modules do not
        // leak into this one.
        LuaEnvManager.Dispose();
        // Uses the same key and IV as the content build. With other values the scripts in the
        // bundle could not be decrypted.
        CipherSetting.Default = new CipherSetting(Encoding.UTF8.GetBytes(ContentFolder.Key), Encoding.UTF8.GetBytes(ContentFolder.Iv));
    }

    public override void Dispose()
    {
        // Static fields outlive the test instance. They and the Lua environment are released
        // before the base class takes down the bundle world.
        LuaLauncher.LuaBundle = null;
        LuaLauncher.ResMgr = null;
        LuaEnvManager.Dispose();
        base.Dispose();
    }

    /// <summary>Builds the scripts into an encrypted "res/luapack" and hands the loaded bundle to the launcher.</summary>
    private void LoadScripts(params (string Path, string Source)[] scripts)
    {
        // The same pattern selects the assets and the files to encrypt, so each ".bytes" script
        // under the folder ends up in the bundle encrypted.
        Content.Cipher().Layout("""
            { "version": "1.0.0", "bundles": [ { "name": "res/luapack", "assets": ["Assets/Res/lua/**/*.bytes"],
              "published": true, "encrypt": ["Assets/Res/lua/**/*.bytes"] } ] }
            """);
        foreach (var (path, source) in scripts) Content.Add(path, source);
        ProgressResult<float, IAssetsBundle> load = Manager(Build()).LoadBundle("res/luapack");
        // Loading finishes over several frames, so frames are stepped until it is done; Result is
        // read only after that.
        StepUntil(() => load.IsDone);
        Assert.Null(load.Exception);
        // Proves that the bundle holds marked cipher text, so a passing test really went through
        // decryption. It also means that each caller must supply Launcher.bytes, even when it
        // starts another script.
        Assert.StartsWith("FD", Encoding.ASCII.GetString(((TextAsset)load.Result!.LoadAsset("Assets/Res/lua/Launcher.bytes", typeof(TextAsset))!).bytes, 0, 2));
        LuaLauncher.LuaBundle = load.Result;
        LuaLauncher.ResMgr = "resources";
    }

    /// <summary>
    /// Needs "events" to be a table, or the Lua call fails. An empty table joins to an empty
    /// string, which the split option turns into an empty array. Event names must not contain
    /// commas.
    /// </summary>
    private static string[] Events() =>
        ((string?)LuaEnvManager.LuaEnv.DoString("return table.concat(events, ',')")[0] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Instance_WithoutScript_RunsEncryptedLauncherAndForwardsLifeCycle()
    {
        LoadScripts(("Assets/Res/lua/Launcher.bytes", Recorder));

        LuaLauncher launcher = LuaLauncher.Instance!;
        // The expected list has a single Awake entry, so this call must not run the script's
        // start-up again.
        launcher.Prepare();
        // One frame gives Start, FixedUpdate, Update and LateUpdate, in that order.
        Step();
        Loop.SendApplicationPause(true);
        Loop.SendApplicationPause(false);
        Loop.SendApplicationFocus(false);
        launcher.enabled = false;
        LuaLauncher.DestroyInstance();

        Assert.Equal(
            ["Awake:true:resources:(singleton) LuaLauncher", "onEnable", "Start", "FixedUpdate", "Update", "LateUpdate",
             "Pause:true", "Pause:false", "Focus:false", "onDisable", "OnDestroy"],
            Events());
        Assert.Null(launcher.luaObject);
        Assert.Null(launcher.scriptEnv);
    }

    [Fact]
    public void Launcher_ScriptNamedWithDots_FoundUnderSecondPrefixAndGetsAttributes()
    {
        LoadScripts(
            ("Assets/Res/lua/Launcher.bytes", "return {}"),
            ("Assets/Res/lua/Framework/Thirdparty/behaviac-lua/ui/main/view.bytes", "return { Update = function(self) self.ticks = (self.ticks or 0) + 1 end }"));
        var host = new GameObject("boot");
        // Keeps the launcher from starting on AddComponent, before its script is set.
        host.SetActive(false);
        var launcher = host.AddComponent<LuaLauncher>();
        launcher.script = new ScriptDataInfo { type = ScriptType.FileName, filename = "ui.main.view" };

        host.SetActive(true);
        Step(2);
        // Set after start and pushed by hand. " speed " arrives under its trimmed name, and the
        // blank name adds no key, which keeps the table at four entries.
        launcher.attrTable = [new Attribute { name = " speed ", type = AttributeType.Float, FloatValue = 2 }, new Attribute { name = " ", type = AttributeType.Int }];
        launcher.pushAttrToLua();

        Assert.Equal(2L, launcher.luaObject!.Get<long>("ticks"));
        Assert.Equal(2.0, launcher.luaObject.Get<double>("speed"));
        Assert.Equal(4, launcher.luaObject.Pairs().Count); // Update, target, ticks, speed
    }

    [Fact]
    public void Launcher_MainModuleNotTable_ReportsErrorInitLuaAndCallsNothing()
    {
        // The script creates "events" itself, so that Events() has a table to read although no
        // event function exists.
        LoadScripts(("Assets/Res/lua/Launcher.bytes", "events = {} return 42"));
        using var log = new ConsoleLogCapture();

        LuaLauncher launcher = LuaLauncher.Instance!;
        Step(3);

        Assert.Contains(log.Lines, line => line.Type == LogType.Exception && line.Message.Contains("Error init Lua"));
        Assert.Null(launcher.luaObject);
        Assert.Empty(Events());
    }

    [Fact]
    public void Update_AfterGCInterval_RunsHousekeepingOnce()
    {
        // Each frame the script drops a native object; its handle is let go only by the housekeeping tick.
        LoadScripts(("Assets/Res/lua/Launcher.bytes", """
            return { Update = function(self)
                local dropped = QXFramework.LuaBridge.LuaView.ScriptDataInfo()
                dropped = nil
                collectgarbage()
            end }
            """));
        LuaLauncher launcher = LuaLauncher.Instance!;
        int frames = 0;
        // Stops just before the interval is reached, so no housekeeping has run yet and each frame
        // has left at least one handle behind. The two steps after the loop cross the interval.
        while (Time.time + 0.02f <= launcher.GCInterval)
        {
            Step();
            frames++;
        }
        int heldBefore = LuaEnvManager.LuaEnv.HeldObjectCount;

        Step(2);

        Assert.True(heldBefore >= frames, $"{heldBefore} handles held after {frames} frames");
        Assert.True(LuaEnvManager.LuaEnv.HeldObjectCount < 5, $"{LuaEnvManager.LuaEnv.HeldObjectCount} handles still held");
        Assert.True(launcher.lastGCTime > 1f);
    }

    [Fact]
    public void Launcher_LuaFromContentSwitchedOn_RunsEditedScriptWithoutRebuild()
    {
        LoadScripts(("Assets/Res/lua/Launcher.bytes", "return { built = true }"));
        // Overwrites the source after the bundle was built. The bundle still says "built", so
        // "edited" can come only from the content folder.
        Content.Add("Assets/Res/lua/Launcher.bytes", "return { edited = true }");
        Application.Configure(["--content-dir", Content.Content]);
        // The variable applies to the whole process. It is set before the launcher is created and
        // removed in the finally block, so that a failed assertion cannot change how later tests
        // load scripts.
        Environment.SetEnvironmentVariable(LuaLauncher.LuaSourceVariable, "1");
        try
        {
            LuaLauncher launcher = LuaLauncher.Instance!;

            Assert.True(launcher.luaObject!.Get<bool>("edited"));
            Assert.False(launcher.luaObject.Get<bool>("built"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(LuaLauncher.LuaSourceVariable, null);
        }
    }

    /// <summary>
    /// A result of true is silent. False or no result logs the error line but the launcher still
    /// starts. A result that is no boolean, such as 'yes', logs the line and leaves the launcher
    /// without a Lua object.
    /// </summary>
    [Theory]
    [InlineData("debugged = true return true", false, true)]
    [InlineData("debugged = true return false", true, true)]
    [InlineData("debugged = true", true, true)]
    [InlineData("debugged = true return 'yes'", true, false)]
    public void Launcher_DebugSourceEnabled_RunsItAndChecksItReturnsTrue(string source, bool errorLine, bool started)
    {
        LoadScripts(("Assets/Res/lua/Launcher.bytes", Recorder));
        // The configuration is looked up as "../static/dev" from the application folder, so "app"
        // and "static" have to be siblings. Only the latter is created on disk.
        string app = Path.Combine(Content.Root, "app");
        Directory.CreateDirectory(Path.Combine(Content.Root, "static", "dev"));
        // The Lua source is escaped because it may hold quotes or other characters with a meaning
        // in XML.
        File.WriteAllText(Path.Combine(Content.Root, "static", "dev", "dev_config.xml"),
            $"<root><lua><debug_enable>true</debug_enable><debug_source>{System.Security.SecurityElement.Escape(source)}</debug_source></lua></root>");
        Application.Configure(["--app-dir", app]);
        using var log = new ConsoleLogCapture();

        LuaLauncher launcher = LuaLauncher.Instance!;

        // The global shows that the debug source ran in the shared environment, including the case
        // in which the launcher does not start.
        Assert.Equal(true, LuaEnvManager.LuaEnv.DoString("return debugged")[0]);
        Assert.Equal(errorLine, log.Lines.Any(l => l.Type == LogType.Error && l.Message.Contains("error lua/debug_source in file ../static/dev/dev_config.xml")));
        Assert.Equal(started, launcher.luaObject != null);
    }
}
