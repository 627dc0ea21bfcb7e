using System.Diagnostics;

namespace Aquarium.Tests.Boot;

/// <summary>A small tmpfs mounted on a test's folder, so a full disk is a real one; only where the test may mount (as root).</summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly string directory;

    private SmallDisk(string directory)
    {
        this.directory = directory;
    }

    /// <summary>Mounts a tmpfs of <paramref name="size"/> (as mount writes it, "128k") on <paramref name="directory"/>; null when this process may not mount.</summary>
    public static SmallDisk? TryMount(string directory, string size)
    {
        Directory.CreateDirectory(directory);
        return Run("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", directory) ? new SmallDisk(directory) : null;
    }

    /// <summary>Gives the disk <paramref name="size"/> in all, keeping its files: the user made room.</summary>
    public void Grow(string size) => Assert.True(Run("mount", "-o", "remount,size=" + size, directory), "the tmpfs could not be grown");

    public void Dispose() => Run("umount", directory);

    private static bool Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        try
        {
            using Process process = Process.Start(start)!;
            process.WaitForExit(10_000);
            return process.HasExited && process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
