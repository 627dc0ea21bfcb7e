using System.Runtime.CompilerServices;

namespace Aquarium.Tests.Bundle;

/// <summary>Finds the committed fixture files beside this source file.</summary>
internal static class Fixtures
{
    public static string Path(string fileName) => System.IO.Path.Combine(Directory(), fileName);

    private static string Directory([CallerFilePath] string sourceFile = "") =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(sourceFile)!, "Fixtures");
}
