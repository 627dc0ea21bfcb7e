namespace Aquarium.Desktop;

/// <summary>The `aquarium` command line.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("aquarium: the aquarium game runtime.");
        return 0;
    }
}
