using System.Security.Cryptography;
using Aquarium.Engine;
using QXFramework.Bundle;
using QXFramework.Bundle.Build;

namespace Aquarium.Desktop.Commands;

/// <summary>`aquarium build-content [--content DIR] [--out DIR] [--signing-key FILE]`: builds the content folder into a package: bundles, the manifest and the layout's package files.</summary>
/// <remarks>
/// Defaults: the application's content folder and package directory (<see cref="Application.contentPath"/>,
/// <see cref="Application.streamingAssetsPath"/>: the "content" folder above the program and the "package"
/// folder beside it, unless set otherwise). With a signing key (--signing-key FILE, else the environment
/// variable <see cref="SigningKeyVariable"/> holding a file path or the PEM text itself) the manifest is
/// signed beside itself. Prints a line per bundle and a summary; exits 1 with the reason when the build
/// fails, 2 on a usage error.
/// </remarks>
public static class BuildContentCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "build-content";

    /// <summary>The environment variable that gives the signing key when --signing-key does not.</summary>
    public const string SigningKeyVariable = "AQUARIUM_SIGNING_KEY";

    private const string Usage = "Usage: aquarium build-content [--content DIR] [--out DIR] [--signing-key FILE]";

    /// <summary>Runs the command with the arguments after its name.</summary>
    public static int Run(string[] args)
    {
        string content = Application.contentPath;
        string package = Application.streamingAssetsPath;
        string? signingKey = null;
        for (int i = 0; i < args.Length; i++)
        {
            string option = args[i];
            if ((option == "--content" || option == "--out" || option == "--signing-key") && i + 1 < args.Length)
            {
                string value = args[++i];
                if (option == "--content")
                    content = value;
                else if (option == "--out")
                    package = value;
                else
                    signingKey = value;
            }
            else
            {
                Console.Error.WriteLine($"{Name}: unknown or incomplete option '{option}'. {Usage}");
                return 2;
            }
        }

        try
        {
            using ECDsa? key = ReadSigningKey(signingKey);
            new ContentBuilder(content, package, Console.Out) { SigningKey = key }.Build();
            return 0;
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{Name}: {e.Message}");
            return 1;
        }
    }

    // The key from the option's file, else from the environment (a file path, or the PEM text itself); null when neither names one.
    private static ECDsa? ReadSigningKey(string? file)
    {
        string? source = file ?? Environment.GetEnvironmentVariable(SigningKeyVariable);
        if (string.IsNullOrWhiteSpace(source))
            return null;
        string pem = source.TrimStart().StartsWith("-----BEGIN", StringComparison.Ordinal) ? source : File.ReadAllText(source);
        return ManifestSignature.ReadKey(pem);
    }
}
