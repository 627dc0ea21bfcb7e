using QXFramework.LuaBridge.Binding;

namespace Aquarium.Lua.Tooling;

/// <summary>Runs Lua test files headless in the game's environment: the work of `aquarium lua-test`.</summary>
/// <remarks>
/// <para>Every file named "test_*.lua" below the folder runs, in path order, in a fresh
/// <see cref="ScriptSession"/> with the assertions of <see cref="LuaAssertions"/> as globals. Each global
/// function whose name starts with "test_" is one test; they run in the order they are written. Tests of one
/// file share its environment and the engine world, so a test removes the objects it makes. After each
/// test, frames are stepped while the routines it started run; an error in one of them fails the test, and
/// so does a routine still running at the frame limit.</para>
/// <para>A failure prints one line "FAIL file test: message" (a message of several lines is joined into
/// one). A file that does not load (a syntax error, an error while it runs) counts as one failed test named
/// "(load)". The run ends with the summary line.</para>
/// </remarks>
public static class LuaTestRunner
{
    /// <summary>The test folder inside the content folder, used when no folder is named.</summary>
    public const string DefaultFolder = "tests/lua";

    /// <summary>The file name pattern of test files.</summary>
    public const string FilePattern = "test_*.lua";

    /// <summary>The name prefix of test functions.</summary>
    public const string TestPrefix = "test_";

    /// <summary>The pseudo test name under which a file that fails to load is reported.</summary>
    public const string LoadTestName = "(load)";

    /// <summary>Finds the global test functions in the order they are written (then by name).</summary>
    private const string CollectTestsSource = """
        local prefix = ...
        local tests = {}
        for name, value in pairs(_G) do
            if type(name) == "string" and name:sub(1, #prefix) == prefix and type(value) == "function" then
                tests[#tests + 1] = { name = name, line = debug.getinfo(value, "S").linedefined }
            end
        end
        table.sort(tests, function(a, b)
            if a.line ~= b.line then return a.line < b.line end
            return a.name < b.name
        end)
        local names = {}
        for i, test in ipairs(tests) do names[i] = test.name end
        return names
        """;

    /// <summary>Runs every test file below <paramref name="directory"/>, writes failures and the summary to <paramref name="output"/>, and returns the counts.</summary>
    /// <param name="directory">The folder searched for test files, with its subfolders.</param>
    /// <param name="contentDirectory">The content folder of the game's modules.</param>
    /// <param name="maxFrames">The most frames stepped after a test while its routines run.</param>
    /// <param name="output">Where failure lines, the scripts' <c>print</c> and the summary go.</param>
    /// <exception cref="DirectoryNotFoundException"><paramref name="directory"/> does not exist.</exception>
    public static LuaTestSummary Run(string directory, string contentDirectory, int maxFrames, TextWriter output)
    {
        if (!Directory.Exists(directory))
            throw new DirectoryNotFoundException($"The Lua test folder '{directory}' does not exist; name an existing folder.");
        int passed = 0;
        int failed = 0;
        foreach (string file in FindTestFiles(directory))
        {
            (int filePassed, int fileFailed) = RunFile(file, contentDirectory, maxFrames, output);
            passed += filePassed;
            failed += fileFailed;
        }
        var summary = new LuaTestSummary(passed, failed);
        output.WriteLine(summary);
        return summary;
    }

    /// <summary>The test files below <paramref name="directory"/>, in ordinal path order, as paths starting with <paramref name="directory"/>.</summary>
    public static IReadOnlyList<string> FindTestFiles(string directory)
    {
        var files = new List<string>();
        foreach (string file in Directory.EnumerateFiles(directory, FilePattern, SearchOption.AllDirectories))
        {
            files.Add(Path.Combine(directory, Path.GetRelativePath(directory, file)).Replace('\\', '/'));
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    private static (int Passed, int Failed) RunFile(string file, string contentDirectory, int maxFrames, TextWriter output)
    {
        var options = new ScriptSessionOptions
        {
            ContentDirectory = contentDirectory,
            ScriptDirectory = Path.GetDirectoryName(file),
            Output = output,
        };
        using ScriptSession session = ScriptSession.Open(options);
        session.Env.DoString(LuaAssertions.Source, "=assertions");

        string? loadError = Run(session, maxFrames, () => session.RunFile(file, []));
        if (loadError != null)
        {
            WriteFailure(output, file, LoadTestName, loadError);
            return (0, 1);
        }

        int passed = 0;
        int failed = 0;
        foreach (string name in CollectTests(session.Env))
        {
            string? error = Run(session, maxFrames, () => CallGlobal(session.Env, name));
            if (error == null)
            {
                passed++;
            }
            else
            {
                failed++;
                WriteFailure(output, file, name, error);
            }
        }
        return (passed, failed);
    }

    /// <summary>Runs <paramref name="action"/>, then the routines it started; the error message, or null when all went well.</summary>
    private static string? Run(ScriptSession session, int maxFrames, Action action)
    {
        try
        {
            action();
        }
        catch (LuaException e)
        {
            session.StopRoutines();
            return e.Message;
        }
        catch (IOException e)
        {
            return e.Message;
        }
        session.PumpRoutines(maxFrames);
        ScriptFailure? failure = session.TakeFailure();
        int running = session.RunningRoutineCount;
        session.StopRoutines();
        if (failure != null) return failure.Message;
        if (running > 0) return $"{running} routine(s) still running after {maxFrames} frames";
        return null;
    }

    private static List<string> CollectTests(LuaEnv env)
    {
        var names = new List<string>();
        using LuaFunction collect = env.LoadString(CollectTestsSource, "=collect tests");
        object?[] results = collect.CallResults(TestPrefix);
        using var table = (LuaTable)results[0]!;
        for (long i = 1; i <= table.Length; i++) names.Add(table.Get<string>(i)!);
        return names;
    }

    private static void CallGlobal(LuaEnv env, string name)
    {
        using LuaTable globals = env.Global;
        using LuaFunction? test = globals.GetFunction(name);
        test?.Call();
    }

    /// <summary>Writes the failure as one line; a message of several lines (require lists every place it looked) is joined.</summary>
    private static void WriteFailure(TextWriter output, string file, string test, string message)
    {
        string[] parts = message.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        output.WriteLine($"FAIL {file} {test}: {string.Join(" ", parts)}");
    }
}
