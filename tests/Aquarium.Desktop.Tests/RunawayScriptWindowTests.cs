using System.Runtime.CompilerServices;
using QXFramework.Bundle.Build;

namespace Aquarium.Desktop.Tests;

/// <summary>The game in its window with a main script whose Update never returns: the player can still quit.</summary>
public sealed class RunawayScriptWindowTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("aquarium-runaway-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private const string EndlessLoop = "while true do end";

    // Catches the error that stops it and loops on.
    private const string EndlessLoopCatchingItsStop = "while true do pcall(function() while true do end end) end";

    [WindowFact]
    public void Escape_WhileAScriptNeverReturns_QuitsTheGame() => QuitWhileLooping(EndlessLoop, window => window.PressKey(X11Window.EscapeKey));

    [WindowFact]
    public void ClosingTheWindow_WhileAScriptNeverReturns_QuitsTheGame() => QuitWhileLooping(EndlessLoop, window => window.RequestClose());

    [WindowFact]
    public void Escape_WhileAScriptCatchesItsStopAndLoopsOn_QuitsTheGame() =>
        QuitWhileLooping(EndlessLoopCatchingItsStop, window => window.PressKey(X11Window.EscapeKey));

    private void QuitWhileLooping(string loop, Action<X11Window> quit)
    {
        // The game's content with a main script that loops for ever in its first Update; no time limit, so only quitting ends it.
        string content = Path.Combine(_root, "content");
        TestFolders.Copy(GameContent(), content);
        File.WriteAllText(Path.Combine(content, "Assets", "Res", "lua", "Launcher.bytes"),
            $"local Launcher = {{}}\nfunction Launcher:Update()\n  print('looping')\n  {loop}\nend\nreturn Launcher\n");
        string package = Path.Combine(_root, "package");
        new ContentBuilder(content, package, new StringWriter()).Build();
        using RunningChild game = AquariumProcess.Start(
            ["--content-dir", content, "--package-dir", package, "--data-dir", Path.Combine(_root, "data"), "--cache-dir", Path.Combine(_root, "cache"),
                "--script-time-limit", "0"],
            withDisplay: true, environment: new Dictionary<string, string> { ["AQUARIUM_LUA_FROM_CONTENT"] = "1" });
        if (!game.WaitForOutput("looping", 60))
            Assert.Fail("the script never ran\n" + game.WaitForExit(0));
        using X11Window? window = X11Window.Find("Aquarium", 10);
        if (window == null)
            Assert.Fail("no window titled Aquarium\n" + game.WaitForExit(0));
        Thread.Sleep(500); // well inside the loop, where only the guard's hook still reads the window

        quit(window);
        ChildRun run = game.WaitForExit(30);

        Assert.False(run.TimedOut, run.ToString());
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("the game is quitting", run.Output + run.Error);
    }

    private static string GameContent([CallerFilePath] string sourceFile = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(sourceFile)!, "..", "..", "content"));
}
