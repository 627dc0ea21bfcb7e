using Aquarium.Engine;
using QXFramework.Bundle.Build;

namespace Aquarium.Desktop.Commands;

/// <summary>`aquarium build-content [--content DIR] [--out DIR]`: builds the content folder into bundles and the manifest.</summary>
/// <remarks>
/// Defaults: the application's content folder and package directory (<see cref="Application.contentPath"/>,
/// <see cref="Application.streamingAssetsPath"/>: the "content" folder above the program and the "package"
/// folder beside it, unless set otherwise). Prints a line per bundle and a summary; exits 1 with the reason
/// when the build fails, 2 on a usage error.
/// </remarks>
public static class BuildContentCommand
{
    /// <summary>The command's name on the command line.</summary>
    public const string Name = "build-content";

    /// <summary>Runs the command with the arguments after its name.</summary>
    public static int Run(string[] args)
    {
        string content = Application.contentPath;
        string package = Application.streamingAssetsPath;
        for (int i = 0; i < args.Length; i++)
        {
            string option = args[i];
            if ((option == "--content" || option == "--out") && i + 1 < args.Length)
            {
                string value = args[++i];
                if (option == "--content")
                    content = value;
                else
                    package = value;
            }
            else
            {
                Console.Error.WriteLine($"{Name}: unknown or incomplete option '{option}'. Usage: aquarium {Name} [--content DIR] [--out DIR]");
                return 2;
            }
        }

        try
        {
            new ContentBuilder(content, package, Console.Out).Build();
            return 0;
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{Name}: {e.Message}");
            return 1;
        }
    }
}
