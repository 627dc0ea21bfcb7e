/*
 * Compiles the engine's and the test project's Java sources with javac and starts a JVM on the
 * resulting classes, at most once per process. `Missing` only looks for the tools, so a test
 * attribute can read it to decide on a skip without starting anything. The first read of `Runtime`
 * does the real work through `Start`, and later reads share its result.
 */
using System.Diagnostics;
using Aquarium.Engine.Android;

namespace Aquarium.Tests.Support;

/// <summary>The process's one JVM for tests: the engine's Java half and the test project's own Java classes, compiled once with javac.</summary>
/// <remarks>A test project keeps its Java classes in tests/&lt;project&gt;/Android/Java.</remarks>
internal static class JavaTestRuntime
{
    /// <summary>
    /// Lazy's default mode runs `Start` under a lock and also keeps its exception, so after a
    /// failed compile each later read of `Runtime` throws the same error instead of trying again.
    /// </summary>
    private static readonly Lazy<JniJavaRuntime> Started = new(Start);

    /// <summary>Why the JVM tests cannot run here, or null when they can.</summary>
    public static string? Missing { get; } = FindJavac() == null ? "no javac on this machine"
        : JniJavaRuntime.FindJvmLibrary() == null ? "no JVM library on this machine"
        : null;

    public static JniJavaRuntime Runtime => Started.Value;

    private static JniJavaRuntime Start()
    {
        string root = RepositoryRoot();
        // The second folder follows the name of the assembly this class is compiled into, so that
        // name must match the project's directory under tests. Enumerating a folder that doesn't
        // exist throws.
        string[] sources =
        {
            Path.Combine(root, "src", "Aquarium.Engine", "Android", "Java"),
            Path.Combine(root, "tests", typeof(JavaTestRuntime).Assembly.GetName().Name!, "Android", "Java"),
        };
        string classes = Path.Combine(AppContext.BaseDirectory, "java-classes");
        var compile = new ProcessStartInfo(FindJavac()!) { RedirectStandardError = true, RedirectStandardOutput = true };
        compile.ArgumentList.Add("-d");
        compile.ArgumentList.Add(classes);
        foreach (string file in sources.SelectMany(dir => Directory.EnumerateFiles(dir, "*.java", SearchOption.AllDirectories)))
            compile.ArgumentList.Add(file);
        using (Process javac = Process.Start(compile)!)
        {
            // Reading to the end returns once javac closes its error stream; `ExitCode` may only
            // be read after the exit.
            string errors = javac.StandardError.ReadToEnd();
            javac.WaitForExit();
            if (javac.ExitCode != 0)
                throw new InvalidOperationException("javac failed: " + errors);
        }
        return JniJavaRuntime.Start(classes);
    }

    // The tests run from their build output inside the repository.
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Aquarium.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"No Aquarium.slnx above {AppContext.BaseDirectory}; the Java tests compile sources from the repository.");
    }

    private static string? FindJavac()
    {
        // JAVA_HOME's bin goes first, so its javac wins over one on PATH.
        string? home = Environment.GetEnvironmentVariable("JAVA_HOME");
        var dirs = string.IsNullOrEmpty(home) ? new List<string>() : new List<string> { Path.Combine(home, "bin") };
        dirs.AddRange((Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator));
        return dirs.Select(d => Path.Combine(d, OperatingSystem.IsWindows() ? "javac.exe" : "javac")).FirstOrDefault(File.Exists);
    }
}
