using QXFramework.Bundle;

namespace Aquarium.Desktop.Commands;

/// <summary>`aquarium keygen [--out DIR]`: makes the key pair that signs content manifests.</summary>
/// <remarks>
/// Writes DIR (default: the working folder) /<see cref="ManifestSignature.PRIVATE_KEY_FILE_NAME"/>, the
/// private key for build-content --signing-key (readable by its owner only), and
/// /<see cref="ManifestSignature.KEY_FILE_NAME"/>, the public key to put into the content folder so the
/// package trusts it. Never overwrites a key. Exits 1 when a file is in the way or cannot be written, 2 on a
/// usage error.
/// </remarks>
public static class KeygenCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "keygen";

    private const string Usage = "Usage: aquarium keygen [--out DIR]";

    /// <summary>Runs the command with the arguments after its name.</summary>
    public static int Run(string[] args)
    {
        string directory = ".";
        if (args.Length == 2 && args[0] == "--out")
            directory = args[1];
        else if (args.Length != 0)
        {
            Console.Error.WriteLine($"{Name}: unknown or incomplete option '{args[0]}'. {Usage}");
            return 2;
        }

        string privatePath = Path.GetFullPath(Path.Combine(directory, ManifestSignature.PRIVATE_KEY_FILE_NAME));
        string publicPath = Path.GetFullPath(Path.Combine(directory, ManifestSignature.KEY_FILE_NAME));
        try
        {
            foreach (string path in new[] { privatePath, publicPath })
            {
                if (File.Exists(path))
                    throw new IOException($"'{path}' exists already; a key is never overwritten (move it away first).");
            }
            (string privatePem, string publicPem) = ManifestSignature.CreateKeyPair();
            Directory.CreateDirectory(Path.GetDirectoryName(privatePath)!);
            var ownerOnly = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                ownerOnly.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var writer = new StreamWriter(privatePath, ownerOnly))
                writer.Write(privatePem);
            File.WriteAllText(publicPath, publicPem);
            Console.WriteLine($"Wrote the private key {privatePath}: keep it secret, out of the repository; sign with build-content --signing-key {privatePath}.");
            Console.WriteLine($"Wrote the public key {publicPath}: put it into the content folder, so the package trusts only content signed with the private key.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{Name}: {e.Message}");
            return 1;
        }
    }
}
